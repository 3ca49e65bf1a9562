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

    public void Register(Runtime runtime, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        GameContent.Register(runtime);
        // Controllers described in files; those made in code are registered by their owners.
        var animation = Path.Combine(options.AssetsDirectory, "animation");
        if (Directory.Exists(animation))
        {
            AnimatorControllerReader.LoadFolder(runtime.Assets, animation);
        }
    }

    public string? ChooseStartScene(Runtime runtime, HostOptions options) => null;
}
