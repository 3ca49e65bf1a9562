using Zenthor.Engine;

namespace Zenthor.Game.Rules;

/// <summary>Every rule the content check runs over the game's scenes; a new rule is one class and one line here.</summary>
public static class ContentRules
{
    public static IReadOnlyList<IContentRule> All { get; } =
    [
        new LevelCountRule(),
        new OneLevelSettingRule(),
        new EnemyTargetRule(),
        new ExtraObjectiveRule(),
        new TimeOfDayRule(),
        new MusicRule(),
        new SoundClipRule(),
        new CharacterClipsRule(),
    ];
}
