using System.Numerics;
using Zenthor.Engine;
using static Zenthor.Game.Play.City.CityBuildContext;

namespace Zenthor.Game.Play.City;

/// <summary>
/// The bus stops along the city's two main streets (the avenue and the street through its
/// middle): on every block side along them, on alternate sides of the road, a shelter with a
/// roof, a glass back, a lit advert at one end and a bench, and beside it a post with the
/// blue "BUS STOP" plate. Fixed parts of the block's model, like the lamps: no object, no
/// collider, nothing drawn apart.
/// </summary>
public static class BusStopBuilder
{
    private const float Length = 3.6f;
    private const float Depth = 1.4f;
    private const float Height = 2.5f;

    /// <summary>Where along its block side a shelter's middle stands, clear of the lamps, trees and props.</summary>
    private const float Along = -4.5f;

    /// <summary>The avenue and street whose block sides have stops: the ones through the middle of the grid.</summary>
    public static int MainAvenue(CityLayout l) => l.BlocksX / 2;

    public static int MainStreet(CityLayout l) => l.BlocksZ / 2;

    /// <summary>Adds the stops of block (i, j), if it lies along a main street, to its parts (block space).</summary>
    internal static void Build(CityBuildContext city, PartList parts, int i, int j)
    {
        var l = city.Layout;
        var avenue = MainAvenue(l);
        var street = MainStreet(l);
        // Alternate blocks take the stop on the far side of the road, so they are spread both ways.
        if (i == avenue && j % 2 == 0)
        {
            Stop(city, parts, i, j, new Vector2(-1, 0));
        }
        else if (i == avenue - 1 && j % 2 == 1)
        {
            Stop(city, parts, i, j, new Vector2(1, 0));
        }

        if (j == street && i % 2 == 1)
        {
            Stop(city, parts, i, j, new Vector2(0, -1));
        }
        else if (j == street - 1 && i % 2 == 0)
        {
            Stop(city, parts, i, j, new Vector2(0, 1));
        }
    }

    /// <summary>A stop on the side of block (i, j) whose outward normal is <paramref name="n"/>.</summary>
    private static void Stop(CityBuildContext city, PartList parts, int i, int j, Vector2 n)
    {
        var l = city.Layout;
        var half = l.BlockSize * 0.5f;
        var a = new Vector2(-n.Y, n.X);
        var y = PavementHeight;
        Vector3 At(float along, float fromKerb, float up) => new((n.X * (half - fromKerb)) + (a.X * along), y + up, (n.Y * (half - fromKerb)) + (a.Y * along));
        Vector3 Oriented(float alongSize, float height, float acrossSize) => a.X != 0 ? new Vector3(alongSize, height, acrossSize) : new Vector3(acrossSize, height, alongSize);

        var metal = new Color(0.3f, 0.33f, 0.36f);
        var glass = new Color(0.62f, 0.72f, 0.76f);
        var middle = 1.0f + (Depth * 0.5f);
        var back = 1.0f + Depth;

        // Posts at the four corners, the roof over them and a glass back on the building's side.
        for (var end = -1; end <= 1; end += 2)
        {
            for (var side = 0; side < 2; side++)
            {
                var from = side == 0 ? 1.05f : back - 0.05f;
                parts.Box(At(Along + (end * ((Length * 0.5f) - 0.05f)), from, Height * 0.5f), Oriented(0.08f, Height, 0.08f), metal);
            }
        }

        parts.Box(At(Along, middle, Height + 0.06f), Oriented(Length + 0.3f, 0.12f, Depth + 0.3f), metal);
        parts.Box(At(Along, back - 0.05f, 1.35f), Oriented(Length - 0.1f, 2.1f, 0.04f), glass);
        parts.Mark(SurfaceMaterial.ShopWindow);

        // An advert panel at the end the traffic comes from, lit after dark.
        var advert = (i + j) % 2 == 0 ? new Color(0.95f, 0.62f, 0.16f) : new Color(0.88f, 0.2f, 0.3f);
        parts.Box(At(Along + ((Length * 0.5f) - 0.05f), middle, 1.3f), Oriented(0.1f, 1.8f, Depth - 0.2f), advert);
        parts.Mark(SurfaceMaterial.Lamp);

        // The bench under the roof.
        var wood = new Color(0.45f, 0.3f, 0.18f);
        parts.Box(At(Along, back - 0.35f, 0.45f), Oriented(Length - 0.8f, 0.07f, 0.45f), wood);
        parts.Box(At(Along, back - 0.15f, 0.75f), Oriented(Length - 0.8f, 0.4f, 0.05f), wood);
        for (var end = -1; end <= 1; end += 2)
        {
            parts.Box(At(Along + (end * ((Length * 0.5f) - 0.7f)), back - 0.35f, 0.21f), Oriented(0.06f, 0.42f, 0.4f), metal);
        }

        // The stop's post by the kerb, its blue plate along the street.
        var post = At(Along - (Length * 0.5f) - 1.2f, 0.45f, 0f);
        var top = SignAtlas.PlateBottom + SignAtlas.PlateHeight + 0.1f;
        parts.Box(new Vector3(post.X, (y + top) * 0.5f, post.Z), new Vector3(0.1f, top - y, 0.1f), metal);
        var origin = l.BlockCenter(i, j);
        StreetSignBuilder.Plate(parts, new Vector2(post.X, post.Z), origin, alongX: a.X != 0, n, 0, StreetNames.BusStopSign, new Color(0.1f, 0.24f, 0.58f));

        var name = a.X != 0 ? StreetNames.Street(n.Y > 0 ? j + 1 : j) : StreetNames.Avenue(n.X > 0 ? i + 1 : i);
        var world = origin + new Vector2(post.X, post.Z);
        city.BusStops.Add(new BusStop(name, new Vector3(world.X, PavementHeight, world.Y)));
    }
}

/// <summary>A bus stop of the city: the street it stands on and where its post is (city space).</summary>
public readonly record struct BusStop(string Street, Vector3 Position);
