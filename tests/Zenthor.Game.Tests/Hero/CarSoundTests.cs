/*
 * Takes the hero through one drive in car form and samples the car's sound at each stage: idle,
 * pulling away, at speed, in a slide, and back on foot. The samples are stored as plain values
 * when taken and checked together at the end, since the sources keep changing as the run goes on.
 */
using Zenthor.Engine;
using Zenthor.Game.Hero;

namespace Zenthor.Game.Tests.Hero;

public class CarSoundTests
{
    [Fact]
    public void The_engine_idles_in_car_form_revs_and_pulls_with_the_throttle_the_tyres_squeal_in_a_handbrake_turn_and_all_of_it_stops_on_foot()
    {
        using var h = new HeroRun();
        var control = h.Runtime.Objects.FindComponent<transform_control>()!;
        var car = h.Run.Find("/HeroCar");
        var sound = car.GetComponent<CarSound>()!;
        h.Press(Key.T);
        h.Run.StepUntil(() => control.Form == "car", 90);
        // Half a second with no input lets the engine settle to idle before it is sampled.
        h.Step(30);
        var idle = (sound.engine!.IsPlaying, sound.EnginePitch, sound.Load);

        h.Input.Hold(Key.W);
        h.Step(45);
        var pulling = (sound.EnginePitch, sound.Load, LoadVolume: sound.load!.Volume);
        // 165 frames of throttle in all, 2.75 s, so this pitch belongs to a car at speed rather
        // than one pulling away.
        h.Step(120);
        var fast = sound.EnginePitch;
        h.Input.Hold(Key.D);
        h.Input.Hold(Key.Space);
        // The throttle is still held here, so the slide comes from a car under power.
        h.Step(20);
        var slide = (sound.Slide, sound.tyres!.Volume);
        h.Input.Release(Key.W);
        h.Input.Release(Key.D);
        h.Input.Release(Key.Space);
        h.Press(Key.H);
        var honked = sound.horn!.PlayCount;
        h.Step(10);
        h.Press(Key.T);
        h.Step(5);

        Assert.True(idle.IsPlaying);
        Assert.InRange(idle.EnginePitch, sound.idlePitch - 0.01f, sound.idlePitch + 0.05f);
        Assert.True(idle.Load < 0.05f, $"load {idle.Load} at idle");
        Assert.True(pulling.EnginePitch > idle.EnginePitch + 0.2f, $"pitch {pulling.EnginePitch} pulling away");
        Assert.True(pulling.Load > 0.9f && pulling.LoadVolume > 0.9f * sound.engineVolume, $"load {pulling.Load}");
        Assert.InRange(fast, sound.idlePitch + 0.3f, sound.topPitch);
        Assert.True(slide.Slide > 0.5f && slide.Volume > 0.25f, $"slide {slide}");
        Assert.Equal(1, honked);
        // Read live, after the change back to hero form, unlike the stored samples above.
        Assert.False(sound.engine.IsPlaying);
        Assert.False(sound.tyres.IsPlaying);
    }
}
