/*
 * Checks the textures and lighting that code generates for the city, by building them and
 * measuring the raw pixels or settings that come back. FacadeAtlas, CloudNoise and SignAtlas
 * return flat arrays, so the tests work out pixel offsets themselves and count or compare values
 * against loose bounds, not stored images. The time-of-day tests check that names and values
 * convert both ways and that applying a time changes a SceneEnvironment. No state is shared
 * between the tests.
 */
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Rendering;

/// <summary>The textures the city is painted with by code: repeatable from their seed, and windows that are windows.</summary>
public sealed class CityTexturesTests
{
    [Fact]
    public void The_same_seed_paints_the_same_pixels_and_another_seed_other_ones()
    {
        // Assert.Equal compares the arrays element by element, so two separate builds must agree
        // in content, not be the same object.
        Assert.Equal(FacadeAtlas.Build(7), FacadeAtlas.Build(7));
        Assert.NotEqual(FacadeAtlas.Build(7), FacadeAtlas.Build(8));
        Assert.Equal(CloudNoise.Build(3), CloudNoise.Build(3));
        Assert.NotEqual(CloudNoise.Build(3), CloudNoise.Build(4));
    }

    public static TheoryData<SurfaceMaterial, float, float> GlassShares => new()
    {
        // A curtain wall is mostly glass; a walk-up mostly brick.
        { SurfaceMaterial.GlassTower, 0.6f, 0.9f },
        { SurfaceMaterial.BrickWalkUp, 0.15f, 0.4f },
        { SurfaceMaterial.Office, 0.35f, 0.6f },
        { SurfaceMaterial.Apartment, 0.2f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(GlassShares))]
    public void Each_kind_has_framed_windows_in_its_own_tile(SurfaceMaterial kind, float leastGlass, float mostGlass)
    {
        var pixels = FacadeAtlas.Build(1);
        // Tiles count from 0 while the kinds used here count from 1, so a kind of value 2 reads
        // tile 1.
        var tile = ((int)kind) - 1;
        int glass = 0, frame = 0, wall = 0;
        for (var y = 0; y < FacadeAtlas.TileSize; y++)
        {
            for (var x = 0; x < FacadeAtlas.TileSize; x++)
            {
                // The atlas is one tile wide with the tiles stacked downwards, four bytes to a
                // pixel. The first pixel of tile 1 is therefore at TileSize * TileSize * 4.
                var i = ((((tile * FacadeAtlas.TileSize) + y) * FacadeAtlas.TileSize) + x) * 4;
                // Green marks glass and is tested first, so a pixel high in both green and blue
                // counts as glass; blue alone marks frame, and the remainder is wall.
                if (pixels[i + 1] > 128)
                {
                    glass++;
                }
                else if (pixels[i + 2] > 128)
                {
                    frame++;
                }
                else
                {
                    wall++;
                }
            }
        }

        var all = (float)(FacadeAtlas.TileSize * FacadeAtlas.TileSize);
        Assert.InRange(glass / all, leastGlass, mostGlass);
        Assert.True(frame > 0, $"{kind} has no frame round its glass");
        Assert.True(wall + frame > 0.1f * all, $"{kind} is all glass");
    }

    [Fact]
    public void The_cloud_noise_tiles_across_its_edges()
    {
        var n = CloudNoise.Build(5);
        var s = CloudNoise.Size;
        // The last column runs on into the first as smoothly as any two neighbours do.
        var seam = 0;
        var inner = 0;
        for (var y = 0; y < s; y++)
        {
            // Compares the two ends of a row and keeps the worst step over the rows.
            seam = Math.Max(seam, Math.Abs(n[(y * s) + s - 1] - n[y * s]));
            // Columns 100 and 101 stand for an ordinary pair of neighbours, which needs a Size
            // above 101.
            inner = Math.Max(inner, Math.Abs(n[(y * s) + 100] - n[(y * s) + 101]));
        }

        Assert.True(seam <= inner + 4, $"seam {seam} against {inner} inside");
        var min = 255;
        var max = 0;
        foreach (var b in n)
        {
            min = Math.Min(min, b);
            max = Math.Max(max, b);
        }

        Assert.True(max - min > 80, "the noise is flat");
    }

    [Theory]
    [InlineData("dawn", TimeOfDay.Dawn)]
    [InlineData("day", TimeOfDay.Day)]
    [InlineData("dusk", TimeOfDay.Dusk)]
    [InlineData("night", TimeOfDay.Night)]
    public void A_time_of_day_reads_back_from_its_name(string name, TimeOfDay time)
    {
        Assert.True(TimeOfDayNames.TryParse(name, out var read));
        Assert.Equal(time, read);
        Assert.Equal(name, TimeOfDayNames.NameOf(time));
    }

    [Theory]
    [InlineData("Night")]
    [InlineData("noon")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unknown_time_of_day_does_not_read(string? name)
    {
        Assert.False(TimeOfDayNames.TryParse(name, out _));
    }

    [Fact]
    public void The_night_lights_the_windows_and_lamps_and_the_day_does_not()
    {
        var env = new SceneEnvironment();
        TimeOfDayLight.For(TimeOfDay.Night).ApplyTo(env, null);
        Assert.True(env.WindowLight > 0.3f && env.LampLight > 0.5f);
        // Read before the day is applied, because the same environment is then overwritten.
        var night = env.SkyTop;
        TimeOfDayLight.For(TimeOfDay.Day).ApplyTo(env, null);
        Assert.Equal(0f, env.WindowLight);
        Assert.Equal(0f, env.LampLight);
        Assert.True(env.SkyTop.B > night.B + 0.3f);
    }

    [Fact]
    public void The_sign_atlas_paints_each_plate_its_own_text_the_same_every_time()
    {
        var green = new Color(0.1f, 0.4f, 0.2f);
        var white = new Color(1f, 1f, 1f);
        SignPlate[] plates = [new("ARDEN AVE", green, white), new("ARDEN AVE", green, white), new("ROWAN ST", green, white)];
        var pixels = SignAtlas.Build(plates);
        Assert.Equal(pixels, SignAtlas.Build(plates));
        // One plate row is PlatePixels lines of the atlas's full Width, so row r starts at r *
        // bytes.
        var bytes = SignAtlas.PlatePixels * SignAtlas.Width * 4;
        byte[] Row(int r) => pixels.AsSpan(r * bytes, bytes).ToArray();
        Assert.Equal(Row(0), Row(1));
        Assert.NotEqual(Row(0), Row(2));

        // Ink only inside the plate's middle band, within its border; none on a row without a plate.
        var ink = 0;
        for (var y = 0; y < SignAtlas.PlatePixels; y++)
        {
            for (var x = 0; x < SignAtlas.PlateWidth; x++)
            {
                var i = ((y * SignAtlas.Width) + x) * 4;
                var white255 = pixels[i] == 255 && pixels[i + 1] == 255;
                var border = x < 3 || y < 3 || x >= SignAtlas.PlateWidth - 3 || y >= SignAtlas.PlatePixels - 3;
                if (white255 && !border)
                {
                    ink++;
                    // Lettering keeps one line further in than the border test, which would
                    // already allow y from 3 to PlatePixels - 4.
                    Assert.InRange(y, 4, SignAtlas.PlatePixels - 5);
                }
            }
        }

        Assert.True(ink > 300, $"{ink} pixels of ink");
        // Three plates fill rows 0 to 2, so row 3 is the first empty one and must be zero
        // throughout, alpha included.
        Assert.All(pixels.AsSpan(3 * bytes, bytes).ToArray(), b => Assert.Equal(0, b));
        Assert.Throws<ArgumentException>(() => SignAtlas.Build(Enumerable.Repeat(plates[0], SignAtlas.Rows + 1).ToArray()));
    }
}
