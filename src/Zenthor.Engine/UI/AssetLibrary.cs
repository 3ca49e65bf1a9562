/*
 * Files each asset under its concrete type and name, so a sprite and a sound may share a name.
 */
namespace Zenthor.Engine;

/// <summary>Shared resources by name: sprites, textures, sounds, animation controllers. Scene files name them.</summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<(Type, string), IAsset> _assets = new();

    /// <summary>
    /// Adding the same type and name again replaces the earlier asset.
    /// </summary>
    public void Add(string name, IAsset asset) => _assets[(asset.GetType(), name)] = asset;

    /// <summary>
    /// Matches the exact type; an asset isn't found through its base type or interface.
    /// </summary>
    public T? Find<T>(string name) where T : class, IAsset => _assets.TryGetValue((typeof(T), name), out var a) ? (T)a : null;

    public IAsset? Find(Type type, string name) => _assets.TryGetValue((type, name), out var a) ? a : null;

    /// <summary>
    /// Reads the live keys lazily, so adding a new name mid-loop makes the next step throw.
    /// </summary>
    public IEnumerable<string> Names(Type type)
    {
        foreach (var key in _assets.Keys)
        {
            if (key.Item1 == type)
            {
                yield return key.Item2;
            }
        }
    }
}
