/*
 * Plays the hero's change into a car and back through a HeroRun, fed with key presses and pointer
 * moves and stepped frame by frame. Pressing T starts the change, transform_control.Form goes from
 * "hero" through "transforming" to "car", and T in car form brings the hero back. Each test copies
 * what it needs into tuples while the run goes on and asserts at the end, so the asserts speak of
 * moments already past. The helpers at the bottom turn powers 1, 3 and 4 into one line of text,
 * which lets a single assert compare them together.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Shared;
using Zenthor.Game.Hero;

namespace Zenthor.Game.Tests.Hero;

public class TransformTests
{
    [Fact]
    public void The_hero_turns_into_a_drivable_car_and_back_where_the_car_stands_and_the_ride_is_offered_once()
    {
        using var h = new HeroRun();
        var control = h.Runtime.Objects.FindComponent<transform_control>()!;
        var car = h.Run.Find("/HeroCar");
        var driver = car.GetComponent<CarDriver>()!;
        var look = car.GetComponent<CarLook>()!;
        var carButton = h.Run.Find("/HUD/Controls/CarButton");
        var heroButton = h.Run.Find("/HUD/Controls/HeroButton");
        var joystick = h.Run.Find("/HUD/TouchStick/JoystickBase").GetComponent<Image>()!;
        // Taken before T is pressed, as both the hero's drift during the change and the car's
        // distances are measured from here.
        var start = h.Hero.Transform.Position;

        h.Press(Key.T);
        // W stays held through these 30 frames, so the small Moved limit shows that walking input
        // is ignored during the change, not merely absent.
        h.Input.Hold(Key.W);
        h.Step(30);
        var during = (control.Form, Buttons: carButton.ActiveSelf || heroButton.ActiveSelf, Moved: Vector3.Distance(start, h.Hero.Transform.Position),
            Joystick: joystick.Enabled, HeroShown: h.Hero.SceneObject.ActiveSelf);
        h.Input.Release(Key.W);
        h.Run.StepUntil(() => control.Form == "car", 60);
        // Two elements would both be called ActiveSelf, so C# gives neither a name and the asserts
        // read them as Item1 and Item3.
        var arrived = (car.ActiveSelf, HeroShown: h.Hero.SceneObject.ActiveSelf, heroButton.ActiveSelf, Distance: Vector3.Distance(start, car.Transform.Position),
            Camera: Zenthor.Engine.Camera.Main(h.Runtime)!.SceneObject.Name);

        h.Input.Hold(Key.W);
        h.Step(120);
        // The 120 frames are two seconds at 60 a second, and W was released before the car
        // appeared, so this speed is built up from here.
        var straight = (driver.ForwardSpeed, Travelled: Vector3.Distance(start, car.Transform.Position), look.WheelSpin);
        // W is still down, so the car steers under power.
        h.Input.Hold(Key.D);
        h.Step(40);
        var turning = (driver.TurnRate, look.Lean);
        h.Input.Release(Key.W);
        h.Input.Release(Key.D);
        h.Step(10);
        h.Press(Key.T);
        // The car stays hidden where it was when the hero came back.
        var carPlace = (car.Transform.Position, car.Transform.Rotation);
        // Read straight after the press with no StepUntil: the way back has no "transforming"
        // stage to wait for.
        var back = (control.Form, Position: h.Hero.Transform.Position, Rotation: h.Hero.Transform.Rotation, CarShown: car.ActiveSelf,
            Buttons: carButton.ActiveSelf || heroButton.ActiveSelf, Joystick: joystick.Enabled);
        h.Step(60);
        // The second T must do nothing. The 90 frames that follow match the 30 + 60 the first
        // change was allowed, so a second one would show in the last two asserts.
        h.Press(Key.T);
        h.Step(90);

        Assert.Equal(("transforming", false, true), (during.Form, during.Buttons, during.HeroShown));
        Assert.True(during.Moved < 0.3f, $"the hero walked {during.Moved} m while transforming");
        Assert.False(during.Joystick);
        Assert.Equal((true, false, true), (arrived.Item1, arrived.HeroShown, arrived.Item3));
        Assert.True(arrived.Distance < 0.5f, $"the car appeared {arrived.Distance} m from the hero");
        Assert.Equal("CarCamera", arrived.Camera);
        Assert.True(straight.ForwardSpeed > 15f, $"driving at {straight.ForwardSpeed}");
        Assert.True(straight.Travelled > 15f, $"travelled {straight.Travelled}");
        Assert.NotEqual(0f, straight.WheelSpin);
        Assert.True(turning.TurnRate > 20f, $"turning at {turning.TurnRate}");
        Assert.NotEqual(0f, turning.Lean);
        Assert.Equal("hero", back.Form);
        Assert.Equal(carPlace.Position, back.Position);
        Assert.Equal(carPlace.Rotation, back.Rotation);
        Assert.False(back.CarShown);
        Assert.False(back.Buttons);
        Assert.True(back.Joystick);
        Assert.Equal("hero", control.Form);
        Assert.False(car.ActiveSelf);
    }

    [Fact]
    public void No_power_fires_while_the_hero_turns_into_the_car_or_drives_it_their_buttons_dim_and_none_is_used_up_by_trying()
    {
        using var h = new HeroRun(level: 2);
        var control = h.Runtime.Objects.FindComponent<transform_control>()!;
        h.Step(30);

        h.Press(Key.T);
        h.Step(5);
        // Form comes first because a tuple is evaluated left to right and TryEveryPower steps the
        // game on.
        var during = (control.Form, Powers: TryEveryPower(h));
        h.Run.StepUntil(() => control.Form == "car", 90);
        var dimmed = Interactable(h);
        var driving = (control.Form, Powers: TryEveryPower(h));
        h.Press(Key.T);
        h.Step(5);
        var offeredBack = (States(h), Interactable(h));
        // Powers 1 and 4 must fire at the first press, which shows the refused tries cost nothing;
        // power 3 is left alone and must still read ready.
        h.Press(Key.Alpha1);
        h.Press(Key.Alpha4);
        var firedBack = States(h);

        Assert.Equal(("transforming", "1 ready, 3 ready, 4 ready"), during);
        Assert.Equal("1 False, 3 False, 4 False", dimmed);
        Assert.Equal(("car", "1 ready, 3 ready, 4 ready"), driving);
        Assert.Equal(("1 ready, 3 ready, 4 ready", "1 True, 3 True, 4 True"), offeredBack);
        Assert.Equal("1 firing, 3 ready, 4 firing", firedBack);
    }

    [Fact]
    public void The_cars_own_on_screen_stick_shows_only_in_car_form_in_place_of_the_on_foot_controls_and_a_mouse_drag_on_it_drives_and_steers_and_its_handbrake_stops()
    {
        using var h = new HeroRun();
        // The phone's controls, as the settings keep them on the desktop.
        GameSettings.Of(h.Runtime).TouchControlsAlways = true;
        // One frame for the HUD to take up the setting before its controls are read.
        h.Step();
        var control = h.Runtime.Objects.FindComponent<transform_control>()!;
        var driver = h.Run.Find("/HeroCar").GetComponent<CarDriver>()!;
        var controls = h.Run.Find("/HUD/CarControls");
        var stick = h.Run.Find("/HUD/CarControls/Stick").GetComponent<ScreenJoystick>()!;
        var onFoot = controls.ActiveInHierarchy;
        h.Press(Key.T);
        h.Step(10);
        var transforming = controls.ActiveInHierarchy;
        h.Run.StepUntil(() => control.Form == "car", 90);
        var inCar = controls.ActiveInHierarchy;
        // Looked up in car form, when none of the three is active, and kept for the end: the same
        // array must count 0 here and 3 once the hero is back.
        var onFootControls = new[] { "/HUD/Controls/Shoot", "/HUD/Controls/Sprint", "/HUD/Controls/GroundControls/Jump" }.Select(h.Run.Find).ToArray();
        var onFootInCar = onFootControls.Count(c => c.ActiveInHierarchy);

        var centre = stick.GetComponent<UiRect>()!.Rect.Center;
        // The press starts on the stick's centre and gets a frame of its own, so the move that
        // follows is a drag of the stick.
        h.Input.Pointer = centre;
        h.Input.LeftButton = true;
        h.Step();
        // Screen Y grows downwards, so -95 pushes the stick up, which is forward.
        h.Input.Pointer = centre + new Vector2(0, -95);
        h.Step(120);
        var ahead = (driver.ForwardSpeed, stick.IsDragging);
        // Up and right by equal amounts, about 99 from the centre: the throttle stays on while the
        // car turns.
        h.Input.Pointer = centre + new Vector2(70, -70);
        h.Step(30);
        var turning = driver.TurnRate;
        h.Input.LeftButton = false;
        h.Step();
        // One frame after the release both must be exactly zero, while the car itself rolls on
        // with speed left for the handbrake to take.
        var let = (stick.Value, driver.Throttle);

        var handbrake = h.Run.Find("/HUD/CarControls/Handbrake").GetComponent<UiRect>()!.Rect.Center;
        var before = driver.ForwardSpeed;
        // Moved here after the button went up, so the next press begins on the handbrake and not
        // as a drag of the stick.
        h.Input.Pointer = handbrake;
        h.Input.LeftButton = true;
        h.Step(40);
        // Over 40 frames the handbrake takes about 18 * 2/3 = 12 m/s and rolling alone under 2, so
        // the limit of 8 tells them apart.
        var braked = (driver.Handbrake, Lost: before - driver.ForwardSpeed);
        h.Input.LeftButton = false;
        h.Step();
        h.Press(Key.T);
        h.Step();
        var back = (control.Form, controls.ActiveInHierarchy, OnFoot: onFootControls.Count(c => c.ActiveInHierarchy));

        Assert.Equal((false, false, true), (onFoot, transforming, inCar));
        Assert.True(ahead.IsDragging);
        Assert.True(ahead.ForwardSpeed > 10f, $"the stick pushed up drove at {ahead.ForwardSpeed}");
        Assert.True(turning > 20f, $"the stick pushed right turned at {turning} degrees a second");
        Assert.Equal((Vector2.Zero, 0f), let);
        Assert.True(braked.Handbrake);
        // Rolling alone loses 2.5 m/s a second; the handbrake loses 18.
        Assert.True(braked.Lost > 8f, $"the handbrake took {braked.Lost} m/s off in two thirds of a second");
        Assert.Equal(0, onFootInCar);
        Assert.Equal(("hero", false, 3), back);
    }

    /// <summary>Presses every power of level 2 by its key and by its HUD button, then reads how they stand.</summary>
    private static string TryEveryPower(HeroRun h)
    {
        foreach (var key in new[] { Key.Alpha1, Key.Alpha3, Key.Alpha4 })
        {
            h.Press(key);
        }

        foreach (var n in new[] { 1, 3, 4 })
        {
            // Click is followed by a frame so that a power wrongly let through has time to show in
            // States.
            h.PowerButton(n).Click();
            h.Step();
        }

        return States(h);
    }

    private static string Interactable(HeroRun h) =>
        $"1 {h.PowerButton(1).Interactable}, 3 {h.PowerButton(3).Interactable}, 4 {h.PowerButton(4).Interactable}";

    private static string States(HeroRun h) =>
        $"1 {h.Powers.StateOf(1)}, 3 {h.Powers.StateOf(3)}, 4 {h.Powers.StateOf(4)}";
}
