using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.City;

namespace Zenthor.Game.Tests.City;

/// <summary>The street-name signs at the crossings and the bus stops: each names the street it stands on, and reads.</summary>
public sealed class StreetSignTests
{
    /// <summary>A sign face of the built city, where it stands in the world and which way it runs.</summary>
    private readonly record struct Face(string Text, Vector3 Centre, Vector3 Size);

    private static List<Face> Faces(CityFixture city)
    {
        var models = new List<CityPartsModel>();
        city.Builder.SceneObject.GetComponentsInChildren(models);
        var faces = new List<Face>();
        foreach (var model in models)
        {
            foreach (var part in model.Parts)
            {
                if (StreetNames.TextOf(part.Material) is not { } text)
                {
                    continue;
                }

                var world = part.Local * model.Transform.LocalToWorld;
                var size = new Vector3(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
                faces.Add(new Face(text, world.Translation, size));
            }
        }

        return faces;
    }

    [Fact]
    public void The_names_are_unique_written_in_the_sign_font_and_fit_a_plate()
    {
        var names = StreetNames.Avenues.Concat(StreetNames.Streets).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.True(StreetNames.Plates.Length <= SignAtlas.Rows, $"{StreetNames.Plates.Length} plates for {SignAtlas.Rows} rows");
        foreach (var plate in StreetNames.Plates)
        {
            Assert.All(plate.Text, c => Assert.True(SignFont.Has(c), $"'{c}' of \"{plate.Text}\" has no glyph"));
            // Two pixels a font cell at the least, or the name blurs at pavement distance.
            Assert.True(SignAtlas.ScaleFor(plate.Text) >= 2, $"\"{plate.Text}\" is too long for a plate");
        }
    }

    [Theory]
    [MemberData(nameof(CityFixture.Grids), MemberType = typeof(CityFixture))]
    public void Every_crossing_has_one_plate_along_each_street_naming_it_and_placed_to_read(int seed, int blocks, float blockSize, float streetWidth, float pavement, int landmarks)
    {
        using var city = CityFixture.Grid(seed, blocks, blockSize, streetWidth, pavement, landmarks);
        var l = city.Layout;
        var plates = Faces(city).Where(f => f.Text != StreetNames.BusStop).ToList();
        Assert.Equal((l.BlocksX + 1) * (l.BlocksZ + 1) * 2, plates.Count);
        Assert.Equal(plates.Count, city.Builder.SignCount);

        var seen = new HashSet<(int, int, bool)>();
        foreach (var p in plates)
        {
            var alongX = p.Size.X > p.Size.Z;
            var i = (int)MathF.Round((p.Centre.X - l.StreetX(0)) / l.Pitch);
            var j = (int)MathF.Round((p.Centre.Z - l.StreetZ(0)) / l.Pitch);
            Assert.True(seen.Add((i, j, alongX)), $"two plates along the same street at crossing ({i}, {j})");
            // A plate along X names the street it runs along, the one at z = StreetZ(j); one along Z the avenue.
            Assert.Equal(alongX ? StreetNames.Street(j) : StreetNames.Avenue(i), p.Text);
            // At a corner of its crossing: within a post's step and a plate's length of the kerbs.
            var reach = l.HalfStreet + 4f;
            Assert.True(MathF.Abs(p.Centre.X - l.StreetX(i)) < reach && MathF.Abs(p.Centre.Z - l.StreetZ(j)) < reach, $"\"{p.Text}\" at {p.Centre} is far from its crossing");
            AssertReads(p);
        }
    }

    [Fact]
    public void Bus_stops_stand_on_the_pavement_of_the_main_streets_and_carry_their_plate()
    {
        using var city = new CityFixture();
        var l = city.Layout;
        var stops = city.Builder.BusStops;
        Assert.True(stops.Count >= 10, $"{stops.Count} bus stops");
        var mainAvenue = StreetNames.Avenue(BusStopBuilder.MainAvenue(l));
        var mainStreet = StreetNames.Street(BusStopBuilder.MainStreet(l));
        var plates = Faces(city).Where(f => f.Text == StreetNames.BusStop).ToList();
        Assert.Equal(stops.Count, plates.Count);
        foreach (var stop in stops)
        {
            Assert.Contains(stop.Street, new[] { mainAvenue, mainStreet });
            Assert.True(l.TryGetBlock(stop.Position.X, stop.Position.Z, out _, out _), $"the stop at {stop.Position} is not on a pavement");
            var kerb = stop.Street == mainAvenue ? MathF.Abs(stop.Position.X - l.StreetX(BusStopBuilder.MainAvenue(l))) : MathF.Abs(stop.Position.Z - l.StreetZ(BusStopBuilder.MainStreet(l)));
            Assert.InRange(kerb - l.HalfStreet, 0f, l.PavementWidth);
            Assert.Contains(plates, p => Vector2.Distance(new Vector2(p.Centre.X, p.Centre.Z), new Vector2(stop.Position.X, stop.Position.Z)) < 1.2f);
        }

        Assert.All(plates, AssertReads);
    }

    // The face is mapped by where it stands: its start on a whole plate length, its bottom on a plate row.
    private static void AssertReads(Face p)
    {
        var alongX = p.Size.X > p.Size.Z;
        var start = (alongX ? p.Centre.X : p.Centre.Z) - (SignAtlas.PlateLength * 0.5f);
        var onLength = start / SignAtlas.PlateLength;
        Assert.True(MathF.Abs(onLength - MathF.Round(onLength)) < 1e-3f, $"\"{p.Text}\" starts at {start}, off the plate grid");
        Assert.Equal(SignAtlas.PlateLength, alongX ? p.Size.X : p.Size.Z, 3);
        Assert.Equal(SignAtlas.PlateHeight, p.Size.Y, 3);
        var row = (p.Centre.Y - (SignAtlas.PlateHeight * 0.5f) - SignAtlas.PlateBottom) / SignAtlas.PlatePitch;
        Assert.True(MathF.Abs(row - MathF.Round(row)) < 1e-3f && row > -0.5f, $"\"{p.Text}\" has its bottom at {p.Centre.Y - (SignAtlas.PlateHeight * 0.5f)}, off the plate rows");
    }
}
