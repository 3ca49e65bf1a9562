using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>
/// The ground floor of a building's sides that face a street: a row of shops, each with a door and
/// an awning or a sign of its own colour over its window. A few boxes per shop, merged into
/// the building's own model, so they add no object and no draw call.
/// </summary>
internal static class StreetFrontBuilder
{
    /// <summary>Shops narrower than this share a front.</summary>
    public const float ShopWidth = 7f;

    private static readonly Color[] ShopColors =
    [
        new(0.75f, 0.18f, 0.16f), new(0.16f, 0.45f, 0.3f), new(0.2f, 0.3f, 0.62f),
        new(0.85f, 0.6f, 0.15f), new(0.5f, 0.22f, 0.5f), new(0.9f, 0.88f, 0.82f),
    ];

    /// <summary>
    /// Adds the shop fronts of one side of a building of footprint <paramref name="w"/> × <paramref name="d"/>
    /// centred on the model's origin; <paramref name="normal"/> is the side's outward axis (±X or ±Z).
    /// The pick of colours and awnings comes from <paramref name="pick"/>, not the city's stream, so the
    /// rest of the city is the same with or without them.
    /// </summary>
    public static void Side(PartList parts, Vector2 normal, float w, float d, Color doorColor, Random pick)
    {
        var alongX = normal.Y != 0;
        var length = alongX ? w : d;
        var half = alongX ? d * 0.5f : w * 0.5f;
        var along = new Vector2(-normal.Y, normal.X);
        var shops = Math.Max(1, (int)(length / ShopWidth));
        var shop = length / shops;

        // A box on this side: centre `s` along it, `out` from the wall face, bottom at `y`.
        void Box(float s, float outward, float y, float width, float height, float depth, Color color, SurfaceMaterial material = SurfaceMaterial.Plain)
        {
            var c = (along * s) + (normal * (half + outward));
            var size = alongX ? new Vector3(width, height, depth) : new Vector3(depth, height, width);
            parts.Box(new Vector3(c.X, y + (height * 0.5f), c.Y), size, color);
            parts.Mark(material);
        }

        for (var k = 0; k < shops; k++)
        {
            var start = (-length * 0.5f) + (k * shop);
            var door = start + MathF.Min(1.3f, shop * 0.25f) + (pick.Next(2) * (shop - (2f * MathF.Min(1.3f, shop * 0.25f))));
            Box(door, 0.1f, 0f, MathF.Min(1.3f, shop * 0.3f), 2.4f, 0.2f, doorColor);

            var color = ShopColors[pick.Next(ShopColors.Length)];
            if (pick.Next(3) != 0)
            {
                // An awning over the window, standing out over the pavement.
                Box(start + (shop * 0.5f), 0.65f, 2.95f, shop - 0.7f, 0.14f, 1.3f, color);
            }
            else
            {
                // A sign, lit after dark.
                Box(start + (shop * 0.5f), 0.12f, 2.75f, shop - 0.9f, 0.5f, 0.12f, color, SurfaceMaterial.Lamp);
            }
        }
    }
}
