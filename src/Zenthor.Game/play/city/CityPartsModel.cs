using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>
/// A fixed set of posed primitives drawn as one object: a building with its window bands and roof
/// details, or the pavement and street furniture of a block. The parts are made once by the city
/// builder; drawing copies them.
/// </summary>
public sealed class CityPartsModel : Component, IPartsModel
{
    private ModelPart[] _parts = [];

    /// <summary>Box around all parts in the object's local space, for culling.</summary>
    [RuntimeOnly]
    public Bounds LocalBounds => Summary.LocalBounds;

    [RuntimeOnly]
    public PartsSummary Summary { get; private set; } = new([]);

    public int MaxParts => _parts.Length;

    /// <summary>Parts are only ever replaced whole.</summary>
    public bool Unchanging => true;

    public int PartsVersion { get; private set; }

    public ReadOnlySpan<ModelPart> Parts => _parts;

    public void SetParts(ModelPart[] parts)
    {
        _parts = parts;
        Summary = new PartsSummary(parts);
        PartsVersion++;
    }

    public int GetParts(Span<ModelPart> parts)
    {
        var n = Math.Min(parts.Length, _parts.Length);
        _parts.AsSpan(0, n).CopyTo(parts);
        return n;
    }
}
