/*
 * Places the city's cars in two passes: one lines the kerbs of each block, the other sets cars on
 * loops around blocks. Both draw a style and then use NewCar for the model, shadow, collision box
 * and body, and list the results in the context's ParkedCars or TrafficCars. Placement, style,
 * colour and speed come from the city's shared random stream, so adding, dropping or reordering a
 * draw changes what a seed builds from there on.
 */
using System.Numerics;
using Zenthor.Engine;
using static Zenthor.Game.Play.City.CityBuildContext;
using Zenthor.Characters.Humanoid;

namespace Zenthor.Game.Play.City;

/// <summary>The parked cars along the kerbs and the moving cars on their block loops.</summary>
internal static class CityCarBuilder
{
    /// <summary>
    /// Spacing between the centres of neighbouring parked cars; the jitter of 0.4 either way can
    /// bring two centres as close as 5.7.
    /// </summary>
    private const float ParkingSlot = 6.5f;

    public static void Parked(CityBuildContext city, SceneObject parked)
    {
        var l = city.Layout;
        var index = 0;
        // At 0 the chance below never succeeds and at 1 it always does, because the draw lies in
        // [0, 1).
        var density = Math.Clamp(city.Settings.ParkedCarDensity, 0f, 1f);
        for (var j = 0; j < l.BlocksZ; j++)
        {
            for (var i = 0; i < l.BlocksX; i++)
            {
                l.BlockRect(i, j, out var min, out var max);
                var c = (min + max) * 0.5f;
                var half = l.BlockSize * 0.5f;
                var lateral = half + (l.ParkingWidth * 0.5f);
                for (var side = 0; side < 4; side++)
                {
                    // The kerb of each side and the way the traffic next to it flows (the block on its right).
                    var (normal, heading) = side switch
                    {
                        0 => (new Vector2(-1, 0), new Vector2(0, -1)),
                        1 => (new Vector2(0, -1), new Vector2(1, 0)),
                        2 => (new Vector2(1, 0), new Vector2(0, 1)),
                        _ => (new Vector2(0, 1), new Vector2(-1, 0)),
                    };
                    // Keeps the end cars about 7 m from the block's corners. A block of 40 gives
                    // 26 / 6.5 = 4, plus 1 = 5 slots, centred at -13, -6.5, 0, 6.5 and 13. The
                    // smallest block, 12, truncates to 0 and still gets one slot.
                    var slots = (int)((l.BlockSize - 14f) / ParkingSlot) + 1;
                    var first = -((slots - 1) * ParkingSlot * 0.5f);
                    for (var k = 0; k < slots; k++)
                    {
                        if (!city.Random.Chance(density))
                        {
                            continue;
                        }

                        var along = first + (k * ParkingSlot) + city.Random.Range(-0.4f, 0.4f);
                        var p = c + (normal * (lateral + city.Random.Range(-0.1f, 0.1f))) + (heading * along);
                        var style = PickStyle(city);
                        var car = NewCar(city, parked, $"Car{index++:D3}", style);
                        car.Transform.LocalPosition = new Vector3(p.X, 0, p.Y);
                        // The yaw that turns local -Z onto the heading: (1, 0) gives Atan2(-1, 0),
                        // a quarter turn that points -Z along +X.
                        car.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-heading.X, -heading.Y));
                        city.ParkedCars.Add(car);
                    }
                }
            }
        }
    }

    private static CarStyle PickStyle(CityBuildContext city) => CarMix.StyleFor(city.Random.NextDouble());

    private static float MassOf(CarStyle style) => style switch
    {
        CarStyle.DeliveryTruck => 3200f,
        CarStyle.Van => 1800f,
        CarStyle.Pickup => 1700f,
        _ => 1200f,
    };

    /// <summary>
    /// Builds what parked and moving cars share. The body is kinematic and free of gravity, so the
    /// car stays where its transform puts it; the box is raised by half its height to rest on the
    /// ground. Taxis and police cars have fixed colours and take no colour draw.
    /// </summary>
    private static SceneObject NewCar(CityBuildContext city, SceneObject parent, string name, CarStyle style)
    {
        var car = city.NewObject(name, parent);
        var model = car.AddComponent<CarModel>();
        model.Style = style;
        model.BodyColor = style switch
        {
            CarStyle.Taxi => new Color(0.96f, 0.78f, 0.12f),
            CarStyle.Police => new Color(0.95f, 0.95f, 0.95f),
            _ => city.Random.Pick(city.Settings.CarColors, Color.Red),
        };
        var size = CarModel.SizeOf(style);
        var shadow = car.AddComponent<BlobShadow>();
        shadow.Size = new Vector2(size.X + 0.9f, size.Z + 0.9f);
        AddBox(car, new Vector3(0, size.Y * 0.5f, 0), size);
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = MassOf(style);
        return car;
    }

    public static void Traffic(CityBuildContext city, SceneObject traffic)
    {
        var l = city.Layout;
        var count = Math.Max(0, city.Settings.MovingCarCount);
        if (count == 0)
        {
            return;
        }

        var loops = new List<(int, int)>();
        for (var j = 0; j < l.BlocksZ; j++)
        {
            for (var i = 0; i < l.BlocksX; i++)
            {
                loops.Add((i, j));
            }
        }

        // The shuffle decides which blocks get traffic when there are fewer cars than blocks.
        city.Random.Shuffle(loops);
        // Every loop takes at most a few cars, spread evenly round it.
        var perLoop = new int[loops.Count];
        // Deals the cars out in turn: 10 cars on 4 loops give 3, 3, 2, 2. The layout has at least
        // one block, so the modulo never divides by zero.
        for (var k = 0; k < count; k++)
        {
            perLoop[k % loops.Count]++;
        }

        var index = 0;
        for (var n = 0; n < loops.Count && index < count; n++)
        {
            // Cars over the cap are dropped, not moved to another loop: 30 cars on 4 loops are
            // dealt 8, 8, 7, 7 and only 24 are built.
            var cars = Math.Min(perLoop[n], 6);
            if (cars == 0)
            {
                continue;
            }

            l.LoopRect(loops[n].Item1, loops[n].Item2, out var min, out var max);
            var firstCar = city.TrafficCars.Count;
            var start = city.Random.Range(0f, 100f);
            for (var m = 0; m < cars; m++)
            {
                var style = PickStyle(city);
                var obj = NewCar(city, traffic, $"Traffic{index++:D2}", style);
                var driver = obj.AddComponent<TrafficCar>();
                obj.AddComponent<TurnSignals>();
                driver.LoopMin = min;
                driver.LoopMax = max;
                // Never wider than the gap between lane and kerb, which is how far LoopRect pushes
                // the loop out from the block.
                driver.TurnRadius = MathF.Min(5f, l.HalfStreet - l.LaneOffset);
                driver.Speed = city.Settings.TrafficSpeed * city.Random.Range(0.9f, 1.1f);
                driver.ObeysSignals = city.Settings.TrafficSignals;
                driver.HalfLength = CarModel.SizeOf(style).Z * 0.5f;
                // Even spacing from a random start, wrapped to the loop: with 4 cars, length 200
                // and start 70, the distances are 70, 120, 170 and 20.
                driver.Distance = (start + (m * driver.LoopLength / cars)) % driver.LoopLength;
                driver.Evaluate(driver.Distance, out var p, out var f);
                obj.Transform.LocalPosition = p;
                obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-f.X, -f.Z));
                city.TrafficCars.Add(driver);
            }

            // Links each car to the next one round the loop, the last back to the first. It needs
            // the whole loop in the list, hence the second pass; a lone car gets no link, as it
            // would follow itself.
            for (var m = 0; m < cars && cars > 1; m++)
            {
                city.TrafficCars[firstCar + m].Ahead = city.TrafficCars[firstCar + ((m + 1) % cars)];
            }
        }
    }
}
