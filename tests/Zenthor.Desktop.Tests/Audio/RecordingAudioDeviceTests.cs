/*
 * Checks that RecordingAudioDevice writes what was played to a WAV file, with a list of cues
 * beside it. The test loops a hum, plays a blip half a second later, saves, then reads the bytes
 * back and samples the volume at chosen times. The recorder must be attached to the runtime's
 * clock before frames run, as sounds are placed by time.
 */
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests.Audio;

public sealed class RecordingAudioDeviceTests
{
    [Fact]
    public void The_recording_holds_each_sound_at_its_time_and_volume_over_a_looping_one_and_writes_its_cues()
    {
        var folder = Directory.CreateTempSubdirectory("zenthor-audio-").FullName;
        try
        {
            var path = Path.Combine(folder, "play.wav");
            var rate = SoundSynth.SampleRate;
            var log = new Log(new MemoryLogSink());
            var recorder = new RecordingAudioDevice(new SilentAudioDevice(), path, log);
            using var runtime = new Runtime(new RuntimeServices { Log = log, Scenes = new CodeSceneSource().Add("Empty", static (_, _) => { }), AudioDevice = recorder });
            runtime.Scenes.LoadNow("Empty");
            recorder.Attach(runtime.Time);
            // A quiet hum that loops, and a short loud blip.
            runtime.Audio.AddClip(new AudioClip("hum", Enumerable.Repeat(0.1f, rate / 10).ToArray(), rate));
            runtime.Audio.AddClip(new AudioClip("blip", Enumerable.Repeat(0.8f, rate / 20).ToArray(), rate));
            var hum = (AudioSource)runtime.CreateObject("Hum").AddComponent(new AudioSource { Clip = "hum", Loop = true, Volume = 1f });
            var blip = (AudioSource)runtime.CreateObject("Blip").AddComponent(new AudioSource { Clip = "blip", Volume = 0.5f });

            runtime.Frame(1f / 60f);
            hum.Play();
            for (var f = 0; f < 30; f++)
            {
                runtime.Frame(1f / 60f);
            }

            blip.Play();
            for (var f = 0; f < 30; f++)
            {
                runtime.Frame(1f / 60f);
            }

            recorder.Save();
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(rate, BitConverter.ToInt32(bytes, 24));
            // A plain WAV header is 44 bytes, with the sample rate at byte 24, and each 16-bit
            // mono sample takes two.
            var samples = (bytes.Length - 44) / 2;
            // 61 frames of a sixtieth make just over one second, hence the margin.
            Assert.InRange(samples, rate - 800, rate + 800);
            float At(double seconds) => BitConverter.ToInt16(bytes, 44 + (2 * (int)(seconds * rate))) / 32767f;

            // Before the first frame's sounds nothing; the hum alone; the hum and the blip; the hum again once the blip ends.
            Assert.InRange(At(0.3), 0.09f, 0.1f);
            // The blip starts after 31 frames, about 0.517 seconds, and lasts 0.05, so 0.53 falls
            // inside it.
            Assert.InRange(At(0.53), 0.35f, 0.45f);
            Assert.InRange(At(0.9), 0.09f, 0.1f);
            var cues = File.ReadAllLines(path + ".cues");
            // The looping hum gives one cue, not one for each time round.
            Assert.Equal(2, cues.Length);
            Assert.EndsWith(" hum", cues[0], StringComparison.Ordinal);
            Assert.EndsWith(" blip", cues[1], StringComparison.Ordinal);
            Assert.InRange(double.Parse(cues[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture), 0.49, 0.54);
        }
        finally
        {
            // The runtime is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }
}
