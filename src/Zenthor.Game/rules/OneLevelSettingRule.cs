using Zenthor.Engine;
using Zenthor.Game.Levels;

namespace Zenthor.Game.Rules;

/// <summary>Each level has exactly one <see cref="level_setting"/>, on its root: it is where the level's target and clock come from.</summary>
public sealed class OneLevelSettingRule : IContentRule
{
    public void Check(ContentCheck check)
    {
        foreach (var level in LevelRoots.Of(check))
        {
            var settings = LevelRoots.All<level_setting>(level);
            if (settings.Count != 1)
            {
                check.Problem(level, $"a level has exactly one level_setting, this one has {settings.Count}");
                continue;
            }

            if (settings[0].SceneObject != level)
            {
                check.Problem(settings[0].SceneObject, "the level_setting belongs on the level's root object " + level.Path);
            }
        }
    }
}
