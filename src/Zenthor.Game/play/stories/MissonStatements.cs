using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Stories;

/// <summary>Types the briefing of the level in play, letter by letter with a tick, when the instruction panel first shows.</summary>
public sealed class MissonStatements : Component
{
    /// <summary>The level in play, 1-based.</summary>
    [RuntimeOnly]
    public int currentLevel;

    /// <summary>The statement of level i at index i − 1.</summary>
    public string[] missionStatements = [];

    /// <summary>Seconds between two letters.</summary>
    public float letterPause = 0.1f;

    [RuntimeOnly]
    public TextLabel? textcomp;

    public AudioSource? tik;

    private readonly Typewriter _typewriter = new();

    protected override void Awake()
    {
        currentLevel = Runtime.SavedState.GetInt(SavedKeys.CurrentLevel, 1);
        textcomp = GetComponent<TextLabel>() ?? GetComponentInChildren<TextLabel>();
        var index = currentLevel - 1;
        if (textcomp is null || (uint)index >= (uint)missionStatements.Length)
        {
            // A level without a statement leaves the briefing untyped.
            return;
        }

        StartRoutine(_typewriter.Type(missionStatements[index], textcomp, tik, letterPause, Time));
    }
}
