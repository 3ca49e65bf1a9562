using System.Text.Json;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>The "graphics" section of the state report: the quality asked for and in use, and the renderer.</summary>
internal static class GraphicsReport
{
    public static Action<Utf8JsonWriter> Write(GraphicsSettings graphics) => json =>
    {
        json.WriteStartObject();
        json.WriteString("wanted", graphics.Wanted.ToString().ToLowerInvariant());
        json.WriteString("quality", graphics.Chosen.ToString().ToLowerInvariant());
        json.WriteString("renderer", graphics.Renderer);
        json.WriteEndObject();
    };
}
