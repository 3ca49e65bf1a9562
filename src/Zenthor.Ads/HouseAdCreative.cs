namespace Zenthor.Ads;

/// <summary>One house ad: what it promotes, how long it runs and the art the renderer draws for it.</summary>
public sealed class HouseAdCreative
{
    public required string Id { get; init; }
    public required AdKind Kind { get; init; }

    /// <summary>How long a full-screen ad runs; a banner shows until hidden.</summary>
    public double Seconds { get; init; } = 15;

    public required string Headline { get; init; }
    public string Body { get; init; } = "";

    /// <summary>The text of the ad's call to action.</summary>
    public string Action { get; init; } = "";

    /// <summary>Name of the picture (a sprite of the game's) drawn as the ad's art.</summary>
    public string Art { get; init; } = "";

    /// <summary>The ad's accent colour, "#rrggbb".</summary>
    public string Accent { get; init; } = "#f2b233";

    private Zenthor.Engine.Color? _accentColor;

    /// <summary>The accent colour read once, so that drawing the ad every frame reads no text.</summary>
    public Zenthor.Engine.Color AccentColor => _accentColor ??= Zenthor.Engine.Color.TryParseHex(Accent, out var c) ? c : new Zenthor.Engine.Color(0.95f, 0.7f, 0.2f);
}
