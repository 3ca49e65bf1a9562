/*
 * Builds whole cities through CityFixture and checks the result against the builder's own
 * CityLayout: repeatability, object counts, buildings, parked cars, anchors and free street
 * points. The fixture applies the settings before its first frame, and that frame builds the city,
 * so a test reads a finished city and does not step it further. Ground positions are often passed
 * as Vector2, whose Y then holds world Z. The layout tests run on both the default city and a
 * small one.
 */
using System.Numerics;
using Xunit.Abstractions;
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Game.Tests.City;

public sealed class CityBuilderTests(ITestOutputHelper output)
{
    /// <summary>The default city, and a small odd one whose sizes catch layout mistakes.</summary>
    public static TheoryData<string> Cities => new() { "default", "small" };

    /// <summary>
    /// Three blocks by two shows up swapped axes, which a square grid would hide. Any name other
    /// than "small" gives the default city.
    /// </summary>
    private static CityFixture Make(string city) => city switch
    {
        "small" => new CityFixture(b =>
        {
            b.Seed = 3;
            b.BlocksX = 3;
            b.BlocksZ = 2;
            b.BlockSize = 31f;
            b.StreetWidth = 12f;
            b.PavementWidth = 3f;
            b.ParkedCarDensity = 0.8f;
            b.MovingCarCount = 9;
            b.ParkShare = 0.2f;
            b.LandmarkCount = 1;
        }),
        _ => new CityFixture(),
    };

    /// <summary>
    /// Walks the tree depth first and writes one line per object with its path, pose and part
    /// capacity, or −1 where there is no CityPartsModel. Lists are compared in order, so the order
    /// of children has to repeat as well.
    /// </summary>
    private static List<string> Snapshot(SceneObject obj, List<string>? into = null)
    {
        into ??= new List<string>();
        var t = obj.Transform;
        var parts = obj.GetComponent<CityPartsModel>()?.MaxParts ?? -1;
        into.Add($"{obj.Path} {t.Position} {t.Rotation} {parts}");
        foreach (var child in t.Children)
        {
            Snapshot(child.SceneObject, into);
        }

        return into;
    }

    [Fact]
    public void The_same_seed_builds_the_same_city_and_another_seed_a_different_one()
    {
        using var a = new CityFixture();
        using var b = new CityFixture();
        using var c = new CityFixture(x => x.Seed = 8);

        var first = Snapshot(a.Builder.SceneObject);
        Assert.Equal(first, Snapshot(b.Builder.SceneObject));
        // The snapshot includes the city's root object, which ObjectCount leaves out.
        Assert.Equal(a.Builder.ObjectCount + 1, first.Count);
        Assert.NotEqual(first, Snapshot(c.Builder.SceneObject));
    }

    [Fact]
    public void The_default_city_stays_within_its_object_budget()
    {
        using var city = new CityFixture();
        var b = city.Builder;
        var parts = new List<CityPartsModel>();
        b.SceneObject.GetComponentsInChildren(parts);
        // Cars are not CityPartsModels, so each is put down as 24 parts: 100 cars add 2400. The
        // sum is only printed; the limits below are on objects.
        var partCount = parts.Sum(p => p.MaxParts) + ((b.ParkedCars.Count + b.TrafficCars.Count) * 24);
        output.WriteLine($"objects {b.ObjectCount}, buildings {b.Buildings.Count}, parked cars {b.ParkedCars.Count}, "
            + $"moving cars {b.TrafficCars.Count}, parts up to {partCount}, built in {b.BuildMilliseconds:F1} ms");

        // The lower limit matters as well: a builder that leaves most of the city out would
        // otherwise stay within budget.
        Assert.InRange(b.ObjectCount, 300, 3000);
        Assert.True(b.Buildings.Count > 200, $"{b.Buildings.Count} buildings");
        Assert.Equal(24, b.TrafficCars.Count);
        Assert.True(b.ParkedCars.Count > 100, $"{b.ParkedCars.Count} parked cars");
    }

    [Theory]
    [MemberData(nameof(Cities))]
    public void Every_building_stands_inside_one_block_and_off_the_streets(string which)
    {
        using var city = Make(which);
        var layout = city.Layout;
        var colliders = new List<BoxCollider>();
        foreach (var building in city.Builder.Buildings)
        {
            // One list serves all the buildings, so it is emptied first; the check for a collider
            // must speak of this building alone.
            colliders.Clear();
            building.GetComponents(colliders);
            Assert.NotEmpty(colliders);
            foreach (var box in colliders)
            {
                var bounds = box.Bounds;
                // The block is found from the centre of the box, and then both corners have to lie
                // in that same block, so a box reaching into a neighbour fails.
                Assert.True(layout.TryGetBlock(bounds.Center.X, bounds.Center.Z, out var i, out var j), $"{building.Path} is not on a block");
                layout.BlockRect(i, j, out var min, out var max);
                // The block's corners are Vector2, so their Y is compared with world Z.
                Assert.True(bounds.Min.X >= min.X && bounds.Max.X <= max.X && bounds.Min.Z >= min.Y && bounds.Max.Z <= max.Y,
                    $"{building.Path} {bounds} leaves its block {min}..{max}");
                Assert.False(layout.IsOnStreet(bounds.Min.X, bounds.Min.Z) || layout.IsOnStreet(bounds.Max.X, bounds.Max.Z));
                // The base has to be more than 0.1 above street level, where the cars stand, and
                // the box at least 5 high.
                Assert.True(bounds.Min.Y > 0.1f && bounds.Max.Y >= bounds.Min.Y + 5f, $"{building.Path} {bounds}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Cities))]
    public void Parked_cars_stand_by_the_kerb_clear_of_buildings_lanes_and_each_other(string which)
    {
        using var city = Make(which);
        var layout = city.Layout;
        var buildings = new List<Bounds>();
        foreach (var building in city.Builder.Buildings)
        {
            buildings.Add(building.GetComponent<BoxCollider>()!.Bounds);
        }

        var footprints = new List<Vector2[]>();
        foreach (var car in city.Builder.ParkedCars)
        {
            var p = car.Transform.Position;
            Assert.Equal(0f, p.Y, 3);
            Assert.NotNull(car.GetComponent<CarModel>());
            Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
            var corners = CityFixture.Footprint(car);
            foreach (var c in corners)
            {
                // Every corner is tested and not the centre, so a car that overhangs the kerb is
                // found.
                Assert.True(layout.IsOnStreet(c.X, c.Y), $"{car.Path} corner {c} is off the street");
            }

            var bounds = car.GetComponent<BoxCollider>()!.Bounds;
            Assert.DoesNotContain(buildings, b => b.Intersects(bounds));

            // In the parking strip: farther from the street's centre line than any driving car reaches.
            var centre = layout.NearestStreetCentre(new Vector2(p.X, p.Z));
            // The nearest point on the centre line lies straight across the street, so this
            // distance is how far to the side the car stands.
            var lateral = Vector2.Distance(centre, new Vector2(p.X, p.Z));
            Assert.InRange(lateral, layout.LaneOffset + 1.9f, layout.HalfStreet);
            footprints.Add(corners);
        }

        // Without a parked car all the loops here would pass without testing anything.
        Assert.NotEmpty(footprints);
        for (var a = 0; a < footprints.Count; a++)
        {
            // Starts after a so that each pair is tested once and no car against itself.
            // Footprints that just touch count as overlapping, since Overlap needs a real gap to
            // tell them apart.
            for (var b = a + 1; b < footprints.Count; b++)
            {
                Assert.False(CityFixture.Overlap(footprints[a], footprints[b]), $"parked cars {a} and {b} overlap");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Cities))]
    public void The_anchors_exist_and_stand_where_their_names_say(string which)
    {
        using var city = Make(which);
        var b = city.Builder;
        var layout = city.Layout;
        var parks = 0;
        var towers = 0;
        for (var i = 0; i < layout.BlocksX; i++)
        {
            for (var j = 0; j < layout.BlocksZ; j++)
            {
                parks += b.KindOf(i, j) == CityBlockKind.Park ? 1 : 0;
                towers += b.KindOf(i, j) == CityBlockKind.Landmark ? 1 : 0;
            }
        }

        // The names below are made from these counts, so at least one of each kind is needed for
        // the park and tower anchors to be tested.
        Assert.True(parks > 0 && towers > 0);
        var names = new List<string> { "Center", "Plaza", "Harbour", "SouthGate", "EastGate", "WestGate" };
        names.AddRange(Enumerable.Range(1, parks).Select(n => $"Park{n}"));
        names.AddRange(Enumerable.Range(1, towers).SelectMany(n => new[] { $"Tower{n}", $"Tower{n}Roof" }));
        // Both lists are sorted, so order does not matter, but a missing, extra or repeated name
        // fails. Two parks and one tower give ten: the six fixed names, Park1, Park2, Tower1 and
        // Tower1Roof.
        Assert.Equal(names.Order(), b.Anchors.Select(a => a.Name).Order());

        var buildings = b.Buildings.Select(x => x.GetComponent<BoxCollider>()!.Bounds).ToList();
        foreach (var name in names)
        {
            var anchor = city.Runtime.Objects.FindByPath($"/City/Anchors/{name}");
            Assert.NotNull(anchor);
            var p = anchor.Transform.Position;
            // Roof anchors stand on top of a building on purpose, so they are left out here and
            // checked against their tower below.
            if (!name.EndsWith("Roof", StringComparison.Ordinal))
            {
                // Raised by 0.5 because building boxes start a little above the ground; a point at
                // ground level could pass underneath the one it stands in.
                Assert.DoesNotContain(buildings, x => x.Contains(p + new Vector3(0, 0.5f, 0)));
            }
        }

        foreach (var gate in new[] { "Center", "SouthGate", "EastGate", "WestGate" })
        {
            var p = b.GetAnchor(gate)!.Transform.Position;
            Assert.True(layout.IsOnStreet(p.X, p.Z), gate);
        }

        // The harbour lies outside the grid, beyond its low-z edge.
        Assert.True(b.GetAnchor("Harbour")!.Transform.Position.Z < layout.MinZ);
        for (var n = 1; n <= towers; n++)
        {
            var roof = b.GetAnchor($"Tower{n}Roof")!.Transform.Position;
            var tower = b.Buildings.Single(x => x.Name == $"Tower{n}");
            var colliders = new List<BoxCollider>();
            tower.GetComponents(colliders);
            // A tower may be made of several boxes, so the roof is the highest top among them.
            Assert.Equal(colliders.Max(c => c.Bounds.Max.Y), roof.Y, 3);
            // Half a unit below the anchor there has to be a box, so the anchor stands on the
            // tower and not beside a narrower upper part.
            Assert.Contains(colliders, c => c.Bounds.Contains(roof - new Vector3(0, 0.5f, 0)));
        }
    }

    [Fact]
    public void A_free_street_point_is_on_a_street_and_clear_of_cars()
    {
        // With parked cars at full density free places are scarcest.
        using var city = new CityFixture(b => b.ParkedCarDensity = 1f);
        var b = city.Builder;
        var layout = city.Layout;
        // Starting points that are themselves taken or off the street: a building, a parked car, a
        // moving car, a spot far outside the city and the plaza.
        var probes = new List<Vector3>
        {
            b.Buildings[17].Transform.Position,
            b.ParkedCars[5].Transform.Position,
            b.TrafficCars[3].Transform.Position,
            new(5000f, 0f, -5000f),
            b.GetAnchor("Plaza")!.Transform.Position,
        };
        foreach (var probe in probes)
        {
            var p = b.FindFreeStreetPoint(probe, 3f);
            Assert.True(layout.IsOnStreet(p.X, p.Z), $"{p} from {probe}");
            // Distances run to the car's centre, so 5.5 is the clearance of 3 asked for plus 2.5
            // for the car's own body.
            Assert.DoesNotContain(b.ParkedCars, c => Vector3.Distance(c.Transform.Position, p) < 5.5f);
            Assert.DoesNotContain(b.TrafficCars, c => Vector3.Distance(c.Transform.Position, p) < 5.5f);
            // The result has to stay near the starting point, except for the one at x = 5000,
            // which has no street within 60.
            Assert.True(Vector3.Distance(p, probe) < 60f || probe.X > 1000f, $"{p} is far from {probe}");
        }
    }
}
