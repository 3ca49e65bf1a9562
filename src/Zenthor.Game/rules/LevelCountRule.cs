using Zenthor.Engine;
using Zenthor.Game.Flow;
using Zenthor.Game.Levels;
using Zenthor.Game.Play;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Rules;

/// <summary>
/// The level files, the gameplay scene's level list and the level grid's icons tell of the same
/// levels: level N is scenes/levels/LevelNN.json, the Nth entry of the mission controller's
/// <c>level</c> list and the Nth icon of the grid. A level written but not listed, or listed but
/// not drawn on the grid, is a level no player can reach.
/// </summary>
public sealed class LevelCountRule : IContentRule
{
    public void Check(ContentCheck check)
    {
        var catalogue = LevelCatalogue.Read(check.AssetsDirectory);
        foreach (var stray in catalogue.Strays)
        {
            check.Problem(stray, $"level files are numbered from 1 without gaps; this one comes after a gap (the levels run from 1 to {catalogue.Count})");
        }

        if (check.Find<GameController>(SceneNames.Gameplay) is { } controller)
        {
            var roots = controller.level;
            if (roots.Count != catalogue.Count)
            {
                check.Problem(controller, nameof(GameController.level), $"lists {roots.Count} levels, but {LevelCatalogue.Folder} holds {catalogue.Count} level files; list each level's root once, in order");
            }

            for (var i = 0; i < roots.Count && i < catalogue.Count; i++)
            {
                var origin = roots[i].Origin?.Replace('\\', '/');
                if (origin is null || !origin.EndsWith(catalogue.Files[i], StringComparison.Ordinal))
                {
                    check.Problem(controller, $"{nameof(GameController.level)}[{i}]", $"is level {i + 1}, so it should be the root written in {catalogue.Files[i]}, not {roots[i].Path} from {origin ?? "code"}");
                }
            }
        }

        if (check.Find<LevelManager>(SceneNames.LevelSelection) is { } grid && grid.MadIcons.Count != catalogue.Count)
        {
            check.Problem(grid, nameof(LevelManager.MadIcons), $"shows {grid.MadIcons.Count} level icons, but there are {catalogue.Count} levels; give each level an icon");
        }
    }
}
