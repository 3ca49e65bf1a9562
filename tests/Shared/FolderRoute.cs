using System.Text;

namespace Zenthor.Testing;

/// <summary>
/// Serves the files of a folder through the loopback server: "/" is its feed.json, and in JSON
/// files (and files without an extension) "{base}" becomes the server's own address, so a
/// sample feed points at its own pictures on whatever port it is served.
/// </summary>
public static class FolderRoute
{
    public static Func<string, LoopbackResponse> For(string folder, Func<string> baseUrl)
    {
        var root = Path.GetFullPath(folder);
        return path =>
        {
            var relative = Uri.UnescapeDataString(path.Split('?')[0]).TrimStart('/');
            var file = Path.GetFullPath(Path.Combine(root, relative.Length == 0 ? "feed.json" : relative));
            if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file))
            {
                return LoopbackResponse.Error(404, "Not Found");
            }

            var extension = Path.GetExtension(file);
            if (extension is ".json" or "")
            {
                var text = File.ReadAllText(file, Encoding.UTF8).Replace("{base}", baseUrl(), StringComparison.Ordinal);
                return LoopbackResponse.Text(text);
            }

            var type = extension switch
            {
                ".png" => "image/png",
                ".jpg" or ".jpeg" => "image/jpeg",
                _ => "application/octet-stream",
            };
            return LoopbackResponse.Bytes(File.ReadAllBytes(file), type);
        };
    }
}
