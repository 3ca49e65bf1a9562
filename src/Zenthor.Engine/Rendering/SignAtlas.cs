namespace Zenthor.Engine;

/// <summary>What one sign of the city says, and its colours.</summary>
public readonly record struct SignPlate(string Text, Color Background, Color Ink);

/// <summary>
/// The faces of the city's signs (street names, bus stops), painted by code in <see cref="SignFont"/>:
/// one plate a row, stacked from the bottom up, each a coloured panel with a light border and its
/// text centred on it. A sign part's material is <see cref="SurfaceMaterial.Sign"/> plus its row.
///
/// A sign's face is mapped by where it stands in the world, as a facade is, so a plate needs no
/// texture coordinates: its along-the-street start lies on a multiple of <see cref="PlateLength"/>
/// and its bottom on <see cref="PlateBottom"/> plus a multiple of <see cref="PlatePitch"/>.
/// </summary>
public static class SignAtlas
{
    public const int Rows = 32;
    public const int PlateWidth = 256;
    public const int PlatePixels = 40;
    public const int Width = PlateWidth;
    public const int Height = PlatePixels * Rows;

    /// <summary>A plate's length and height in metres (the texture's shape: 256 by 40).</summary>
    public const float PlateLength = 2f;

    public const float PlateHeight = PlateLength * PlatePixels / PlateWidth;

    /// <summary>The lowest plate's bottom above the city's ground, and the spacing of stacked plates.</summary>
    public const float PlateBottom = 2.8f;

    public const float PlatePitch = 0.36f;

    private const int Border = 3;

    /// <summary>The atlas's pixels, RGBA, row by row from the bottom of the first plate; rows past the plates are blank.</summary>
    public static byte[] Build(IReadOnlyList<SignPlate> plates)
    {
        ArgumentNullException.ThrowIfNull(plates);
        if (plates.Count > Rows)
        {
            throw new ArgumentException($"the sign atlas holds {Rows} plates, not {plates.Count}", nameof(plates));
        }

        var pixels = new byte[Width * Height * 4];
        for (var r = 0; r < plates.Count; r++)
        {
            Paint(pixels, r, plates[r]);
        }

        return pixels;
    }

    /// <summary>The whole-number scale of the font cells that fits the text on a plate, at most 4 pixels a cell.</summary>
    public static int ScaleFor(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var cells = Math.Max(1, (text.Length * (SignFont.Columns + 1)) - 1);
        return Math.Clamp((PlateWidth - (4 * Border)) / cells, 1, 4);
    }

    private static void Paint(byte[] pixels, int row, SignPlate plate)
    {
        var light = new Color(0.94f, 0.94f, 0.92f);
        for (var y = 0; y < PlatePixels; y++)
        {
            for (var x = 0; x < PlateWidth; x++)
            {
                var edge = x < Border || y < Border || x >= PlateWidth - Border || y >= PlatePixels - Border;
                Set(pixels, row, x, y, edge ? light : plate.Background);
            }
        }

        var text = plate.Text;
        var s = ScaleFor(text);
        var width = ((text.Length * (SignFont.Columns + 1)) - 1) * s;
        var left = (PlateWidth - width) / 2;
        var top = (PlatePixels + (SignFont.Rows * s)) / 2;
        for (var k = 0; k < text.Length; k++)
        {
            var c = char.ToUpperInvariant(text[k]);
            for (var gy = 0; gy < SignFont.Rows; gy++)
            {
                for (var gx = 0; gx < SignFont.Columns; gx++)
                {
                    if (!SignFont.Ink(c, gx, gy))
                    {
                        continue;
                    }

                    for (var dy = 0; dy < s; dy++)
                    {
                        for (var dx = 0; dx < s; dx++)
                        {
                            // Glyph rows run down from the top; the atlas's rows run up.
                            Set(pixels, row, left + (((k * (SignFont.Columns + 1)) + gx) * s) + dx, top - 1 - ((gy * s) + dy), plate.Ink);
                        }
                    }
                }
            }
        }
    }

    private static void Set(byte[] pixels, int row, int x, int y, Color c)
    {
        if ((uint)x >= PlateWidth || (uint)y >= PlatePixels)
        {
            return;
        }

        var i = ((((row * PlatePixels) + y) * Width) + x) * 4;
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = 255;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
