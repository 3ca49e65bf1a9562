namespace Zenthor.Engine;

public enum NavPathStatus
{
    /// <summary>No path: nothing asked, or no walkable cell near the start.</summary>
    Invalid,

    /// <summary>The path reaches the destination (or the free cell nearest to it).</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point closest to it.</summary>
    Partial,
}
