using System.Text.Json;

namespace Zenthor.Engine;

/// <summary>
/// The sound's fields of the state report: the music playing (piece, section, the section asked
/// for, bars into it), how far it is ducked, the voices sounding, each bus's own volume, the
/// master and listener volumes, and the seconds of sound mixed.
/// </summary>
public static class AudioReport
{
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Report.Section("audio", json => Write(runtime.Audio, json));
    }

    private static void Write(AudioSystem audio, Utf8JsonWriter json)
    {
        json.WriteStartObject();
        var music = audio.Music;
        json.WriteStartObject("music");
        json.WriteString("piece", music.Piece?.Name);
        json.WriteString("section", music.Section);
        json.WriteString("requested", music.Requested);
        json.WriteNumber("bar_of_section", music.BarOfSection);
        json.WriteEndObject();
        json.WriteNumber("music_duck", Math.Round(audio.Mixer.MusicDuck, 3));
        json.WriteNumber("voices_playing", audio.Mixer.ActiveVoices);
        json.WriteStartObject("buses");
        foreach (var bus in Enum.GetValues<AudioBus>())
        {
            json.WriteNumber(bus.ToString().ToLowerInvariant(), Math.Round(audio.BusSetting(bus), 3));
        }

        json.WriteEndObject();
        json.WriteNumber("master", Math.Round(audio.MasterVolume, 3));
        json.WriteNumber("listener_volume", Math.Round(audio.ListenerVolume, 3));
        json.WriteNumber("mixed_seconds", Math.Round(audio.MixedSeconds, 2));
        json.WriteEndObject();
    }
}
