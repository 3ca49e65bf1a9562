/*
 * Checks when the hero may take off, what flying costs, how it handles and what it changes in the
 * collider, the controls, the camera, the trail and the wind. Each test builds a HeroRun, gets
 * into the air through Airborne or TakeOff, holds keys and steps whole frames, sixty to the
 * second. Values from the middle of a flight are copied into tuples before the next input, because
 * the hero's properties are live and would show the later state by the time of the asserts.
 */
using Zenthor.Characters.Motor;
using Zenthor.Engine;
using Zenthor.Game.Cameras;
using Zenthor.Game.Hero;
using Zenthor.Game.Play;

namespace Zenthor.Game.Tests.Hero;

public class FlightTests
{
    /// <summary>
    /// Each case but StaminaOneAboveCost breaks a single condition of take-off and leaves the
    /// others met, so a refusal points at that condition.
    /// </summary>
    public enum TakeOffCase
    {
        StaminaAtCost,
        StaminaOneAboveCost,
        Crouching,
        InTransition,
        OnTheGround,
    }

    [Theory]
    [InlineData(TakeOffCase.StaminaAtCost, false)]
    [InlineData(TakeOffCase.StaminaOneAboveCost, true)]
    [InlineData(TakeOffCase.Crouching, false)]
    [InlineData(TakeOffCase.InTransition, false)]
    [InlineData(TakeOffCase.OnTheGround, false)]
    public void Take_off_needs_the_air_no_crouch_no_transition_and_stamina_above_the_flight_cost(TakeOffCase setup, bool takesOff)
    {
        using var h = new HeroRun();
        var hero = h.Hero;
        // The other cases start in the air; left on the ground they would be refused for that
        // reason and prove nothing about stamina, crouching or the transition.
        if (setup != TakeOffCase.OnTheGround)
        {
            h.Airborne();
        }

        switch (setup)
        {
            case TakeOffCase.StaminaAtCost:
                // The comparison is strict: stamina equal to flyStaminaMove is refused, while one
                // unit more, in the next case, is enough.
                hero.CurrentStamina = hero.flyStaminaMove;
                break;
            case TakeOffCase.StaminaOneAboveCost:
                hero.CurrentStamina = hero.flyStaminaMove + 1f;
                break;
            case TakeOffCase.Crouching:
                hero.IsCrouching = true;
                break;
            case TakeOffCase.InTransition:
                // Fly is called below with no step in between, so the half-second cross-fade is
                // still running when it checks.
                hero.Animator!.CrossFade(CharacterStates.Fall, 0.5f);
                break;
        }

        // Read after the setup has changed it. The last assert then shows that the attempt itself
        // takes no stamina, whether it succeeds or is refused.
        var stamina = hero.CurrentStamina;
        hero.Fly();

        Assert.Equal(takesOff, hero.isFlying);
        Assert.Equal(takesOff, hero.Animator!.GetBool(CharacterStates.FlyingParameter));
        Assert.Equal(stamina, hero.CurrentStamina);
    }

    [Fact]
    public void With_no_idle_cost_an_empty_hero_hovers_until_the_stick_moves_then_falls()
    {
        using var h = new HeroRun();
        h.TakeOff();
        h.Step(60);
        h.Hero.CurrentStamina = 0f;
        var height = h.Hero.Transform.Position.Y;

        h.Step(120);
        // A copy from the hover, since the stick input that follows ends the flight.
        var hovered = (h.Hero.isFlying, Drop: height - h.Hero.Transform.Position.Y, h.Hero.CurrentStamina, h.Hero.StaminaRecoveryDelay);
        h.Input.Hold(Key.W);
        // The stick is read after the frame's updates and the motor sees its speed one frame later.
        h.Step(3);
        var flyingAfterStick = h.Hero.isFlying;
        h.Step(30);

        Assert.True(hovered.isFlying);
        Assert.InRange(hovered.Drop, -0.05f, 0.05f);
        Assert.Equal(0f, hovered.CurrentStamina);
        // The recovery delay stays within one frame of its half second, between about 0.483 and
        // 0.5, even after two seconds of hovering. Had it run down meanwhile, it would be far
        // below that.
        Assert.InRange(hovered.StaminaRecoveryDelay, 0.5f - (1f / 60f), 0.5f);
        Assert.False(flyingAfterStick);
        Assert.True(h.Hero.Body.UseGravity);
        Assert.True(h.Velocity.Y < -2f, $"falling at {h.Velocity.Y}");
    }

    [Fact]
    public void Climb_wins_over_descend_and_letting_go_comes_back_to_a_hover()
    {
        using var h = new HeroRun();
        h.TakeOff();
        h.Input.Hold(Key.Space);
        h.Input.Hold(Key.LeftShift);
        h.Step(90);
        // Both keys are still down here, so a change of 1 and an upward speed show that climbing
        // wins.
        var climb = (h.Hero.flyUpDownChange, h.Velocity.Y);
        h.Input.Release(Key.Space);
        h.Input.Release(Key.LeftShift);
        h.Step(150);

        Assert.Equal(1, climb.flyUpDownChange);
        Assert.InRange(climb.Y, 8.5f, 10.1f);
        Assert.InRange(h.Velocity.Y, -0.2f, 0.2f);
        Assert.True(h.Hero.isFlying);
    }

    [Fact]
    public void Steady_forward_flight_with_the_defaults_is_near_fifteen_units_a_second()
    {
        using var h = new HeroRun();
        h.TakeOff(40f);
        h.Input.Hold(Key.W);
        h.Step(300);

        Assert.InRange(h.HorizontalSpeed, 14.5f, 15.5f);
        // Flight drains ten units a second: 300 frames are 5 seconds, so 50 of the 100 are spent
        // and 50 remain, give or take 1. The take-off adds no cost of its own.
        Assert.Equal(100f - (10f * 300f / 60f), h.Hero.CurrentStamina, 1f);
    }

    [Fact]
    public void Flight_shapes_the_collider_and_the_controls_and_landing_gives_the_ground_set_back()
    {
        using var h = new HeroRun();
        var hero = h.Hero;
        // Taken on the ground before take-off, to compare with the capsule after landing.
        var standard = (hero.Capsule.Radius, hero.Capsule.Height);
        h.TakeOff(3f);
        h.Step(2);
        var inFlight = Controls(h);
        var collider = (hero.Capsule.Radius, hero.Capsule.Height);

        h.Input.Hold(Key.LeftShift);
        var frames = 0;
        // The count stops the wait after 600 frames, ten seconds, so a descent that never lands
        // fails at the isFlying assert instead of hanging the run.
        while (hero.isFlying && frames++ < 600)
        {
            h.Step();
        }

        h.Input.Release(Key.LeftShift);
        h.Step(2);

        Assert.Equal((0.5f, 0.5f), collider);
        Assert.Equal((FlyImage: true, Up: true, Ground: false, Power: false, Trail: true), inFlight);
        Assert.False(hero.isFlying);
        Assert.True(hero.IsGrounded);
        Assert.True(hero.GroundDistance <= ThirdPersonMotor.GroundedDistance);
        Assert.True(hero.Body.UseGravity);
        Assert.Equal(standard, (hero.Capsule.Radius, hero.Capsule.Height));
        Assert.Equal((FlyImage: false, Up: false, Ground: true, Power: true, Trail: false), Controls(h));
    }

    [Fact]
    public void Toggling_flight_off_keeps_the_climb_buttons_until_the_ground_and_an_ended_attempt_keeps_the_ground_controls_away()
    {
        using var h = new HeroRun();
        h.TakeOff(8f);
        h.Step(5);
        // The same key that took off now ends the flight, with the hero still well above the
        // ground.
        h.Press(Key.X);
        h.Step(5);
        var falling = (h.Hero.isFlying, Controls(h).Up);
        // Set during the fall, so that it already holds at touchdown. It is static and outlives
        // this run, hence the finally block that clears it for later tests.
        GameController.Mission = true;
        try
        {
            h.Run.StepUntil(() => h.Hero.IsGrounded, 300);
            h.Step(3);

            Assert.Equal((false, true), falling);
            Assert.False(Controls(h).Up);
            Assert.False(h.Run.Find("/HUD/Controls/GroundControls").ActiveSelf);
        }
        finally
        {
            GameController.Mission = false;
        }
    }

    /// <summary>
    /// Reads the controls as they are in the scene at the moment of the call. The power button is
    /// power 1's where the hero has one and power 2's otherwise, as a level offers just one of the
    /// two.
    /// </summary>
    private static (bool FlyImage, bool Up, bool Ground, bool Power, bool Trail) Controls(HeroRun h) =>
        (h.Run.Find("/HUD/Controls/Fly").GetComponent<Image>()!.Enabled,
            h.Run.Find("/HUD/Controls/FlyUp").GetComponent<Image>()!.Enabled,
            h.Run.Find("/HUD/Controls/GroundControls").ActiveSelf,
            h.Hero.power1?.GetComponent<Button>()?.Interactable ?? h.Hero.power2!.GetComponent<Button>()!.Interactable,
            h.Hero.part1!.ActiveSelf);
}

/// <summary>
/// Compares the look and sound of flight at three moments: hovering, after four seconds of forward
/// flight, and five seconds after landing, by when the trail and the camera pull must have died
/// away.
/// </summary>
public class FlightLookTests
{
    [Fact]
    public void Fast_flight_leans_the_body_lays_a_trail_blows_wind_and_pulls_the_camera_back_and_landing_undoes_it()
    {
        using var h = new HeroRun();
        var pull = h.Runtime.Objects.FindComponent<FlightCamera>()!;
        var camera = pull.SceneObject;
        // The camera's resting distance, read before take-off; the fast-flight distance must
        // exceed it by more than 2.5.
        var distance = camera.GetComponent<SmoothCameraAdvanced>()!.distance.current;
        var whoosh = h.Hero.SceneObject.Find("TakeOffSound")!.GetComponent<AudioSource>()!;
        var wind = h.Hero.SceneObject.Find("WindSound")!.GetComponent<AudioSource>()!;
        var pose = h.Hero.GetComponent<FlightPose>()!;
        var trail = h.Hero.GetComponent<FlightTrail>()!;

        h.TakeOff(30f);
        // Counted straight after take-off, so the single play belongs to the take-off and not to
        // the flying that follows.
        var whooshed = whoosh.PlayCount;
        h.Step(30);
        var hover = (pose.Lean, wind.IsPlaying);
        h.Input.Hold(Key.W);
        h.Step(240);
        var fast = (pose.Lean, trail.VisibleBeads, wind.IsPlaying, wind.Volume, pull.Pull,
            Distance: camera.GetComponent<SmoothCameraAdvanced>()!.distance.current);
        h.Input.Release(Key.W);
        h.Input.Hold(Key.LeftShift);
        h.Run.StepUntil(() => !h.Hero.isFlying, 600);
        h.Input.Release(Key.LeftShift);
        h.Step(300);

        Assert.Equal(1, whooshed);
        Assert.InRange(hover.Lean, -20f, 15f);
        Assert.False(hover.IsPlaying);
        Assert.InRange(fast.Lean, 70f, 85f);
        Assert.Equal(36, fast.VisibleBeads);
        Assert.True(fast.IsPlaying);
        Assert.True(fast.Volume > 0.3f, $"wind at {fast.Volume}");
        Assert.True(fast.Distance > distance + 2.5f, $"camera at {fast.Distance}, {distance} before");
        Assert.Equal(0, trail.VisibleBeads);
        Assert.False(wind.IsPlaying);
        Assert.True(pull.Pull < 0.05f, $"pull {pull.Pull} after landing");
    }
}
