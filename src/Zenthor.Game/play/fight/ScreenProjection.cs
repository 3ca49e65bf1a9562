using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Play.Fight;

/// <summary>Where a point of the world shows on the HUD: the main camera's view mapped onto the canvas area.</summary>
public static class ScreenProjection
{
    /// <summary>
    /// The canvas position of <paramref name="world"/> seen by <paramref name="camera"/>; false when
    /// the point is behind the camera. The canvas area has the window's shape, so its aspect is the view's.
    /// </summary>
    public static bool WorldToCanvas(Camera camera, UiRectangle area, Vector3 world, out Vector2 canvas)
    {
        var t = camera.Transform;
        var view = Matrix4x4.CreateLookAt(t.Position, t.Position + t.Forward, t.Up);
        var aspect = area.Height > 0f ? area.Width / area.Height : 16f / 9f;
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 180f, aspect, 0.05f, 1000f);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        if (clip.W <= 0.05f)
        {
            canvas = default;
            return false;
        }

        var x = clip.X / clip.W;
        var y = clip.Y / clip.W;
        canvas = new Vector2(area.X + ((x * 0.5f) + 0.5f) * area.Width, area.Y + (0.5f - (y * 0.5f)) * area.Height);
        return true;
    }
}
