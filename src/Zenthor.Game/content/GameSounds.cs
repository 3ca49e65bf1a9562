using Zenthor.Engine;

namespace Zenthor.Game.Content;

/// <summary>The game's sounds, made at start-up by the synthesiser.</summary>
public static class GameSounds
{
    /// <summary>One maker per sound; they are independent, so they may run in parallel.</summary>
    public static IReadOnlyList<Func<AudioClip>> Makers { get; } = Build();

    /// <summary>The clip on another bus than its name gives it, with its own voice limit.</summary>
    private static AudioClip On(AudioBus bus, AudioClip clip, int voices = AudioClip.DefaultMaxVoices) =>
        new(clip.Name, clip.Samples, clip.SampleRate) { Bus = bus, MaxVoices = voices };

    /// <summary>A big moment's sound, under which the music dips.</summary>
    private static AudioClip Big(AudioClip clip) =>
        new(clip.Name, clip.Samples, clip.SampleRate) { Bus = clip.Bus, DucksMusic = true };

    private static Func<AudioClip>[] Build() =>
    [
        .. Voices(),
        () => On(AudioBus.Interface, SoundSynth.Tick("click")),
        () => On(AudioBus.Interface, SoundSynth.Tick("tick")),
        () => SoundSynth.Jingle("jingle", [72, 76, 79, 84], 0.09f),
        () => SoundSynth.Jingle("unlock", [67, 74, 79], 0.08f, Waveform.Square, 0.25f),
        () => On(AudioBus.Interface, SoundSynth.Jingle("type", [96], 0.015f, Waveform.Square, 0.01f)),
        () => SoundSynth.Coin("coin"),
        () => Big(SoundSynth.Win("win")),
        () => Big(SoundSynth.Fail("fail")),
        () => SoundSynth.Punch("punch"),
        () => SoundSynth.Impact("impact", 0.45f, 95f, 0.7f, 23),
        () => Big(SoundSynth.Impact("explosion", 1.4f, 60f, 1f, 57)),
        () => SoundSynth.Whoosh("whoosh", 0.55f, 11),
        () => SoundSynth.Whoosh("transform", 1.0f, 19),
        () => SoundSynth.Whoosh("fly", 2.0f, 29),
        () => SoundSynth.Impact("laser", 0.35f, 880f, 0.15f, 61),
        // The four powers: a deep ground slam, a rising zap, a buzzing beam, a sharp blast.
        () => Big(SoundSynth.Impact("power_slam", 1.3f, 42f, 0.95f, 71)),
        () => SoundSynth.Jingle("power_ball", [55, 62, 67, 74, 79], 0.06f, Waveform.Triangle, 0.5f),
        () => SoundSynth.Jingle("power_laser", [93, 91, 93, 91, 93, 91], 0.09f, Waveform.Square, 0.2f),
        () => Big(SoundSynth.Impact("power_blast", 0.4f, 150f, 1f, 83)),
        // The eye lasers' hum, looped for as long as the beams are on.
        () => SoundSynth.Hum("laser_hum", 174f),
        // Fight sounds: a strike's swing, a blocked blow's clank, a knock-down's thud, a gunshot.
        () => SoundSynth.Whoosh("swing", 0.18f, 41),
        () => SoundSynth.Jingle("block", [86, 93], 0.025f, Waveform.Square, 0.12f),
        () => SoundSynth.Impact("knockdown", 0.7f, 70f, 0.5f, 71),
        () => SoundSynth.Impact("shot", 0.25f, 320f, 0.9f, 83),
        // A bench, bin or hydrant knocked over: a short hollow thud.
        () => SoundSynth.Impact("prop_knock", 0.3f, 140f, 0.6f, 89),
        // The street under the level music: traffic rumble and distant horns.
        () => SoundSynth.Ambience("ambience_city", 12f, 97),
        // The hero's car: its engine coasting and pulling (played faster with the revs), its tyres, its horn.
        () => SoundSynth.Engine("car_engine", 42f, 0.15f),
        () => SoundSynth.Engine("car_engine_load", 42f, 0.95f),
        () => SoundSynth.Tyres("tyres"),
        () => SoundSynth.Horn("horn"),
        // The police trap's siren and the thief's zone alarm.
        () => SoundSynth.Siren("siren"),
        () => SoundSynth.Alarm("alarm"),
        // The clock's last ten seconds, the last three higher.
        () => On(AudioBus.Interface, SoundSynth.ClockTick("clock_tick")),
        () => On(AudioBus.Interface, SoundSynth.ClockTick("clock_tick_last", 1.33f)),
        // A crowd of freed prisoners.
        () => On(AudioBus.Voices, SoundSynth.Cheer("cheer"), voices: 2),
        // Footsteps, three of each surface so a walk does not repeat one sound.
        () => SoundSynth.Footstep("step_pavement_0", "pavement", 1),
        () => SoundSynth.Footstep("step_pavement_1", "pavement", 2),
        () => SoundSynth.Footstep("step_pavement_2", "pavement", 3),
        () => SoundSynth.Footstep("step_grass_0", "grass", 4),
        () => SoundSynth.Footstep("step_grass_1", "grass", 5),
        () => SoundSynth.Footstep("step_grass_2", "grass", 6),
        () => SoundSynth.Footstep("step_metal_0", "metal", 7),
        () => SoundSynth.Footstep("step_metal_1", "metal", 8),
        () => SoundSynth.Footstep("step_metal_2", "metal", 9),
        // The interface: a soft tick as focus moves, up for confirm, down for back.
        () => On(AudioBus.Interface, SoundSynth.Jingle("ui_focus", [91], 0.02f, Waveform.Sine, 0.02f)),
        () => On(AudioBus.Interface, SoundSynth.Jingle("ui_confirm", [79, 86], 0.05f, Waveform.Triangle, 0.12f)),
        () => On(AudioBus.Interface, SoundSynth.Jingle("ui_back", [81, 74], 0.05f, Waveform.Triangle, 0.1f)),
        // The mission starts: a rising hit as the briefing gives way to play.
        () => SoundSynth.Jingle("mission_go", [62, 69, 74], 0.07f, Waveform.Saw, 0.3f),
    ];

    private static IEnumerable<Func<AudioClip>> Voices()
    {
        // Each fighter's voice: the pitch of its throat and how much it growls.
        (string Kind, float Hz, float Growl)[] kinds =
        [
            ("hero", 125f, 0f),
            ("thug", 108f, 0.1f),
            ("brute", 80f, 0.5f),
            ("gunner", 140f, 0.05f),
            ("boss", 68f, 0.9f),
        ];
        var seed = 0;
        foreach (var (kind, hz, growl) in kinds)
        {
            var k = kind;
            var f = hz;
            var g = growl;
            var s = seed += 10;
            yield return () => On(AudioBus.Voices, SoundSynth.Vocal("voice_" + k + "_grunt", f * 1.05f, f * 0.9f, 0.17f, 'u', 0.3f, g, s), voices: 3);
            yield return () => On(AudioBus.Voices, SoundSynth.Vocal("voice_" + k + "_hurt", f * 1.35f, f, 0.26f, 'a', 0.25f, g, s + 1), voices: 3);
            yield return () => On(AudioBus.Voices, SoundSynth.Vocal("voice_" + k + "_beaten", f * 1.15f, f * 0.6f, 0.85f, 'o', 0.3f, g, s + 2), voices: 3);
            // Spotting the hero: a short rising shout; the boss roars.
            yield return () => On(AudioBus.Voices, k == "boss"
                ? SoundSynth.Vocal("voice_boss_bark", f * 0.9f, f * 1.2f, 0.9f, 'o', 0.25f, 1f, s + 3)
                : SoundSynth.Vocal("voice_" + k + "_bark", f * 1.3f, f * 1.55f, 0.32f, 'e', 0.2f, g, s + 3), voices: 2);
        }
    }
}
