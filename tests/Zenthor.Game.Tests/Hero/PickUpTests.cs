/*
 * Follows a parked car from the moment the hero stands beside it until the thrown copy is
 * destroyed. StandBesideACar moves the hero into the car's zone, which shows the pick-up button
 * and publishes the car in detection's static fields. Pressing E hides the street car and makes a
 * copy, which pick_script exposes as LastCopy and announces through Thrown when it leaves the
 * hero's hands. The tests wait on these two signals and measure times between them.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Hero;
using Zenthor.Game.Play.City;

namespace Zenthor.Game.Tests.Hero;

public class PickUpTests
{
    [Fact]
    public void A_lifted_car_is_held_with_its_heading_thrown_with_the_fixed_tumble_and_gone_ten_seconds_later_for_good()
    {
        using var h = new HeroRun();
        var (street, button) = StandBesideACar(h);
        var zone = street.GetComponent<detection>()!;
        // Kept before the lift, as the held copy must match this heading.
        var heading = street.Transform.Rotation;
        var shown = (button.ActiveSelf, detection.current_car, detection.current_car_No);
        var pick = h.Runtime.Objects.FindComponent<pick_script>()!;
        SceneObject? thrown = null;
        // The handler only stores the car, so that the wait below can stop on the frame of the
        // throw.
        pick.Thrown += c => thrown = c;

        h.Press(Key.E);
        var pressed = h.Runtime.Time.Now;
        h.Run.StepUntil(() => pick.LastCopy is not null, 120);
        var copy = pick.LastCopy!;
        var appeared = h.Runtime.Time.Now - pressed;
        var held = (Heading: copy.Transform.Rotation, StreetShown: street.ActiveSelf, Button: button.ActiveSelf);
        // Ten frames on, the copy must be overhead and kinematic, carried along rather than
        // falling.
        h.Step(10);
        var hanging = (copy.GetComponent<Rigidbody>()!.IsKinematic, copy.Transform.Position);
        h.Run.StepUntil(() => thrown is not null, 120);
        var throwAt = h.Runtime.Time.Now;
        // Read on the frame of the throw, before physics has had time to turn the car away from
        // the fixed angles.
        var atThrow = copy.Transform.Rotation;
        h.Step(30);
        var flight = copy.GetComponent<Rigidbody>()!.Velocity;
        h.Run.StepUntil(() => copy.IsDestroyed, 60 * 12);
        var gone = h.Runtime.Time.Now - throwAt;
        // One more second after the copy is gone, to show that the street car does not come back.
        h.Step(60);

        Assert.Equal((true, street, zone.car_No), shown);
        Assert.InRange(zone.car_No, 1, 7);
        // The copy appears 1.25 seconds after the press, seen at the first frame on or after that
        // moment: at sixty frames a second, no later than about 1.267. The last term absorbs
        // rounding.
        Assert.InRange(appeared, 1.25, 1.25 + (1.0 / 60.0) + 1e-6);
        Assert.True(Quaternion.Dot(heading, held.Heading) > 0.9999f, "the held copy turned away from the street car's heading");
        Assert.False(held.StreetShown);
        Assert.False(held.Button);
        Assert.True(hanging.IsKinematic);
        Assert.True(hanging.Position.Y > h.Hero.Transform.Position.Y + 2.5f);
        // The tumble is an absolute rotation, so the expected value leaves out the heading the car
        // was held with.
        Assert.True(Quaternion.Dot(MathUtil.FromEulerDegrees(new Vector3(25, 10, 45)), atThrow) > 0.9999f);
        var forward = h.Hero.Transform.Forward;
        Assert.True(Vector3.Dot(new Vector3(flight.X, 0, flight.Z), forward) > 5f, $"thrown at {flight}");
        Assert.InRange(gone, 10.0, 10.0 + (1.0 / 60.0) + 1e-6);
        Assert.False(street.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_zone_hides_the_control_and_the_last_zone_stays_published()
    {
        using var h = new HeroRun();
        var (street, button) = StandBesideACar(h);

        // Thirty units along one axis takes the hero out of the zone; the steps let the zone
        // notice.
        h.Hero.Transform.Position += new Vector3(0, 0, 30);
        h.Step(3);

        Assert.False(button.ActiveSelf);
        Assert.Same(street, detection.current_car);
    }

    [Theory]
    [InlineData(CarStyle.DeliveryTruck)]
    [InlineData(CarStyle.Pickup)]
    [InlineData(CarStyle.Coupe)]
    public void A_lifted_car_of_a_style_without_a_template_of_its_own_is_held_in_its_own_looks_and_size(CarStyle style)
    {
        using var h = new HeroRun();
        var (street, _) = StandBesideACar(h, style);
        var looks = street.GetComponent<CarModel>()!;
        var pick = h.Runtime.Objects.FindComponent<pick_script>()!;

        h.Press(Key.E);
        h.Run.StepUntil(() => pick.LastCopy is not null, 120);
        var copy = pick.LastCopy!;
        var model = copy.GetComponent<CarModel>()!;
        var boxes = new List<BoxCollider>();
        copy.GetComponentsInChildren(boxes);

        Assert.Equal((style, looks.BodyColor), (model.Style, model.BodyColor));
        // Both colliders of the copy must take the style's size, with the centre at half the
        // height so that the box stands on the car's base.
        Assert.Equal(2, boxes.Count);
        Assert.All(boxes, b => Assert.Equal((CarModel.SizeOf(style), CarModel.SizeOf(style).Y * 0.5f), (b.Size, b.Center.Y)));
        // Held overhead, clear of the hero's head whatever its height.
        h.Step(10);
        Assert.True(copy.Transform.Position.Y > h.Hero.Transform.Position.Y + 2.5f);
    }

    /// <summary>Puts the hero beside a parked car (away from the level's enemies) and lets the zone see it.</summary>
    private static (SceneObject Car, SceneObject Button) StandBesideACar(HeroRun h, CarStyle? style = null)
    {
        var city = h.Runtime.Objects.FindComponent<CityBuilder>()!;
        var hero = h.Hero.Transform.Position;
        // Takes the nearest visible car of the wanted style, or of any style when none is given.
        // First throws if the level has no such car, which ends the test with an error.
        var car = city.ParkedCars.Where(c => c.ActiveInHierarchy && (style is null || c.GetComponent<CarModel>()!.Style == style)).OrderBy(c => Vector3.Distance(c.Transform.Position, hero)).First();
        // The offset is in the car's own space, so the hero stands at its side whichever way it is
        // parked: half the width plus 1.3, which for a car 2 wide is 2.3 from its middle.
        h.Hero.Transform.Position = car.Transform.TransformPoint(new Vector3((car.GetComponent<CarModel>()!.Size.X * 0.5f) + 1.3f, 0.05f, 0));
        h.Hero.Body.Velocity = Vector3.Zero;
        h.Step(10);
        var button = h.Run.Find("/HUD/Controls/PickUp");
        return (car, button);
    }
}
