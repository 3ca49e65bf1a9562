/*
 * Compares what each building is drawn with, in world space, against two rectangles: its collider
 * as the walls and its block as the line of the kerb. Parts are first held to the kerb, then the
 * doors among them are counted per wall, and the counts are matched with how far each wall is from
 * the kerb. The arrays of distances, door counts and overhangs share one order of sides, west,
 * east, north, south, and must keep it together.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Game.Tests.City;

public sealed class StreetFrontTests
{
    /// <summary>
    /// Every side of a building that looks onto a street has doors standing on the pavement in front
    /// of its wall; sides that face a neighbour have none; and nothing a building is drawn with
    /// (awnings included) reaches over the kerb into the street.
    /// </summary>
    [Theory]
    [MemberData(nameof(CityFixture.Grids), MemberType = typeof(CityFixture))]
    public void Street_sides_have_doors_on_the_pavement_and_nothing_overhangs_the_street(int seed, int blocks, float blockSize, float streetWidth, float pavement, int landmarks)
    {
        using var city = CityFixture.Grid(seed, blocks, blockSize, streetWidth, pavement, landmarks);
        var layout = city.Layout;
        var door = city.Builder.DoorColor;
        var streetSides = 0;
        foreach (var building in city.Builder.Buildings)
        {
            // The walls come from the collider, not from the drawn parts, so doors and awnings
            // that stick out don't move them.
            var wall = building.GetComponent<BoxCollider>()!.Bounds;
            Assert.True(layout.TryGetBlock(wall.Center.X, wall.Center.Z, out var i, out var j));
            // These corners are flat vectors: their Y holds the world's Z.
            layout.BlockRect(i, j, out var min, out var max);
            // Distance from each wall (west, east, north, south) to the kerb in front of it.
            Span<float> toKerb = [wall.Min.X - min.X, max.X - wall.Max.X, wall.Min.Z - min.Y, max.Y - wall.Max.Z];
            Span<int> doors = [0, 0, 0, 0];
            var toWorld = building.Transform.LocalToWorld;
            foreach (var part in building.GetComponent<CityPartsModel>()!.Parts)
            {
                var m = part.Local * toWorld;
                var c = m.Translation;
                // Half the size of the upright box round a part of unit size, whichever way it is
                // turned. A part 2 m wide, 1 m high and 0.2 m deep, turned a quarter about Y,
                // gives (0.1, 0.5, 1).
                var e = new Vector3(
                    MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
                    MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
                    MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)) * 0.5f;
                Assert.True(c.X - e.X >= min.X - 0.01f && c.X + e.X <= max.X + 0.01f && c.Z - e.Z >= min.Y - 0.01f && c.Z + e.Z <= max.Y + 0.01f,
                    $"{building.Path}: a part at {c} reaches past the kerb of its block {min}..{max}");
                // Colour alone tells a door, so another part painted in DoorColor would be held to
                // the rules below as well.
                if (part.Color != door)
                {
                    continue;
                }

                Assert.Equal(0.15f, c.Y - e.Y, 3); // on the pavement
                // How far the part reaches beyond each wall: with the west wall at 10 and a door
                // from 9.9, the west entry is 0.1. A side it doesn't pass is zero or negative.
                Span<float> outside = [wall.Min.X - (c.X - e.X), (c.X + e.X) - wall.Max.X, wall.Min.Z - (c.Z - e.Z), (c.Z + e.Z) - wall.Max.Z];
                var side = -1;
                for (var s = 0; s < 4; s++)
                {
                    if (outside[s] > 0f)
                    {
                        Assert.True(side < 0, $"{building.Path}: a door at {c} sticks out of two walls");
                        side = s;
                    }
                }

                Assert.True(side >= 0, $"{building.Path}: a door at {c} is inside the building");
                Assert.InRange(outside[side], 0.05f, 0.5f);
                doors[side]++;
            }

            for (var s = 0; s < 4; s++)
            {
                // A metre of slack lets a wall stand back a little: with a pavement of 3 m, a wall
                // 3.5 m from the kerb faces the street and one at 12 m doesn't.
                var facesStreet = toKerb[s] <= pavement + 1f;
                streetSides += facesStreet ? 1 : 0;
                Assert.True(facesStreet == doors[s] > 0, $"{building.Path}: side {s}, {toKerb[s]:F1} m from the kerb, has {doors[s]} doors");
            }
        }

        // Keeps the loop from passing on nothing: a city without buildings fails here, and so does
        // one averaging a single street side per building.
        Assert.True(streetSides > city.Builder.Buildings.Count, $"{streetSides} street sides on {city.Builder.Buildings.Count} buildings");
    }
}
