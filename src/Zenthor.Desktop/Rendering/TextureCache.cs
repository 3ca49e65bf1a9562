using Zenthor.Engine;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlPixelFormat = Raylib_cs.PixelFormat;
using RlTexture = Raylib_cs.Texture2D;
using RlTextureFilter = Raylib_cs.TextureFilter;

namespace Zenthor.Desktop;

/// <summary>
/// The GPU copies of the engine's textures: uploaded the first time they are drawn, refreshed
/// when their pixels change (from then on without mipmaps: a picture redrawn as it plays, the
/// minimap, is shown at its own size, and remaking its mipmaps on a software renderer stalls the
/// frame while the world drawn so far is rasterised), released when the engine's texture is gone. Downloaded
/// (streamed) textures are uploaded at most <see cref="StreamedUploadsPerFrame"/> a frame; until
/// its turn comes such a texture is simply not drawn.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>One downloaded picture (at most 512² after the web client's shrinking) fits easily in a frame.</summary>
    public const int StreamedUploadsPerFrame = 1;

    private readonly List<Uploaded> _uploaded = new(64);
    private int _streamedThisFrame;

    public int Count => _uploaded.Count;

    /// <summary>Streamed textures uploaded in this run, for tests and figures.</summary>
    public int StreamedUploads { get; private set; }

    /// <summary>Opens a new frame's upload budget.</summary>
    public void BeginFrame() => _streamedThisFrame = 0;

    /// <summary>The GPU copy, or false when a streamed texture must wait for a later frame.</summary>
    public bool TryGet(Texture2D texture, out RlTexture gpu)
    {
        if (texture.Streamed && texture.DeviceData is not Uploaded)
        {
            if (_streamedThisFrame >= StreamedUploadsPerFrame)
            {
                gpu = default;
                return false;
            }

            _streamedThisFrame++;
            StreamedUploads++;
        }

        gpu = Get(texture);
        return true;
    }

    public RlTexture Get(Texture2D texture)
    {
        if (texture.DeviceData is Uploaded known)
        {
            if (known.Version != texture.Version)
            {
                Refresh(known, texture);
            }

            return known.Texture;
        }

        var uploaded = new Uploaded(Upload(texture, mipmaps: !texture.Streamed), texture.Version, new WeakReference<Texture2D>(texture));
        texture.DeviceData = uploaded;
        _uploaded.Add(uploaded);
        return uploaded.Texture;
    }

    /// <summary>
    /// Sends the new pixels of every texture redrawn since its last upload (the minimap), before
    /// the frame draws anything: a software renderer takes them then without waiting, where later
    /// in the frame it would first finish rasterising all that was drawn so far.
    /// </summary>
    public void RefreshChanged()
    {
        for (var i = 0; i < _uploaded.Count; i++)
        {
            var known = _uploaded[i];
            if (known.Owner.TryGetTarget(out var texture) && known.Version != texture.Version && texture.DeviceData == known)
            {
                Refresh(known, texture);
            }
        }
    }

    /// <summary>
    /// Sends again the pixels of every texture that has ever been redrawn (the minimap), changed or
    /// not, so that this frame's own calls carry them: a recorded run of the bench's replay then
    /// starts from the pictures the game shows, not from whatever was sent before the run.
    /// </summary>
    public void RefreshRedrawn()
    {
        for (var i = 0; i < _uploaded.Count; i++)
        {
            var known = _uploaded[i];
            if (known.Redrawn && known.Owner.TryGetTarget(out var texture) && texture.DeviceData == known)
            {
                Refresh(known, texture);
            }
        }
    }

    /// <summary>Releases the GPU copies of textures the game no longer holds; call between scenes.</summary>
    public void Collect()
    {
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (!_uploaded[i].Owner.TryGetTarget(out _))
            {
                RL.UnloadTexture(_uploaded[i].Texture);
                _uploaded.RemoveAt(i);
            }
        }
    }

    private static unsafe RlTexture Upload(Texture2D texture, bool mipmaps)
    {
        if (texture.Pixels.Length < texture.Width * texture.Height * 4)
        {
            throw new InvalidOperationException($"texture {texture.Name} has fewer pixels than its size");
        }

        RlTexture gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new RlImage
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = RlPixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }

        // Sprites are drawn smaller than painted as often as not; mipmaps keep them smooth.
        // Downloaded pictures are already shrunk to about their size on screen, and making
        // mipmaps would double the cost of the upload that a frame pays for.
        if (!mipmaps)
        {
            RL.SetTextureFilter(gpu, RlTextureFilter.Bilinear);
            return gpu;
        }

        RL.GenTextureMipmaps(ref gpu);
        RL.SetTextureFilter(gpu, RlTextureFilter.Trilinear);
        return gpu;
    }

    private static unsafe void Refresh(Uploaded known, Texture2D texture)
    {
        if (known.Texture.Width != texture.Width || known.Texture.Height != texture.Height || known.Texture.Mipmaps > 1)
        {
            RL.UnloadTexture(known.Texture);
            known.Texture = Upload(texture, mipmaps: false);
        }
        else
        {
            fixed (byte* p = texture.Pixels)
            {
                RL.UpdateTexture(known.Texture, p);
            }
        }

        known.Version = texture.Version;
        known.Redrawn = true;
    }

    public void Dispose()
    {
        foreach (var u in _uploaded)
        {
            RL.UnloadTexture(u.Texture);
            if (u.Owner.TryGetTarget(out var owner))
            {
                owner.DeviceData = null;
            }
        }

        _uploaded.Clear();
    }

    private sealed class Uploaded(RlTexture texture, int version, WeakReference<Texture2D> owner)
    {
        public RlTexture Texture = texture;
        public int Version = version;
        public bool Redrawn;
        public readonly WeakReference<Texture2D> Owner = owner;
    }
}
