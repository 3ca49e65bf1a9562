using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Game.Tests.City;

public sealed class RoadMarkingTests
{
    /// <summary>
    /// Every white bar laid across a lane is a stop line: it sits in the half of the street whose
    /// traffic drives towards the crossing next to it (traffic keeps the kerb on its right), and it
    /// never reaches over the centre line into the lane that leaves the crossing.
    /// </summary>
    [Theory]
    [MemberData(nameof(CityFixture.Grids), MemberType = typeof(CityFixture))]
    public void Stop_lines_lie_only_across_the_lane_that_arrives_at_a_crossing(int seed, int blocks, float blockSize, float streetWidth, float pavement, int landmarks)
    {
        using var city = CityFixture.Grid(seed, blocks, blockSize, streetWidth, pavement, landmarks);
        var layout = city.Layout;
        var marking = city.Builder.MarkingColor;
        var checkedLines = 0;
        foreach (var street in StreetModels(city.Builder.SceneObject))
        {
            var toWorld = street.Transform.LocalToWorld;
            foreach (var part in street.GetComponent<CityPartsModel>()!.Parts)
            {
                if (part.Color != marking)
                {
                    continue;
                }

                var m = part.Local * toWorld;
                var sizeX = new Vector3(m.M11, m.M12, m.M13).Length();
                var sizeZ = new Vector3(m.M31, m.M32, m.M33).Length();
                var p = new Vector2(m.M41, m.M43);
                var centre = layout.NearestStreetCentre(p, out var runsAlongZ);
                var alongX = !runsAlongZ;
                // A bar is "across" when it is longer across its street than along it.
                var across = alongX ? sizeZ : sizeX;
                var along = alongX ? sizeX : sizeZ;
                if (across <= 1f || along >= across)
                {
                    continue;
                }

                checkedLines++;
                var offset = p - centre;
                var side = alongX ? offset.Y : offset.X;
                Assert.True(MathF.Abs(side) - (across * 0.5f) >= -0.01f,
                    $"{street.Name}: bar at {p} ({across:F1} m across) crosses the centre line");

                // The crossing it stands by, and the heading of the traffic that arrives there.
                var crossing = alongX ? NearestLine(p.X, layout.StreetX, layout.BlocksX) : NearestLine(p.Y, layout.StreetZ, layout.BlocksZ);
                var toward = MathF.Sign(crossing - (alongX ? p.X : p.Y));
                var heading = alongX ? new Vector2(toward, 0) : new Vector2(0, toward);
                var right = new Vector2(-heading.Y, heading.X);
                Assert.True(Vector2.Dot(offset, right) > 0f,
                    $"{street.Name}: stop line at {p} lies across the lane that leaves the crossing at {crossing}");
            }
        }

        Assert.Equal((blocks + 1) * blocks * 2 * 2, checkedLines);
    }

    private static float NearestLine(float v, Func<int, float> line, int count)
    {
        var best = line(0);
        for (var k = 1; k <= count; k++)
        {
            if (MathF.Abs(line(k) - v) < MathF.Abs(best - v))
            {
                best = line(k);
            }
        }

        return best;
    }

    private static List<SceneObject> StreetModels(SceneObject root)
    {
        var found = new List<SceneObject>();
        Collect(root, found);
        return found;

        static void Collect(SceneObject obj, List<SceneObject> into)
        {
            if ((obj.Name.StartsWith("StreetX", StringComparison.Ordinal) || obj.Name.StartsWith("StreetZ", StringComparison.Ordinal))
                && obj.GetComponent<CityPartsModel>() is not null)
            {
                into.Add(obj);
            }

            foreach (var child in obj.Transform.Children)
            {
                Collect(child.SceneObject, into);
            }
        }
    }
}
