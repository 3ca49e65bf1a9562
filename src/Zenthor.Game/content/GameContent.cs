using Zenthor.Characters.Humanoid;
using Zenthor.Engine;

namespace Zenthor.Game.Content;

/// <summary>
/// Everything the game makes in code before its first scene, by the names scene files use.
///
/// Sounds (AudioSource.Clip): "click", "tick", "jingle", "unlock", "type", "coin", "win", "fail",
/// "punch", "swing", "block", "knockdown", "shot", "ambience_city", "impact", "explosion", "whoosh", "transform", "fly", "laser", "mission_go"
/// (the ambience loops without a seam). The music is not here: its pieces are data under
/// assets/music, played by the engine's music player.
///
/// Sprites (Image.Sprite): "splash_art", "loading_art" (1280×720 pictures), "logo", "panel" and
/// "button" (nine-slice, white: the image's colour tints them), "button_round", "bar_back" and
/// "bar_fill" (nine-slice pills), "glow", "ring", "joystick_base", "joystick_knob", and the white icons
/// "icon_play", "icon_pause", "icon_home", "icon_restart", "icon_back", "icon_next",
/// "icon_close", "icon_check", "icon_star", "icon_lock", "icon_coin" (gold), "icon_heart",
/// "icon_sound_on", "icon_sound_off", "icon_share", "icon_info", "icon_gear", "icon_trophy",
/// "icon_punch", "icon_fly", "icon_car", "icon_laser", "icon_shield", "icon_jump", "icon_menu".
///
/// Every sprite but the two pictures is packed into one atlas texture ("ui_atlas"), so that a
/// screen of them draws in few batches.
///
/// Textures (RawImage.Texture): every sprite's own texture under the sprite's name.
///
/// Animation controllers: the characters' humanoid state machine (Characters.HumanoidAnimation).
/// </summary>
public static class GameContent
{
    // The sounds and pictures are the same on every run, and making them takes a noticeable
    // moment, so one process makes them once (in parallel) and every run shares them.
    private static readonly Lazy<(AudioClip[] Clips, Sprite[] Sprites, Sprite[] Packed)> Made = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        HumanoidAnimation.Register(runtime);
        var (clips, sprites, packed) = Made.Value;
        foreach (var clip in clips)
        {
            runtime.Audio.AddClip(clip);
        }

        foreach (var sprite in sprites)
        {
            runtime.Assets.Add(sprite.Name, sprite.Texture);
        }

        foreach (var sprite in packed)
        {
            runtime.Assets.Add(sprite.Name, sprite);
        }
    }

    private static (AudioClip[], Sprite[], Sprite[]) Make()
    {
        var spriteMakers = new List<Func<Sprite>>
        {
            () => Sprite.FromTexture(SplashArt.Paint()),
            () => Sprite.FromTexture(SplashArt.PaintNight()),
            UiArt.Logo,
            UiArt.Panel,
            UiArt.Button,
            UiArt.RoundButton,
            () => UiArt.Bar("bar_back", shine: false),
            () => UiArt.Bar("bar_fill", shine: true),
            UiArt.Glow,
            UiArt.Vignette,
            UiArt.Ring,
            UiArt.JoystickBase,
            UiArt.JoystickKnob,
        };
        foreach (var icon in UiArt.IconNames)
        {
            spriteMakers.Add(() => UiArt.Icon(icon));
        }

        var clips = new AudioClip[GameSounds.Makers.Count];
        var sprites = new Sprite[spriteMakers.Count];
        Parallel.For(0, clips.Length + sprites.Length, i =>
        {
            if (i < clips.Length)
            {
                clips[i] = GameSounds.Makers[i]();
            }
            else
            {
                sprites[i - clips.Length] = spriteMakers[i - clips.Length]();
            }
        });
        // The full-screen pictures stay textures of their own; the rest share the atlas.
        var small = new List<Sprite>(sprites.Length);
        var packed = new List<Sprite>(sprites.Length);
        foreach (var sprite in sprites)
        {
            if (sprite.Width <= 256 && sprite.Height <= 256)
            {
                small.Add(sprite);
            }
            else
            {
                packed.Add(sprite);
            }
        }

        packed.AddRange(SpriteAtlas.Pack("ui_atlas", small));
        return (clips, sprites, [.. packed]);
    }
}
