using System.Numerics;
using Zenthor.Characters;
using Zenthor.Characters.Combat;
using Zenthor.Engine;
using Zenthor.Game.Play.City;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Tests.City;

public sealed class TrafficCarTests
{
    [Fact]
    public void Moving_cars_keep_to_the_streets_and_never_touch_another_car_over_a_minute()
    {
        // Many cars, so that loops hold several and the queues matter.
        // Cruising without lights: the queues alone are under test here.
        using var city = new CityFixture(b =>
        {
            b.MovingCarCount = 60;
            b.TrafficSignals = false;
        });
        var layout = city.Layout;
        var traffic = city.Builder.TrafficCars;
        var parked = city.Builder.ParkedCars.Select(CityFixture.Footprint).ToList();
        var start = traffic.Select(t => t.Transform.Position).ToArray();
        var travelled = new float[traffic.Count];
        var last = start.ToArray();
        var footprints = new Vector2[traffic.Count][];

        city.Run(60f, () =>
        {
            for (var a = 0; a < traffic.Count; a++)
            {
                var p = traffic[a].Transform.Position;
                travelled[a] += Vector3.Distance(p, last[a]);
                last[a] = p;
                footprints[a] = CityFixture.Footprint(traffic[a].SceneObject);
                // All four corners are tested, since a car's centre can be on the street while a
                // corner cuts over the pavement on a turn.
                foreach (var c in footprints[a])
                {
                    Assert.True(layout.IsOnStreet(c.X, c.Y), $"{traffic[a]} corner {c} left the street");
                }

                foreach (var q in parked)
                {
                    // Compares the first corners, squared to save a root: pairs 10 m or more apart
                    // skip the dearer overlap test.
                    if (Vector2.DistanceSquared(q[0], footprints[a][0]) < 100f)
                    {
                        Assert.False(CityFixture.Overlap(footprints[a], q), $"{traffic[a]} drove into a parked car");
                    }
                }
            }

            // A second pass, because a pair can only be compared once both footprints are from
            // this frame. Starting b at a + 1 takes each pair once and never a car with itself.
            for (var a = 0; a < traffic.Count; a++)
            {
                for (var b = a + 1; b < traffic.Count; b++)
                {
                    if (Vector2.DistanceSquared(footprints[a][0], footprints[b][0]) < 100f)
                    {
                        Assert.False(CityFixture.Overlap(footprints[a], footprints[b]), $"{traffic[a]} and {traffic[b]} overlap");
                    }
                }
            }
        });

        // Every car went round: at cruising speed a minute is some 500 m.
        Assert.All(travelled, d => Assert.InRange(d, 400f, 700f));
    }

    [Fact]
    public void A_car_held_in_a_loop_queues_the_cars_behind_it_until_released()
    {
        using var city = new CityFixture(b =>
        {
            b.BlocksX = 1;
            b.BlocksZ = 1;
            b.MovingCarCount = 4;
            b.TrafficSignals = false;
        });
        var cars = city.Builder.TrafficCars;
        Assert.Equal(4, cars.Count);
        var held = cars[0];
        city.Run(1f);
        held.Stop();
        city.Run(40f);

        Assert.All(cars, c => Assert.Equal(0f, c.CurrentSpeed));
        Assert.All(cars, c => Assert.True(c.Blocked));
        // Standing in the queue, every car shows its brake lights.
        Assert.All(cars, c => Assert.Equal(2, RearLights(c, brighterThan: 0.95f)));
        var length = held.LoopLength;
        foreach (var c in cars)
        {
            var gap = c.Ahead!.Distance - c.Distance;
            gap = gap < 0 ? gap + length : gap;
            Assert.InRange(gap, c.FollowGap - 0.01f, length);
        }

        var before = cars.Select(c => c.Distance).ToArray();
        held.Resume();
        city.Run(10f);
        for (var k = 0; k < cars.Count; k++)
        {
            Assert.NotEqual(before[k], cars[k].Distance);
            Assert.False(cars[k].Blocked && cars[k].CurrentSpeed == 0f);
            // Driving on freely, the brake lights are off again.
            Assert.Equal(cars[k].Blocked ? 2 : 0, RearLights(cars[k], brighterThan: 0.95f));
        }

        Assert.Contains(cars, c => !c.Blocked);
    }

    public enum StreetScene
    {
        BodyInTheLane,
        FightInTheLane,
        FightOnThePavement,
        EnemyOnThePavementNotFighting,
    }

    [Theory]
    [InlineData(StreetScene.BodyInTheLane)]
    [InlineData(StreetScene.FightInTheLane)]
    [InlineData(StreetScene.FightOnThePavement)]
    [InlineData(StreetScene.EnemyOnThePavementNotFighting)]
    public void A_car_stops_short_of_a_fight_or_a_body_in_its_lane_crawls_past_one_beside_it_and_drives_on_once_the_lane_clears(StreetScene scene)
    {
        using var city = new CityFixture(b =>
        {
            b.BlocksX = 1;
            b.BlocksZ = 1;
            b.MovingCarCount = 1;
            b.TrafficSignals = false;
        });
        var car = city.Builder.TrafficCars[0];
        var parent = car.Transform.Parent!;
        // Thirty metres down the car's path, in its lane or on the pavement at its right.
        var along = car.Distance + 30f;
        car.Evaluate(along, out var local, out var forward);
        var right = new Vector3(-forward.Z, 0f, forward.X);
        var inLane = scene is StreetScene.BodyInTheLane or StreetScene.FightInTheLane;
        var spot = parent.TransformPoint(local + (right * (inLane ? 0.4f : 4.5f)));

        // A body left lying holds the traffic only a while: long enough here to see the car wait.
        var spots = (FightSpots)new SceneObject(city.Runtime, "Fight").AddComponent(new FightSpots { BodyTime = 20f });
        city.Runtime.AddRoot(spots.SceneObject);
        // The hero fights beside the enemy; an enemy not fighting has nobody near to fight.
        var hero = Person(city, "Hero", GameTags.Player, spot + (scene == StreetScene.EnemyOnThePavementNotFighting ? right * 25f : forward * 1.2f));
        spots.Hero = hero;
        Character other = scene == StreetScene.BodyInTheLane ? Person(city, "Body", "Enemy", spot) : Enemy(city, spot);
        other.isDead = scene == StreetScene.BodyInTheLane;
        if (scene is StreetScene.FightInTheLane or StreetScene.FightOnThePavement)
        {
            ((EnemyAI)other).Hunt();
        }

        spots.Add(hero);
        spots.Add(other);

        var closest = float.MaxValue;
        var fastestNear = 0f;
        city.Run(15f, () =>
        {
            var gap = Gap(car, along);
            closest = MathF.Min(closest, gap);
            fastestNear = gap < 8f ? MathF.Max(fastestNear, car.CurrentSpeed) : fastestNear;
        });

        if (inLane)
        {
            Assert.Equal(0f, car.CurrentSpeed);
            Assert.True(car.HeldByFight && car.Blocked);
            // Short of it, the clearance left: not ploughing through, not stopping a block away.
            Assert.InRange(closest, car.FightClearance - 0.5f, car.FightClearance + 1f);

            // The fight over, or a body that is never taken away lain its time: the lane is clear again.
            if (scene == StreetScene.FightInTheLane)
            {
                hero.SceneObject.SetActive(false);
                other.SceneObject.SetActive(false);
            }

            city.Run(scene == StreetScene.FightInTheLane ? 6f : 12f);
            Assert.False(car.HeldByFight);
            Assert.True(car.CurrentSpeed > 0f);
            Assert.True(Gap(car, along) > 40f, "the car did not drive on past where the fight stood");
        }
        else
        {
            // It went past.
            Assert.True(Gap(car, along) > 40f, $"the car stood {Gap(car, along):0.0} m short of the pavement");
            var crawl = scene == StreetScene.FightOnThePavement;
            Assert.True(crawl ? fastestNear <= car.FightCrawlSpeed + 0.01f : fastestNear > car.FightCrawlSpeed * 2f, $"passing at {fastestNear:0.0} m/s");
        }
    }

    // Metres from the car's front bumper along its path to a place on the loop, that place behind it counting as a lap ahead.
    private static float Gap(TrafficCar car, float along)
    {
        var gap = (along - car.Distance) % car.LoopLength;
        return (gap < 0f ? gap + car.LoopLength : gap) - car.HalfLength;
    }

    private static Bystander Person(CityFixture city, string name, string tag, Vector3 at)
    {
        var obj = new SceneObject(city.Runtime, name) { Tag = tag };
        obj.Transform.Position = at;
        var person = obj.AddComponent<Bystander>();
        city.Runtime.AddRoot(obj);
        return person;
    }

    // An enemy on foot with no agent: it stands where it is put, hunting or not.
    private static EnemyAI Enemy(CityFixture city, Vector3 at)
    {
        var obj = new SceneObject(city.Runtime, "Thug") { Tag = "Enemy" };
        obj.Transform.Position = at;
        var enemy = obj.AddComponent<EnemyAI>();
        city.Runtime.AddRoot(obj);
        return enemy;
    }

    private sealed class Bystander : Character;

    // The red lights at the back of a car brighter than the given red.
    private static int RearLights(TrafficCar car, float brighterThan)
    {
        var model = car.GetComponent<CarModel>()!;
        var parts = new ModelPart[model.MaxParts];
        var n = model.GetParts(parts);
        return parts.Take(n).Count(p => p.Local.Translation.Z > model.Size.Z * 0.4f && p.Color.R > brighterThan && p.Color.G < 0.4f && p.Color.B < 0.4f);
    }

    [Fact]
    public void A_hidden_car_leaves_its_loop_and_the_cars_behind_drive_on()
    {
        using var city = new CityFixture(b =>
        {
            b.BlocksX = 1;
            b.BlocksZ = 1;
            b.MovingCarCount = 3;
            b.TrafficSignals = false;
        });
        var cars = city.Builder.TrafficCars;
        cars[0].Stop();
        city.Run(30f);
        Assert.All(cars, c => Assert.Equal(0f, c.CurrentSpeed));

        // Lifting a car hides it; the others must not wait for it for ever.
        cars[0].SceneObject.SetActive(false);
        // Both followers stand still by now, so any change in this distance comes from the time
        // after the car was hidden.
        var stuck = cars[1].Distance;
        city.Run(30f);
        Assert.NotEqual(stuck, cars[1].Distance);
        Assert.True(cars[1].CurrentSpeed > 0f && cars[2].CurrentSpeed > 0f);
    }

    [Fact]
    public void The_loop_path_is_continuous_and_keeps_the_block_on_the_right()
    {
        using var city = new CityFixture(b =>
        {
            b.BlocksX = 2;
            b.BlocksZ = 1;
            b.MovingCarCount = 1;
        });
        var car = city.Builder.TrafficCars[0];
        var centre = (car.LoopMin + car.LoopMax) * 0.5f;
        car.Evaluate(0f, out var previous, out _);
        // Runs a little past LoopLength so that the join between end and start is stepped over as
        // well. On a 100 m loop the last sample is 100.25.
        for (var s = 0.25f; s <= car.LoopLength + 0.3f; s += 0.25f)
        {
            car.Evaluate(s, out var p, out var forward);
            // A straight line between two samples 0.25 m apart on the path can't be longer than
            // that, but is shorter where the path bends, hence the lower bound of 0.2.
            Assert.InRange(Vector3.Distance(p, previous), 0.2f, 0.2501f);
            Assert.Equal(1f, forward.Length(), 3);
            // The right-hand side on the ground with Y up, as X and Z: driving along +Z gives -X,
            // driving along +X gives +Z.
            var right = new Vector2(-forward.Z, forward.X);
            var toCentre = centre - new Vector2(p.X, p.Z);
            Assert.True(Vector2.Dot(right, toCentre) > 0f, $"block not on the right at {s}");
            previous = p;
        }
    }

    [Fact]
    public void Driving_and_drawing_cars_allocate_nothing_per_frame()
    {
        using var city = new CityFixture();
        var models = city.Builder.TrafficCars.Select(t => t.GetComponent<CarModel>()!).ToArray();
        var buffer = new ModelPart[64];
        // Let the physics world's contact pools fill first; after that a frame must cost nothing.
        city.Run(5f);
        // One call per model before counting, so that anything set up on first use is not charged
        // to the frames.
        foreach (var m in models)
        {
            m.GetParts(buffer);
        }

        // Counts this thread's allocations only, so the loop below must itself allocate nothing:
        // it reuses one buffer and walks an array.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 300; f++)
        {
            city.Runtime.Frame(CityFixture.Frame);
            foreach (var m in models)
            {
                m.GetParts(buffer);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
