using Zenthor.Characters.Combat;
using Zenthor.Engine;

namespace Zenthor.Game.Play.Fight;

/// <summary>
/// Which voice a character grunts, cries and falls with: "hero", "thug", "brute", "gunner" or
/// "boss". An enemy barks as it spots the hero and goes for him.
/// </summary>
public sealed class CharacterVoice : Component
{
    public string voice = "thug";

    // The clips' names, made once so that a fight makes no garbage.
    private string? _grunt;
    private string? _hurt;
    private string? _beaten;
    private string? _bark;
    private EnemyAI? _enemy;
    private FightVoices? _voices;
    private EnemyState _state;

    [RuntimeOnly]
    public string Grunt => _grunt ??= "voice_" + voice + "_grunt";

    [RuntimeOnly]
    public string Hurt => _hurt ??= "voice_" + voice + "_hurt";

    [RuntimeOnly]
    public string Beaten => _beaten ??= "voice_" + voice + "_beaten";

    [RuntimeOnly]
    public string Bark => _bark ??= "voice_" + voice + "_bark";

    // Made as the level loads, so a crew that comes out mid-fight makes no garbage.
    protected override void Prepare()
    {
        _ = Grunt;
        _ = Hurt;
        _ = Beaten;
        _ = Bark;
    }

    protected override void Start()
    {
        _enemy = GetComponent<EnemyAI>();
        _state = _enemy?.State ?? EnemyState.Patrol;
    }

    protected override void Update()
    {
        if (_enemy is null)
        {
            return;
        }

        var state = _enemy.State;
        if (state == EnemyState.Chase && _state == EnemyState.Patrol)
        {
            // Found once, when the first enemy spots the hero, and kept.
            _voices ??= Runtime.Objects.FindComponent<FightVoices>();
            _voices?.BarkFrom(this);
        }

        _state = state;
    }
}
