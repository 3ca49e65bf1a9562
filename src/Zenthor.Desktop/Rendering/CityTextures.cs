using Zenthor.Engine;
using Zenthor.Game.Play.City;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlImage = Raylib_cs.Image;
using RlPixelFormat = Raylib_cs.PixelFormat;
using RlTexture = Raylib_cs.Texture2D;
using RlTextureFilter = Raylib_cs.TextureFilter;
using RlTextureWrap = Raylib_cs.TextureWrap;

namespace Zenthor.Desktop;

/// <summary>
/// The textures the world is painted with, made by code once when the renderer starts: the facade
/// atlas on texture unit 1, the sky's cloud noise on unit 2 and the signs' faces on unit 3, all with mipmaps so a far wall
/// or a cloud near the horizon does not shimmer. The atlas is read nearest texel of the nearest
/// mipmap: a software renderer pays for each texel read on every pixel of a wall, and the facades'
/// edges are straight lines that stay crisp unfiltered.
/// </summary>
internal sealed class CityTextures : IDisposable
{
    public const int FacadeUnit = 1;
    public const int CloudUnit = 2;
    public const int SignUnit = 3;

    // The look of the city does not change between runs: one seed for everyone.
    private const int Seed = 26;

    private readonly RlTexture _facades;
    private readonly RlTexture _clouds;
    private readonly RlTexture _signs;

    public CityTextures()
    {
        _facades = Upload(FacadeAtlas.Build(Seed), FacadeAtlas.Width, FacadeAtlas.Height, RlPixelFormat.UncompressedR8G8B8A8, RlTextureFilter.Point);
        // Soft clouds want filtering; within the nearest mipmap it is half the reads of trilinear.
        _clouds = Upload(CloudNoise.Build(Seed), CloudNoise.Size, CloudNoise.Size, RlPixelFormat.UncompressedGrayscale, RlTextureFilter.Bilinear);
        // The signs' letters are read up close: filtered, so their cells' edges do not shimmer.
        _signs = Upload(SignAtlas.Build(StreetNames.Plates), SignAtlas.Width, SignAtlas.Height, RlPixelFormat.UncompressedR8G8B8A8, RlTextureFilter.Bilinear);
    }

    /// <summary>Binds both to their units, leaving unit 0 active for everything else.</summary>
    public void Bind()
    {
        Rlgl.ActiveTextureSlot(FacadeUnit);
        Rlgl.EnableTexture(_facades.Id);
        Rlgl.ActiveTextureSlot(CloudUnit);
        Rlgl.EnableTexture(_clouds.Id);
        Rlgl.ActiveTextureSlot(SignUnit);
        Rlgl.EnableTexture(_signs.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    private static unsafe RlTexture Upload(byte[] pixels, int width, int height, RlPixelFormat format, RlTextureFilter filter)
    {
        RlTexture gpu;
        fixed (byte* p = pixels)
        {
            var image = new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = format };
            gpu = RL.LoadTextureFromImage(image);
        }

        RL.GenTextureMipmaps(ref gpu);
        RL.SetTextureFilter(gpu, filter);
        RL.SetTextureWrap(gpu, RlTextureWrap.Repeat);
        return gpu;
    }

    public void Dispose()
    {
        RL.UnloadTexture(_facades);
        RL.UnloadTexture(_clouds);
        RL.UnloadTexture(_signs);
    }
}
