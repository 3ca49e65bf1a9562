using Zenthor.Engine;
using Zenthor.Game.Levels;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Rules;

/// <summary>
/// The music reads and is named right: every music file is sound, every level names a piece
/// that is there and has the calm and fight sections the mission switches between, and every
/// screen's music names a piece and a section that are there.
/// </summary>
public sealed class MusicRule : IContentRule
{
    private static readonly string[] Screens = [SceneNames.MainMenu, SceneNames.LevelSelection, SceneNames.Shop, SceneNames.Gameplay, SceneNames.Ending];

    public void Check(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        var folder = Path.Combine(check.AssetsDirectory, "music");
        var errors = new List<string>();
        MusicFile.ReadFolder(folder, errors);
        foreach (var error in errors)
        {
            // The reader names the file by its full path; the check names files within the assets.
            var relative = error.StartsWith(folder, StringComparison.Ordinal) ? "music" + error[folder.Length..].Replace('\\', '/') : error;
            var colon = relative.IndexOf(": ", StringComparison.Ordinal);
            check.Problem(colon > 0 ? relative[..colon] : "music", colon > 0 ? relative[(colon + 2)..] : relative);
        }

        var music = check.Runtime.Audio.Music;
        foreach (var level in LevelRoots.Of(check))
        {
            if (level.GetComponent<LevelMusic>() is not { } named)
            {
                check.Problem(level, "names no music piece: give its root a LevelMusic with the piece");
                continue;
            }

            if (music.FindPiece(named.piece) is not { } piece)
            {
                check.Problem(named, nameof(LevelMusic.piece), $"no music piece \"{named.piece}\" (there are {Known(music)})");
                continue;
            }

            foreach (var section in (string[])["calm", "fight", "victory", "failure"])
            {
                if (!piece.Sections.ContainsKey(section))
                {
                    check.Problem(named, nameof(LevelMusic.piece), $"the piece \"{piece.Name}\" has no {section} section, which a mission plays");
                }
            }
        }

        foreach (var scene in Screens)
        {
            foreach (var root in check.Roots(scene))
            {
                var tracks = new List<MusicTrack>();
                root.GetComponentsInChildren(tracks, includeInactive: true);
                foreach (var track in tracks)
                {
                    if (music.FindPiece(track.Piece) is not { } piece)
                    {
                        check.Problem(track, nameof(MusicTrack.Piece), $"no music piece \"{track.Piece}\" (there are {Known(music)})");
                    }
                    else if (piece.Find(track.Section) is null)
                    {
                        check.Problem(track, nameof(MusicTrack.Section), $"the piece \"{piece.Name}\" has no section \"{track.Section}\" (it has {string.Join(", ", piece.Sections.Keys.Order(StringComparer.Ordinal))})");
                    }
                }
            }
        }
    }

    private static string Known(MusicPlayer music) => string.Join(", ", music.PieceNames.Order(StringComparer.Ordinal));
}
