/*
 * Covers parts of the hero scene that act beside the hero's own controls: the height limit, the
 * map marker, a bystander's repeating animation and the hero section of the run report. HeroRun
 * supplies the scene and the flight helpers. The height limit is tested twice, once by calling its
 * late update alone and once in play with the climb key held.
 */
using System.Numerics;
using System.Text.Json;
using Zenthor.Characters.Humanoid;
using Zenthor.Engine;
using Zenthor.Game.Hero;
using Zenthor.Game.Shared;
using Zenthor.Game.Shop;

namespace Zenthor.Game.Tests.Hero;

public class CeilingAndReplayTests
{
    /// <summary>
    /// Exactly at the limit, just over it and well below it: only 100.01 is changed.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f)]
    [InlineData(100.01f, 100f)]
    [InlineData(60f, 60f)]
    public void The_ceiling_puts_a_hero_above_one_hundred_back_to_exactly_one_hundred(float height, float expected)
    {
        using var h = new HeroRun();
        h.TakeOff(10f);
        var ceiling = h.Runtime.Objects.FindComponent<player_height>()!;
        var p = h.Hero.Transform.Position;

        // After the frame's updates, as the flight step would leave the hero.
        h.Hero.Transform.Position = new Vector3(p.X, height, p.Z);
        // Calls this one component directly; a whole frame would also run the flight step and move
        // the hero off the height just set.
        InvokeLateUpdate(ceiling);

        Assert.Equal(expected, h.Hero.Transform.Position.Y);
        Assert.Equal(p.X, h.Hero.Transform.Position.X);
    }

    [Fact]
    public void Climbing_against_the_ceiling_holds_the_hero_there_and_the_map_marker_never_turns()
    {
        using var h = new HeroRun();
        h.TakeOff(95f);
        h.Input.Hold(Key.Space);
        h.Input.Hold(Key.D);
        h.Step(240);
        var marker = h.Run.Runtime.Objects.FindWithTag(GameTags.follow_this)!;

        Assert.True(h.Hero.isFlying);
        Assert.InRange(h.Hero.Transform.Position.Y, 99.5f, 100f);
        // Only the position is limited. The upward speed stays, so the hero is put back again
        // frame after frame.
        Assert.True(h.Velocity.Y > 5f, "the ceiling must leave the climbing speed alone");
        Assert.Equal(Quaternion.Identity, marker.Transform.LocalRotation);
        // Guards the marker check above, which would prove nothing if the hero had kept its
        // heading. The absolute value also rules out a hero facing exactly backwards.
        Assert.True(MathF.Abs(Vector3.Dot(h.Hero.Transform.Forward, Transform.WorldForward)) < 0.99f, "the hero never turned");
    }

    [Fact]
    public void A_scene_character_replays_its_animation_every_five_seconds()
    {
        using var h = new HeroRun();
        var waving = h.Run.Find("/Bystanders/WavingCivilian");
        var replay = waving.GetComponent<PlayAnimation>()!;
        var animator = waving.GetComponent<Animator>()!;
        var plays = replay.Plays;
        var start = h.Runtime.Time.Now;

        // The replay's phase at this point is unknown, so the interval is measured between two
        // plays. The limit of 400 frames is 6.7 s, longer than one interval.
        h.Run.StepUntil(() => replay.Plays > plays, 400);
        var first = h.Runtime.Time.Now;
        h.Run.StepUntil(() => replay.Plays > plays + 1, 400);
        var second = h.Runtime.Time.Now;

        Assert.Equal(HumanoidAnimation.Victory, animator.CurrentState);
        // The tolerance of 0.02 s is a little over one frame of 1/60 s.
        Assert.InRange(second - first, 5.0 - 0.02, 5.0 + 0.02);
        Assert.True(first - start <= 5.0 + 0.02);
    }

    [Fact]
    public void The_report_tells_the_heros_state_and_the_moments_of_the_run()
    {
        using var h = new HeroRun();
        Assert.True(h.PowerButton(4).Click());
        h.Step(5);
        h.TakeOff(6f);
        h.Step(5);

        using var doc = JsonDocument.Parse(h.Runtime.Report.Write(h.Runtime, 1));
        var hero = doc.RootElement.GetProperty("hero");
        // The report gives the position as an array, and index 1 is the height.
        var position = hero.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()).ToArray();

        Assert.Equal(h.Hero.Transform.Position.Y, position[1], 2);
        Assert.True(hero.GetProperty("flying").GetBoolean());
        Assert.False(hero.GetProperty("grounded").GetBoolean());
        Assert.Equal("hero", hero.GetProperty("form").GetString());
        Assert.False(hero.GetProperty("holding_car").GetBoolean());
        Assert.Equal(h.Hero.CurrentStamina, hero.GetProperty("stamina").GetSingle(), 1);
        var powers = hero.GetProperty("powers");
        // Power 3's control is away while the hero is off the ground.
        Assert.Equal(["ready", "hidden", "hidden", "firing"], new[] { "1", "2", "3", "4" }.Select(k => powers.GetProperty(k).GetString()));
        var events = hero.GetProperty("timeline").EnumerateArray().Select(e => e.GetProperty("event").GetString()).ToList();
        // The full list in order, so an extra or repeated event fails the test as well as a
        // missing one.
        Assert.Equal(["power 4 fired", "took off"], events);
    }

    /// <summary>
    /// LateUpdate is not public and is found by name, so renaming it breaks this at run time, not
    /// at compile time. Looked up on the base class, the call still reaches the component's own
    /// override.
    /// </summary>
    private static void InvokeLateUpdate(Component c) =>
        typeof(Component).GetMethod("LateUpdate", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(c, null);
}
