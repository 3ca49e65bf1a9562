/*
 * Renders a short scripted scene through RecordingAudioDevice and reads back the WAV, cue list and
 * level list it writes. The device is wrapped round a silent one, given to the runtime, and then
 * attached to that runtime's mixer. The sounds are constant values, so expected amplitudes can be
 * worked out by multiplying. Save has to be called before the files are read.
 */
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests.Audio;

public sealed class RecordingAudioDeviceTests
{
    [Fact]
    public void The_recording_holds_each_sound_at_its_time_volume_and_side_and_writes_its_cues_and_levels()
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
            recorder.Attach(runtime.Audio.Mixer);
            // A quiet hum that loops, and a short loud blip far to the listener's right.
            runtime.Audio.AddClip(new AudioClip("hum", Enumerable.Repeat(0.1f, rate / 10).ToArray(), rate) { Bus = AudioBus.Ambience });
            // The blip lasts 0.05 s against the hum's 0.1 s. No bus is named for it, and the cue
            // list below expects it under effects.
            runtime.Audio.AddClip(new AudioClip("blip", Enumerable.Repeat(0.8f, rate / 20).ToArray(), rate));
            var hum = (AudioSource)runtime.CreateObject("Hum").AddComponent(new AudioSource { Clip = "hum", Loop = true, Volume = 1f });
            var blipObject = runtime.CreateObject("Blip");
            blipObject.Transform.Position = new System.Numerics.Vector3(12, 0, 0);
            var blip = (AudioSource)blipObject.AddComponent(new AudioSource { Clip = "blip", Volume = 0.5f, Spatial = true });

            runtime.Frame(1f / 60f);
            hum.Play();
            // One frame has run before the hum and 30 follow, so the blip starts at about 0.517 s
            // and is over by about 0.567.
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
            Assert.Equal((short)2, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(rate, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            var frames = (bytes.Length - 44) / 4;
            Assert.InRange(frames, rate - 800, rate + 800);
            // Finds a sample by its frame, 4 bytes each, and its channel, 0 for left and 1 for
            // right, and scales it to about −1 to 1.
            float At(double seconds, int channel) => BitConverter.ToInt16(bytes, 44 + (4 * (int)(seconds * rate)) + (2 * channel)) / 32767f;

            // The hum alone in the middle; the blip, twice as far as full volume reaches, at half
            // its volume and mostly on the right; the hum again once it ends.
            var h = AudioMixer.MasterHeadroom;
            Assert.InRange(At(0.3, 0), 0.1f * h * 0.98f, 0.1f * h * 1.02f);
            Assert.InRange(At(0.3, 1), 0.1f * h * 0.98f, 0.1f * h * 1.02f);
            // At 0.53 s the blip is sounding: 0.8 × 0.5 volume × 0.5 for distance is 0.2, and with
            // the hum's 0.1 the right side comes to 0.3.
            Assert.InRange(At(0.53, 1), 0.29f * h, 0.31f * h);
            Assert.InRange(At(0.53, 0), 0.12f * h, 0.15f * h);
            Assert.InRange(At(0.9, 1), 0.1f * h * 0.98f, 0.1f * h * 1.02f);

            var cues = File.ReadAllLines(path + ".cues");
            Assert.Equal(2, cues.Length);
            Assert.EndsWith(" hum ambience", cues[0], StringComparison.Ordinal);
            Assert.EndsWith(" blip effects", cues[1], StringComparison.Ordinal);
            Assert.InRange(double.Parse(cues[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture), 0.49, 0.54);

            // The first line is no bus entry and is skipped; the rest are keyed by their first
            // field.
            var levels = File.ReadAllLines(path + ".levels").Skip(1).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => p);
            Assert.Equal("-inf", levels["music"][1]);
            // A constant 0.1 is −20 dB; the other 3.1 dB are a factor of about 0.7, taken off by
            // the master headroom.
            Assert.Equal(-23.1f, float.Parse(levels["ambience"][2], System.Globalization.CultureInfo.InvariantCulture), 0.3f);
            Assert.True(float.Parse(levels["master"][2], System.Globalization.CultureInfo.InvariantCulture) < -1f);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
