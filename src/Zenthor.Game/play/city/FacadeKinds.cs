using Zenthor.Engine;
using static Zenthor.Game.Play.City.CityBuildContext;

namespace Zenthor.Game.Play.City;

/// <summary>
/// Which kind of building stands where, so the kinds differ at a glance: glass towers downtown,
/// offices in between, brick walk-ups and apartments on the low streets; and the wall colours
/// that suit each kind.
/// </summary>
internal static class FacadeKinds
{
    private static readonly Color[] Bricks =
    [
        new(0.56f, 0.28f, 0.2f), new(0.64f, 0.34f, 0.24f), new(0.48f, 0.24f, 0.2f), new(0.62f, 0.46f, 0.36f),
    ];

    private static readonly Color[] Plasters =
    [
        new(0.86f, 0.8f, 0.66f), new(0.78f, 0.66f, 0.58f), new(0.7f, 0.76f, 0.72f), new(0.88f, 0.86f, 0.82f), new(0.8f, 0.7f, 0.5f),
    ];

    public static SurfaceMaterial Pick(float height, Random style)
    {
        var roll = style.NextDouble();
        if (height >= 48f)
        {
            return roll < 0.7 ? SurfaceMaterial.GlassTower : SurfaceMaterial.Office;
        }

        if (height >= 22f)
        {
            return roll < 0.55 ? SurfaceMaterial.Office : roll < 0.7 ? SurfaceMaterial.GlassTower : SurfaceMaterial.Apartment;
        }

        return roll < 0.55 ? SurfaceMaterial.BrickWalkUp : SurfaceMaterial.Apartment;
    }

    /// <summary>The wall colour of a building of <paramref name="kind"/>: the city's own for offices, brick or plaster for the low streets, the glass's for a curtain wall.</summary>
    public static Color BodyColor(SurfaceMaterial kind, Color body, Color glass, Random style) => kind switch
    {
        SurfaceMaterial.BrickWalkUp => Bricks[style.Next(Bricks.Length)],
        SurfaceMaterial.Apartment => Plasters[style.Next(Plasters.Length)],
        SurfaceMaterial.GlassTower => Shade(glass, 1.5f),
        _ => body,
    };
}
