namespace Zenthor.Game.Play.City;

/// <summary>
/// The city's one stream of random numbers: every piece of the builder draws from it in the
/// same order, so a seed always builds the same city.
/// </summary>
internal sealed class CityRandom(int seed)
{
    private readonly Random _rng = new(seed);

    public int Next(int maxExclusive) => _rng.Next(maxExclusive);

    public double NextDouble() => _rng.NextDouble();

    public float Range(float a, float b) => a + ((float)_rng.NextDouble() * (b - a));

    public bool Chance(float p) => _rng.NextDouble() < p;

    public T Pick<T>(T[] items, T fallback) => items.Length == 0 ? fallback : items[_rng.Next(items.Length)];

    public void Shuffle<T>(List<T> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var k = _rng.Next(i + 1);
            (list[i], list[k]) = (list[k], list[i]);
        }
    }
}
