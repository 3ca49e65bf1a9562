namespace Zenthor.Game.Play.City;

/// <summary>What fills a city block.</summary>
public enum CityBlockKind
{
    Buildings,
    Landmark,
    Park,
    Plaza,
}
