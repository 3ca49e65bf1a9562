namespace Zenthor.Characters;

/// <summary>Names this assembly for reflection (the scene loader's component lookup).</summary>
public static class CharactersAssemblyMarker;
