namespace Zenthor.Engine;

/// <summary>
/// Asks for a section of a music piece when its object becomes active: a screen's own music.
/// The same piece carries on across scenes and only changes section, on its bar line.
/// </summary>
public sealed class MusicTrack : Component
{
    public string Piece { get; set; } = "";
    public string Section { get; set; } = "";

    protected internal override void OnEnable()
    {
        if (Piece.Length > 0)
        {
            Runtime.Audio.Music.Play(Piece, Section);
        }
    }
}
