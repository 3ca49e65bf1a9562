using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// How the scene's walkable grid is baked. A scene without one is baked with these defaults.
/// </summary>
public sealed class NavigationSettings : Component
{
    /// <summary>Side of one grid cell in metres.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>
    /// A grid side never holds more cells than this; a bigger area gets coarser cells, so a huge
    /// ground plane cannot make the bake or the searches slow.
    /// </summary>
    public int MaxCellsPerSide { get; set; } = 1024;

    /// <summary>Centre of the baked area; with a zero <see cref="BoundsSize"/> the area covers every static collider.</summary>
    public Vector3 BoundsCenter { get; set; }

    /// <summary>Size of the baked area (X and Z are used); zero means "fit the static colliders".</summary>
    public Vector3 BoundsSize { get; set; }

    /// <summary>Obstacles are grown by this radius so that agents keep clear of walls.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Agents are this tall: obstacles entirely above it (bridges, awnings) do not block.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>The highest step between neighbouring cells an agent walks up or down.</summary>
    public float MaxStepHeight { get; set; } = 0.4f;

    /// <summary>Nodes one path search may expand in total before it settles for the closest point found.</summary>
    public int MaxNodesPerSearch { get; set; } = 200_000;

    /// <summary>Nodes expanded per frame over all agents; a longer search carries on next frame.</summary>
    public int NodesPerFrame { get; set; } = 4_000;
}
