/*
 * Follows the music of level 2 through briefing, calm, fight and victory, moving enemies away from
 * or towards the audio listener to bring about each change.
 */
using System.Numerics;
using Zenthor.Game.Levels;
using Zenthor.Game.Play;
using Zenthor.Game.Play.Enemies;

namespace Zenthor.Game.Tests.Play;

public sealed class MissionMusicTests
{
    [Fact]
    public void The_level_plays_its_own_piece_fights_on_the_bar_when_an_enemy_comes_near_and_stings_the_win()
    {
        using var level = new LevelRun(level: 2);
        var music = level.Runtime.Audio.Music;
        level.Run.Step(30);
        Assert.Equal("downtown", music.Piece!.Name);
        // Under the briefing the music waits, lowered.
        Assert.InRange(level.Runtime.Audio.Mixer.MusicDuck, 0.35f, 0.45f);

        level.Continue();
        // Every enemy sent far off: the street is calm.
        var enemies = level.ActiveEnemies();
        foreach (var e in enemies)
        {
            e.Transform.Position += new Vector3(0, 0, 400);
        }

        // Waits for both the calm section and the end of the briefing's lowered volume, so the
        // fight starts from a settled state.
        level.Run.StepUntil(() => music.Section == "calm" && level.Runtime.Audio.Mixer.MusicDuck > 0.95f, 60 * 12);

        // One comes back beside the camera: the fight starts on the next bar line.
        var near = enemies[0];
        near.Transform.Position = level.Runtime.Audio.ListenerPosition + new Vector3(3, 0, 0);
        level.Run.StepUntil(() => music.Section == "fight", 60 * 6);
        // Bars played before the fight section began. With 1,000 frames a bar, a start at 3,000
        // gives exactly 3; the check below allows one frame either side of a whole bar.
        var bars = (music.SectionStartFrame - music.PieceStartFrame) / music.BarFrames;
        Assert.True(Math.Round(bars) >= 1);
        Assert.InRange(Math.Abs(bars - Math.Round(bars)) * music.BarFrames, 0, 1);

        // Raising the kill count to the level's target wins the mission without a fight.
        EnemyController.kill = level_setting.enemies_count;
        level.Run.StepUntil(() => music.Section == "victory", 60 * 8);
        Assert.True(level.Controller.win_sound!.PlayCount > 0);
    }
}
