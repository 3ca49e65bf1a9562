namespace Zenthor.Engine;

/// <summary>
/// The windows of the city's facades, painted by code: one square tile per facade kind, stacked
/// from the bottom up in the order of <see cref="SurfaceMaterial"/> (glass tower, brick walk-up,
/// office, apartment). A tile is one bay of one floor, bottom row first, and repeats along a wall.
/// Its channels are masks rather than colours, so one tile serves every building of its kind:
/// R the brightness (0..2 as 0..255) of whatever the pixel shows, G the glass of the window,
/// B the window's frame, sill or mullion, A 255. The same seed paints the same pixels.
/// </summary>
public static class FacadeAtlas
{
    public const int TileSize = 64;

    /// <summary>How many facade kinds the atlas holds (glass tower to apartment).</summary>
    public const int Kinds = 4;

    public const int Width = TileSize;
    public const int Height = TileSize * Kinds;

    /// <summary>The size on a wall, in metres, of one tile of a kind: one bay's width and one floor's height.</summary>
    public static (float Bay, float Floor) CellOf(SurfaceMaterial kind) => kind switch
    {
        SurfaceMaterial.GlassTower => (1.7f, 3.4f),
        SurfaceMaterial.BrickWalkUp => (3.0f, 3.2f),
        SurfaceMaterial.Office => (3.4f, 3.6f),
        SurfaceMaterial.Apartment => (3.2f, 3.0f),
        _ => (3f, 3.4f),
    };

    /// <summary>The atlas's pixels, RGBA, row by row from the bottom of the first tile.</summary>
    public static byte[] Build(int seed)
    {
        var pixels = new byte[Width * Height * 4];
        for (var k = 0; k < Kinds; k++)
        {
            var tile = new Tile(pixels, k, seed);
            switch ((SurfaceMaterial)(k + 1))
            {
                case SurfaceMaterial.GlassTower:
                    PaintGlassTower(tile);
                    break;
                case SurfaceMaterial.BrickWalkUp:
                    PaintBrick(tile);
                    break;
                case SurfaceMaterial.Office:
                    PaintOffice(tile);
                    break;
                default:
                    PaintApartment(tile);
                    break;
            }
        }

        return pixels;
    }

    // Curtain wall: a dark spandrel panel at the floor's foot, glass above it, thin mullions at the bay's edges.
    private static void PaintGlassTower(Tile t)
    {
        for (var y = 0; y < TileSize; y++)
        {
            for (var x = 0; x < TileSize; x++)
            {
                var mullion = x < 3 || x >= TileSize - 3;
                var transom = y >= 10 && y < 13;
                if (mullion || transom)
                {
                    t.Set(x, y, 1.05f, 0f, 1f);
                }
                else if (y < 10)
                {
                    t.Set(x, y, 0.55f + t.Noise(x, y, 0.06f), 0f, 0f);
                }
                else
                {
                    t.Set(x, y, Streak(x, y), 1f, 0f);
                }
            }
        }
    }

    // Walk-up: staggered bricks with mortar, one sash window with a stone sill and lintel.
    private static void PaintBrick(Tile t)
    {
        const int course = 5;
        const int brick = 12;
        for (var y = 0; y < TileSize; y++)
        {
            for (var x = 0; x < TileSize; x++)
            {
                var row = y / course;
                var shifted = x + ((row & 1) * (brick / 2));
                var mortar = y % course == 0 || shifted % brick == 0;
                var shade = mortar ? 1.45f : 0.9f + (0.22f * t.Hash(shifted / brick, row)) + t.Noise(x, y, 0.05f);
                t.Set(x, y, shade, 0f, mortar ? 0.25f : 0f);
            }
        }

        Window(t, 20, 44, 14, 52, frame: 2, sill: true, bar: true);
    }

    // Office: a ribbon of glass across the whole bay between concrete bands, mullions at the bay's edges.
    private static void PaintOffice(Tile t)
    {
        for (var y = 0; y < TileSize; y++)
        {
            for (var x = 0; x < TileSize; x++)
            {
                var glass = y >= 20 && y < 54;
                var mullion = x < 2 || x >= TileSize - 2;
                if (glass && !mullion)
                {
                    t.Set(x, y, Streak(x, y), 1f, 0f);
                }
                else if (glass || y == 18 || y == 19)
                {
                    t.Set(x, y, 0.8f, 0f, 1f);
                }
                else
                {
                    t.Set(x, y, 1.05f + t.Noise(x, y, 0.08f), 0f, 0f);
                }
            }
        }
    }

    // Apartment: plaster, a window with a white frame, a sill and a low balcony rail.
    private static void PaintApartment(Tile t)
    {
        for (var y = 0; y < TileSize; y++)
        {
            for (var x = 0; x < TileSize; x++)
            {
                t.Set(x, y, 1.0f + t.Noise(x, y, 0.1f), 0f, 0f);
            }
        }

        Window(t, 16, 48, 16, 54, frame: 2, sill: true, bar: false);
        for (var x = 12; x < 52; x++)
        {
            for (var y = 14; y < 30; y++)
            {
                // The rail: a top bar and balusters every four pixels, dark over the glass behind.
                if (y >= 27 || (x % 4 == 0))
                {
                    t.Set(x, y, 0.45f, 0f, 0f);
                }
            }
        }
    }

    // A framed window of glass from (x0, y0) to (x1, y1), with a sill below it and, for a sash window, a middle bar.
    private static void Window(Tile t, int x0, int x1, int y0, int y1, int frame, bool sill, bool bar)
    {
        for (var y = y0 - frame; y < y1 + frame; y++)
        {
            for (var x = x0 - frame; x < x1 + frame; x++)
            {
                var inside = x >= x0 && x < x1 && y >= y0 && y < y1;
                var middle = bar && Math.Abs(y - ((y0 + y1) / 2)) < 1;
                if (inside && !middle)
                {
                    t.Set(x, y, Streak(x, y), 1f, 0f);
                }
                else
                {
                    t.Set(x, y, 1.1f, 0f, 1f);
                }
            }
        }

        if (sill)
        {
            for (var y = y0 - frame - 3; y < y0 - frame; y++)
            {
                for (var x = x0 - frame - 3; x < x1 + frame + 3; x++)
                {
                    t.Set(x, y, y == y0 - frame - 3 ? 0.7f : 1.2f, 0f, 1f);
                }
            }
        }
    }

    // The sky's reflection in a pane: brighter towards the top, with a soft diagonal sheen.
    private static float Streak(int x, int y)
    {
        var diagonal = ((x + y) % 48) / 48f;
        var sheen = diagonal is > 0.15f and < 0.3f ? 0.18f : 0f;
        return 0.75f + (0.35f * y / TileSize) + sheen;
    }

    private readonly struct Tile(byte[] pixels, int kind, int seed)
    {
        public void Set(int x, int y, float brightness, float glass, float frame)
        {
            if ((uint)x >= TileSize || (uint)y >= TileSize)
            {
                return;
            }

            var i = ((((kind * TileSize) + y) * TileSize) + x) * 4;
            pixels[i] = ToByte(brightness * 0.5f);
            pixels[i + 1] = ToByte(glass);
            pixels[i + 2] = ToByte(frame);
            pixels[i + 3] = 255;
        }

        /// <summary>A number in [0, 1) that depends only on the seed, the kind and (a, b).</summary>
        public float Hash(int a, int b) => (PaintHash.Mix((uint)seed, (uint)kind, (uint)a, (uint)b) & 0xFFFFFF) / 16777216f;

        /// <summary>Grain of ± <paramref name="amount"/> for a pixel.</summary>
        public float Noise(int x, int y, float amount) => (Hash(x + 1000, y + 1000) - 0.5f) * 2f * amount;

        private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
