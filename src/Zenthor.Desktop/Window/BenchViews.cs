using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// What a window bench looks at (--bench-view): "fight", the game's own camera behind the hero
/// through his fights in the street; "street", held down the long street at eye height; "air",
/// held over the city from the air. The same seed gives the same run in each.
/// </summary>
internal static class BenchViews
{
    /// <summary>The game option that carries the view.</summary>
    public const string Option = "bench-view";

    public const string Fight = "fight";

    public static readonly string[] Names = [Fight, "street", "air"];

    /// <summary>The view a bench was asked for: "fight" unless another was named.</summary>
    public static string Of(HostOptions options) => options.GameOptions.TryGetValue(Option, out var view) ? view : Fight;

    /// <summary>The camera held for the bench's view, or null for the game's own.</summary>
    public static ViewPin? Pin(HostOptions options) => Of(options) switch
    {
        "street" => new ViewPin(new Vector3(0, 1.8f, 250), new Vector3(0, 1.5f, -300)),
        "air" => new ViewPin(new Vector3(150, 160, 330), Vector3.Zero),
        _ => null,
    };
}
