using Zenthor.Engine;

namespace Zenthor.Game.Play.Fight;

/// <summary>Which voice a character grunts, cries and falls with: "hero", "thug", "brute", "gunner" or "boss".</summary>
public sealed class CharacterVoice : Component
{
    public string voice = "thug";

    // The clips' names, made once so that a fight makes no garbage.
    private string? _grunt;
    private string? _hurt;
    private string? _beaten;

    [RuntimeOnly]
    public string Grunt => _grunt ??= "voice_" + voice + "_grunt";

    [RuntimeOnly]
    public string Hurt => _hurt ??= "voice_" + voice + "_hurt";

    [RuntimeOnly]
    public string Beaten => _beaten ??= "voice_" + voice + "_beaten";

    // Made as the level loads, so a crew that comes out mid-fight makes no garbage.
    protected override void Prepare()
    {
        _ = Grunt;
        _ = Hurt;
        _ = Beaten;
    }
}
