using Zenthor.Engine;

namespace Zenthor.Game.Levels;

/// <summary>A level's title, written into the instruction panel when the level becomes active.</summary>
public sealed class LevelInfo : Component
{
    /// <summary>What the mission is about, as the player reads it before starting.</summary>
    public string title = "";

    /// <summary>The instruction panel's text that shows the title.</summary>
    public TextLabel? statement;

    protected override void Awake()
    {
        if (statement is not null && title.Length > 0)
        {
            statement.Text = title;
        }
    }
}
