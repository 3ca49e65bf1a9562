using Zenthor.Engine;

namespace Zenthor.Game.Shared;

/// <summary>
/// Whether this run shows the developer's controls (<c>--dev</c>): the controls that open levels,
/// grant heroes or wipe progress without playing. A player's run never shows them.
/// </summary>
public sealed class DevMode
{
    private DevMode()
    {
    }

    public static bool IsOn(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Extensions.Get<DevMode>() is not null;
    }

    public static void Register(Runtime runtime, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        if (options.GameOptions.ContainsKey(GameOptionNames.Dev))
        {
            runtime.Extensions.Set(new DevMode());
            runtime.Log.Info("dev: the developer's controls are shown");
        }
    }
}
