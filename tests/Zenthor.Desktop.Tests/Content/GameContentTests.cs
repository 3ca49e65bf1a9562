/*
 * Checks that GameContent.Register puts sounds, sprites and textures into a Runtime under the
 * expected names, and that PixelCanvas paints and blends shapes. The first test registers the
 * content, then looks up each name. The second paints on a small canvas and reads single pixels,
 * then the bytes of the texture made from it.
 */
using Zenthor.Engine;
using Zenthor.Game.Content;

namespace Zenthor.Desktop.Tests.Content;

/// <summary>What the game registers before its first scene, by the names the scenes use.</summary>
public sealed class GameContentTests
{
    [Fact]
    public void The_sounds_and_sprites_the_scenes_name_are_registered()
    {
        using var runtime = new Runtime(new RuntimeServices { Log = new Log(), Scenes = new CodeSceneSource() });
        GameContent.Register(runtime);

        foreach (var clip in new[] { "click", "win", "fail", "mission_go", "ambience_city", "punch", "whoosh", "explosion", "coin", "jingle" })
        {
            Assert.True(runtime.Audio.FindClip(clip) is not null, $"no clip {clip}");
        }

        foreach (var name in UiArt.IconNames.Select(n => "icon_" + n).Concat(["splash_art", "loading_art", "logo", "panel", "button", "ring", "bar_fill", "joystick_base"]))
        {
            var sprite = runtime.Assets.Find<Sprite>(name);
            Assert.True(sprite is not null, $"no sprite {name}");
            var own = runtime.Assets.Find<Texture2D>(name);
            Assert.True(own is not null, $"no texture {name}");
            // The size is compared with the sprite's own and not with sprite.Texture, which for
            // icons and panels is a shared texture.
            Assert.Equal((own.Width, own.Height), ((int)sprite.Width, (int)sprite.Height));
            // One byte other than 0 is enough; this catches a picture that was registered but left
            // blank.
            Assert.Contains(own.Pixels, b => b != 0);
        }

        var splash = runtime.Assets.Find<Sprite>("splash_art")!;
        Assert.Equal((1280, 720), (splash.Texture.Width, splash.Texture.Height));
        // Icons, panels and buttons share one texture, so a menu draws in few batches.
        Assert.Same(runtime.Assets.Find<Sprite>("icon_play")!.Texture, runtime.Assets.Find<Sprite>("panel")!.Texture);
        Assert.True(runtime.Assets.Find<Sprite>("panel")!.IsSliced);
    }

    [Fact]
    public void The_painter_fills_shapes_with_smooth_edges_and_lays_colours_over_one_another()
    {
        var canvas = new PixelCanvas(20, 10);
        canvas.FillCircle(5, 5, 3.8f, Color.Red);
        canvas.FillRoundedRect(10, 0, 10, 10, 0, new Color(0, 0, 1, 0.5f));

        Assert.Equal(Color.Red, canvas.GetPixel(5, 5));
        Assert.Equal(0f, canvas.GetPixel(0, 0).A);
        // The circle ends at 5 + 3.8 = 8.8 and the rectangle starts at 10, so pixel 9 stays clear.
        var edge = canvas.GetPixel(9, 5).A;
        Assert.Equal(0f, edge);
        // The circle's left edge is at 5 - 3.8 = 1.2, inside pixel 1, so that pixel is only partly
        // covered.
        Assert.InRange(canvas.GetPixel(1, 5).A, 0.2f, 0.8f);
        Assert.Equal(0.5f, canvas.GetPixel(15, 5).A, 3);

        var texture = canvas.ToTexture("t");
        // RGBA, top row first: pixel (5, 5) starts at ((5 × 20) + 5) × 4.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, texture.Pixels[420..424]);
    }
}
