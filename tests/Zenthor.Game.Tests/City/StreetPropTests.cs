/*
 * Follows the street props from rest, through being knocked, to their return after a restart.
 * Three tests drive a city fixture by seconds of simulated time; the last plays the game with the
 * hero, by steps and key presses. The verdict comes from the prop's KnockedOver flag together with
 * its body's sleep state and its pose, so a flag set without any movement isn't enough. Props are
 * picked by the start of their names, which therefore matter to these tests.
 */
using System.Numerics;
using Zenthor.Characters;
using Zenthor.Engine;
using Zenthor.Game.Flow;
using Zenthor.Game.Play.City;
using Zenthor.Game.Shared;
using Zenthor.Game.Tests.Hero;

namespace Zenthor.Game.Tests.City;

/// <summary>Benches, bins and hydrants stand asleep on the pavements until something hits them hard.</summary>
public sealed class StreetPropTests
{
    [Fact]
    public void The_props_stand_on_the_pavements_asleep_and_cost_the_simulation_nothing()
    {
        using var city = new CityFixture();
        // Half a second passes first, so a prop that wakes or sinks by itself would be found out.
        city.Run(0.5f);
        var props = city.Builder.Props;

        Assert.InRange(props.Count, 200, 1000);
        Assert.Contains(props, p => p.SceneObject.Name.StartsWith("Bench", StringComparison.Ordinal));
        Assert.Contains(props, p => p.SceneObject.Name.StartsWith("Bin", StringComparison.Ordinal));
        Assert.Contains(props, p => p.SceneObject.Name.StartsWith("Hydrant", StringComparison.Ordinal));
        Assert.All(props, p =>
        {
            var at = p.Transform.Position;
            Assert.False(city.Layout.IsOnStreet(at.X, at.Z), $"{p.SceneObject.Path} stands on the street at {at}");
            // On the pavement, a hair above it (it never touches it while still).
            Assert.InRange(at.Y, 0.149f, 0.151f + StreetProp.Gap);
            Assert.True(p.GetComponent<Rigidbody>()!.IsSleeping, $"{p.SceneObject.Path} is awake");
            Assert.False(p.KnockedOver);
        });
        // Only the cars (kinematic, still settling or driving) are stepped: not one prop.
        Assert.InRange(city.Runtime.Physics.AwakeBodyCount, 0, city.Builder.TrafficCars.Count + city.Builder.ParkedCars.Count);
    }

    /// <summary>
    /// The hitter's text is more than a label: "a punch" picks the branch that deals damage
    /// directly and reads neither speed nor held. The other two rows drive the same car and differ
    /// only in speed, starting height and whether the speed is kept up.
    /// </summary>
    public static TheoryData<string, float, bool, bool> Hits => new()
    {
        // hitter, its speed, held at that speed (pushing) or thrown once, knocked over?
        { "a thrown car", 12f, false, true },
        { "a car creeping into it", 1.5f, true, false },
        { "a punch", 0f, false, true },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hard_hit_knocks_a_bench_over_and_a_slow_push_does_not(string hitter, float speed, bool held, bool knocked)
    {
        using var city = new CityFixture();
        city.Run(0.2f);
        var bench = city.Builder.Props.First(p => p.SceneObject.Name.StartsWith("Bench", StringComparison.Ordinal));
        var size = bench.GetComponent<BoxCollider>()!.Size;
        var at = bench.Transform.Position;
        // Across its length, from the street side.
        var across = size.X < size.Z ? Vector3.UnitX : Vector3.UnitZ;
        // Looks 4 m out along the short side; if that point isn't on the street, the opposite
        // direction is taken without a second look.
        var fromStreet = city.Layout.IsOnStreet(at.X + (across.X * 4f), at.Z + (across.Z * 4f)) ? across : -across;

        if (hitter == "a punch")
        {
            var puncher = city.Runtime.CreateObject("Puncher");
            puncher.Transform.Position = at + fromStreet;
            // The blow lands 0.6 m above the bench's origin and names a puncher standing a metre
            // away on the street side.
            bench.TakeDamage(new Damage(20f, puncher, at + new Vector3(0, 0.6f, 0)) { KnockBack = 1f });
            city.Run(2f);
        }
        else
        {
            var car = city.Runtime.CreateObject("Car");
            car.AddComponent<CarModel>();
            var carSize = CarModel.SizeOf(CarStyle.Sedan);
            car.AddComponent<BoxCollider>().Size = carSize;
            // Raises the box by half its height, so the car's position is the underside of its
            // collider.
            car.GetComponent<BoxCollider>()!.Center = new Vector3(0, carSize.Y * 0.5f, 0);
            var body = car.AddComponent<Rigidbody>();
            body.Mass = 1200f;
            // Half the car's length plus a metre leaves its near end 1 m from the bench's centre.
            // The thrown car starts at 0.35 m, above the pavement's 0.15 m, so it comes in through
            // the air.
            car.Transform.Position = at + (fromStreet * ((carSize.Z * 0.5f) + 1f)) + new Vector3(0, held ? 0.08f : 0.35f, 0);
            // Turns the car's Z axis onto the line of travel, which the half length above relies
            // on: for a street towards +X the angle is a quarter turn.
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(fromStreet.X, fromStreet.Z));
            city.Run(1f / 60f);
            body.Velocity = -fromStreet * speed;
            city.Run(2f, () =>
            {
                if (held)
                {
                    // Renews the sideways speed that contact and friction take away, but keeps the
                    // vertical part so that the car still falls and rests normally.
                    body.Velocity = (-fromStreet * speed) + new Vector3(0, body.Velocity.Y, 0);
                }
            });
        }

        // Height of the bench's own up direction: 1 when upright, 0 when on its side. The limits
        // below, 0.7 and 0.95, are tilts of about 45 and 18 degrees.
        var up = Vector3.Transform(Vector3.UnitY, bench.Transform.Rotation).Y;
        var effects = city.Builder.SceneObject.GetComponentInChildren<StreetPropEffects>()!;
        if (knocked)
        {
            Assert.True(bench.KnockedOver, $"{hitter} did not knock the bench");
            // Either sign will do, since a hard hit may send the bench sliding without tipping it.
            Assert.True(up < 0.7f || Vector3.Distance(at, bench.Transform.Position) > 1.5f, $"{hitter}: the bench stands upright near where it was (up {up}, at {bench.Transform.Position})");
            Assert.True(effects.Shown >= 1, "no dust or thud");
        }
        else
        {
            Assert.False(bench.KnockedOver, $"{hitter} knocked the bench over");
            Assert.True(up > 0.95f, $"{hitter} tipped the bench (up {up})");
            Assert.Equal(0, effects.Shown);
        }

        // The rest of the city's props never woke.
        Assert.All(city.Builder.Props.Where(p => p != bench && Vector3.Distance(p.Transform.Position, at) > 15f), p => Assert.True(p.GetComponent<Rigidbody>()!.IsSleeping));
    }

    [Fact]
    public void Traffic_shoves_a_prop_knocked_into_its_lane_aside_instead_of_waiting_behind_it()
    {
        using var city = new CityFixture();
        city.Run(0.2f);
        var car = city.Builder.TrafficCars[0];
        var bin = city.Builder.Props.First(p => p.SceneObject.Name.StartsWith("Bin", StringComparison.Ordinal));
        // A point on the car's own path 7 m ahead, so the bin is sure to be in its way.
        car.Evaluate(car.Distance + 7f, out var inLane, out _);
        bin.Transform.Position = inLane;
        var start = car.Distance;

        city.Run(3f);

        Assert.True(bin.KnockedOver, $"the car did not knock the bin at {inLane}; car at {car.Transform.Position}");
        // More than 15 m in 3 s takes the car well past the bin at 7 m. A distance below the start
        // also counts as moving, since a car that waits keeps the value it had.
        Assert.True(car.Distance - start > 15f || car.Distance < start, $"the car waited: {start} → {car.Distance}");
    }

    [Fact]
    public void The_hero_running_into_a_bench_knocks_it_over_and_a_restart_puts_it_back()
    {
        using var h = new HeroRun();
        var city = h.Runtime.Objects.FindComponent<CityBuilder>()!;
        var heroAt = h.Hero.Transform.Position;
        var bench = city.Props.Where(p => p.SceneObject.Name.StartsWith("Bench", StringComparison.Ordinal))
            .OrderBy(p => Vector3.DistanceSquared(p.Transform.Position, heroAt)).First();
        var camera = Engine.Camera.Main(h.Runtime)!;
        // Flattened and then brought back to length 1, so that the 4 m run-up below is measured
        // along the ground even when the camera looks down.
        var forward = camera.Transform.Forward with { Y = 0 };
        forward = Vector3.Normalize(forward);
        var at = bench.Transform.Position;
        // Puts the hero on the camera's line, short of the bench, so that holding W leads straight
        // into it.
        h.Hero.Transform.Position = at - (forward * 4f) + new Vector3(0, 0.05f, 0);
        h.Step(2);
        h.Input.Hold(Key.W);
        h.Step(90);
        h.Input.Release(Key.W);
        // With the key released, the bench gets time to fall before it is judged.
        h.Step(60);

        Assert.True(bench.KnockedOver, $"the bench at {at} was not knocked; hero at {h.Hero.Transform.Position}");
        Assert.True(Vector3.Distance(at, bench.Transform.Position) > 0.5f || Vector3.Transform(Vector3.UnitY, bench.Transform.Rotation).Y < 0.7f);

        // It lies where it fell for the level; the level played again has it back in its place.
        var name = bench.SceneObject.Name;
        h.Level.Controller.Restart();
        // Through the loading screen, whose instructions a first run shows once.
        h.Run.StepUntil(() => h.Runtime.Scenes.ActiveSceneName == SceneNames.Gameplay || h.Runtime.Objects.FindComponent<loading_handler>()?.instruction is { ActiveSelf: true }, 60 * 10);
        // The call is conditional because the wait above can also end in the gameplay scene, with
        // no loading screen to dismiss.
        h.Runtime.Objects.FindComponent<loading_handler>()?.ok();
        // The scene has the same name before and after the restart; only a builder other than the
        // old one shows that the level was built again.
        h.Run.StepUntil(() => h.Runtime.Scenes.ActiveSceneName == SceneNames.Gameplay && h.Runtime.Objects.FindComponent<CityBuilder>() is { } c && c != city, 60 * 30);
        h.Step(10);
        var again = h.Runtime.Objects.FindComponent<CityBuilder>()!.Props.Single(p => p.SceneObject.Name == name);
        Assert.False(again.KnockedOver);
        Assert.True(again.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.True(Vector3.Distance(at, again.Transform.Position) < 0.01f, $"back at {again.Transform.Position}, was {at}");
    }
}
