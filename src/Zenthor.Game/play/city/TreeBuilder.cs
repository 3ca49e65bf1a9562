using System.Numerics;
using Zenthor.Engine;
using static Zenthor.Game.Play.City.CityBuildContext;

namespace Zenthor.Game.Play.City;

/// <summary>The kinds of tree the city plants, each its own silhouette.</summary>
public enum TreeKind
{
    /// <summary>A round crown of two lobes on a brown trunk.</summary>
    Broadleaf,

    /// <summary>Tiers of dark cones.</summary>
    Conifer,

    /// <summary>A tall narrow crown.</summary>
    Poplar,

    /// <summary>A pale thin trunk under a light, loose crown.</summary>
    Birch,

    /// <summary>A low clump with no trunk to see.</summary>
    Bush,
}

/// <summary>
/// Trees made of a few primitives (one to three crown parts and a trunk), of several kinds and
/// sizes, for the parks, the square and the pavements; merged into the block's model like the
/// rest of its furniture.
/// </summary>
internal static class TreeBuilder
{
    private static readonly Color Bark = new(0.36f, 0.26f, 0.18f);
    private static readonly Color BirchBark = new(0.86f, 0.84f, 0.78f);

    /// <summary>
    /// A tree of <paramref name="kind"/> standing on <paramref name="bottom"/>, <paramref name="crown"/>
    /// metres across (its height follows its kind), its leaves <paramref name="leaf"/>; <paramref name="lean"/>
    /// (−1..1) sets which way its second lobe or top sits, so no two look cut from one mould.
    /// </summary>
    public static void Tree(PartList parts, Vector3 bottom, TreeKind kind, float crown, Color leaf, float lean)
    {
        var side = new Vector3(MathF.Cos(lean * MathF.PI), 0, MathF.Sin(lean * MathF.PI));
        switch (kind)
        {
            case TreeKind.Conifer:
                parts.Cylinder(bottom, 0.35f, 1.6f, Bark);
                var dark = Shade(leaf, 0.75f);
                parts.Cone(bottom + new Vector3(0, 1.0f, 0), crown, crown * 1.3f, dark);
                parts.Cone(bottom + new Vector3(0, 1.0f + (crown * 0.8f), 0), crown * 0.7f, crown * 1.1f, Shade(dark, 1.08f));
                break;
            case TreeKind.Poplar:
                parts.Cylinder(bottom, 0.32f, 2.2f, Bark);
                parts.Sphere(bottom + new Vector3(0, 1.6f + (crown * 1.2f), 0), new Vector3(crown * 0.6f, crown * 2.6f, crown * 0.6f), Shade(leaf, 0.9f));
                break;
            case TreeKind.Birch:
                parts.Cylinder(bottom, 0.22f, 3.4f, BirchBark);
                var light = new Color(MathF.Min(1f, leaf.R * 1.35f), MathF.Min(1f, leaf.G * 1.25f), leaf.B, leaf.A);
                parts.Sphere(bottom + new Vector3(0, 3.0f + (crown * 0.35f), 0), new Vector3(crown * 0.8f, crown, crown * 0.8f), light);
                parts.Sphere(bottom + (side * crown * 0.3f) + new Vector3(0, 2.6f + (crown * 0.2f), 0), new Vector3(crown * 0.55f), Shade(light, 0.92f));
                break;
            case TreeKind.Bush:
                parts.Sphere(bottom + new Vector3(0, crown * 0.3f, 0), new Vector3(crown, crown * 0.7f, crown), Shade(leaf, 0.85f));
                break;
            default:
                parts.Cylinder(bottom, 0.4f, 2.2f, Bark);
                parts.Sphere(bottom + new Vector3(0, 2f + (crown * 0.4f), 0), new Vector3(crown, crown * 0.9f, crown), leaf);
                parts.Sphere(bottom + (side * crown * 0.32f) + new Vector3(0, 1.8f + (crown * 0.3f), 0), new Vector3(crown * 0.65f), Shade(leaf, 0.88f));
                break;
        }
    }
}
