/*
 * Runs the whole program headless for 14 seconds of level 2 and checks the files it leaves: the
 * WAV, its cue and level lists, and the JSON report. They are written to a temporary folder, which
 * Dispose gives up after the test.
 */
using System.Text.Json;

namespace Zenthor.Desktop.Tests.Audio;

/// <summary>A level played by the autopilot and recorded: what the sound of a real fight looks like on paper.</summary>
public sealed class RecordedRunTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_recorded_fight_never_reaches_full_scale_names_every_clip_with_its_bus_and_reports_the_music()
    {
        var wav = Path.Combine(_temp.Path, "level2.wav");
        var report = Path.Combine(_temp.Path, "report.json");

        var code = Program.Start(["--headless", "--data-dir", Path.Combine(_temp.Path, "data"), "--level", "2", "--autopilot", "--seconds", "14",
            "--seed", "1", "--record-audio", wav, "--report", report], new StringWriter());

        Assert.True(code is 0 or 2, $"exit {code}");
        var bytes = File.ReadAllBytes(wav);
        var full = 0;
        // Samples are 16 bits wide and start after the 44-byte header; the bound keeps a stray
        // last byte from being read as half a sample.
        for (var i = 44; i + 1 < bytes.Length; i += 2)
        {
            var s = BitConverter.ToInt16(bytes, i);
            // A sample at either end of the range is taken as full scale, and not one is allowed.
            full += s is short.MaxValue or short.MinValue ? 1 : 0;
        }

        Assert.Equal(0, full);
        string[] buses = ["effects", "music", "voices", "ambience", "interface"];
        // Each cue line splits into time, clip and bus, so a clip name may not hold a space.
        var cues = File.ReadAllLines(wav + ".cues").Select(l => l.Split(' ')).ToList();
        Assert.All(cues, c => Assert.True(c.Length == 3 && buses.Contains(c[2]), string.Join(' ', c)));
        // The fight was heard: blows, voices, and the level's own piece changing section.
        Assert.Contains(cues, c => c[1] is "punch" or "knockdown" or "block");
        Assert.Contains(cues, c => c[2] == "voices");
        Assert.Contains(cues, c => c[1] == "music:downtown/fight");
        var levels = File.ReadAllLines(wav + ".levels");
        Assert.Contains(levels, l => l.StartsWith("master ", StringComparison.Ordinal));

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var audio = json.RootElement.GetProperty("audio");
        Assert.Equal("downtown", audio.GetProperty("music").GetProperty("piece").GetString());
        // The report counts the sound the recording holds.
        Assert.Equal((bytes.Length - 44) / 4 / 22050.0, audio.GetProperty("mixed_seconds").GetDouble(), 1);
    }
}
