using System.Reflection;
using Zenthor.Engine;

namespace Zenthor.Game;

/// <summary>The game as the engine sees it: its component assemblies, its content, its first scene.</summary>
public sealed class ZenthorGame : IGameContent
{
    public IReadOnlyList<Assembly> ComponentAssemblies { get; } =
    [
        typeof(Runtime).Assembly,
        typeof(Characters.CharactersAssemblyMarker).Assembly,
        typeof(Ads.AdsAssemblyMarker).Assembly,
        typeof(ZenthorGame).Assembly,
    ];

    public void Register(Runtime runtime, HostOptions options) => GameContent.Register(runtime);

    public string? ChooseStartScene(Runtime runtime, HostOptions options) => null;
}
