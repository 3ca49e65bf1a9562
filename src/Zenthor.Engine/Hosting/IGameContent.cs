using System.Reflection;

namespace Zenthor.Engine;

/// <summary>What a game brings to the engine: its component types and the content it makes at start.</summary>
public interface IGameContent
{
    /// <summary>Assemblies whose components scene files may name.</summary>
    IReadOnlyList<Assembly> ComponentAssemblies { get; }

    /// <summary>Registers sprites, sounds, animation controllers and the like before the first scene loads.</summary>
    void Register(Runtime runtime, HostOptions options);

    /// <summary>Rules about what the content means, which the content check runs over all scenes loaded together.</summary>
    IReadOnlyList<IContentRule> ContentRules => [];

    /// <summary>The scene to start at: the options may ask for a level directly.</summary>
    string? ChooseStartScene(Runtime runtime, HostOptions options);
}
