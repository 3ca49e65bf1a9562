using Zenthor.Engine;

namespace Zenthor.Game.Levels;

/// <summary>The music piece a level plays (a file under assets/music, by its name).</summary>
public sealed class LevelMusic : Component
{
    /// <summary>The piece, by its file's name: "harbour", "downtown", ...</summary>
    public string piece = "";
}
