namespace Zenthor.Game;

/// <summary>What fills a city block.</summary>
public enum CityBlockKind
{
    Buildings,
    Landmark,
    Park,
    Plaza,
}
