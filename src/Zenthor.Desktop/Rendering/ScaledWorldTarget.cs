using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTextureFilter = Raylib_cs.TextureFilter;
using Rlgl = Raylib_cs.Rlgl;

namespace Zenthor.Desktop;

/// <summary>
/// Where the 3D view is drawn below the window's resolution: an off-screen colour and depth
/// target as large as the window, of which the view uses the lower left part at the scale asked
/// for, then drawn over the whole window with bilinear filtering. One target serves every scale,
/// so a change of scale allocates nothing; it is made again only when the window's size changes.
/// </summary>
public sealed class ScaledWorldTarget : IDisposable
{
    private RlRenderTexture _target;
    private bool _made;
    private int _scaledWidth;
    private int _scaledHeight;

    /// <summary>The size of the 3D view at <paramref name="scale"/> of a window, at least one pixel each way.</summary>
    public static (int Width, int Height) ScaledSize(int width, int height, float scale) =>
        (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>Starts drawing into the target at <paramref name="scale"/> of the window; returns the view's size.</summary>
    public (int Width, int Height) Begin(int windowWidth, int windowHeight, float scale, RlColor clear)
    {
        if (!_made || _target.Texture.Width != windowWidth || _target.Texture.Height != windowHeight)
        {
            Release();
            _target = RL.LoadRenderTexture(windowWidth, windowHeight);
            RL.SetTextureFilter(_target.Texture, RlTextureFilter.Bilinear);
            _made = true;
        }

        (_scaledWidth, _scaledHeight) = ScaledSize(windowWidth, windowHeight, scale);
        RL.BeginTextureMode(_target);
        // Only the part the view uses is cleared (at half scale a quarter of the target), with a
        // texel more each way, which the scaling up's filter reads at the view's edges.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, Math.Min(_scaledWidth + 1, windowWidth), Math.Min(_scaledHeight + 1, windowHeight));
        RL.ClearBackground(clear);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, _scaledWidth, _scaledHeight);
        return (_scaledWidth, _scaledHeight);
    }

    /// <summary>Ends the 3D view and draws it over the whole window, replacing what is there.</summary>
    public void End(int windowWidth, int windowHeight)
    {
        RL.EndTextureMode();
        // The view's own alpha must not blend it with the window behind.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render targets are stored bottom row first: a negative height flips the part used.
        var source = new RlRectangle(0, 0, _scaledWidth, -_scaledHeight);
        RL.DrawTexturePro(_target.Texture, source, new RlRectangle(0, 0, windowWidth, windowHeight), default, 0f, new RlColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (_made)
        {
            RL.UnloadRenderTexture(_target);
            _made = false;
        }
    }

    public void Dispose() => Release();
}
