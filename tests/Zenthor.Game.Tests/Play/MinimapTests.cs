/*
 * Runs level 1 frame by frame and checks what the HUD's guides point at. Both tests close the
 * briefing with Continue, step some frames so the HUD has caught up, move the hero or the key,
 * then step again before asserting.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.Hud;

namespace Zenthor.Game.Tests.Play;

/// <summary>The minimap and the objective arrow point the player at what the level asks for next.</summary>
public class MinimapTests
{
    [Fact]
    public void The_minimap_follows_the_marker_and_marks_the_key_until_it_is_taken()
    {
        using var level = new LevelRun(level: 1);
        level.Continue();
        level.Run.Step(10);
        var map = level.Run.Find("/HUD/Minimap").GetComponent<Minimap>()!;
        var picture = level.Run.Find("/HUD/Minimap").GetComponent<RawImage>()!.Texture!;
        var key = level.Run.Find("/Levels/Level01/Mission/Key");
        Assert.True(map.HasObjective);
        Assert.Equal(key.Transform.Position, map.ObjectivePlace);

        // The hero sits in the middle, in white.
        var mid = ((picture.Height / 2 * picture.Width) + (picture.Width / 2)) * 4;
        // The picture is read as four bytes a pixel, row after row. In a 100 by 100 picture the
        // middle is (50 * 100 + 50) * 4 = 20,200, and the three bytes from there are the colour
        // without its fourth byte.
        Assert.Equal([255, 255, 255], picture.Pixels[mid..(mid + 3)]);
        var version = picture.Version;
        level.Run.StepSeconds(0.5);
        Assert.True(picture.Version > version, "the map was not redrawn");

        // Standing on the key takes it, and with the key gone the map has no objective left.
        level.Controller.currentPlayer!.Transform.Position = key.Transform.Position;
        level.Run.StepSeconds(0.5);
        Assert.True(key.IsDestroyed);
        Assert.False(map.HasObjective);
    }

    [Fact]
    public void The_arrow_shows_at_the_edge_while_the_objective_is_behind_the_camera_and_hides_when_it_is_in_view()
    {
        using var level = new LevelRun(level: 1);
        level.Continue();
        level.Run.Step(30);
        var arrow = level.Run.Find("/HUD/ObjectiveArrow");
        var pointer = arrow.GetComponent<ObjectiveArrow>()!;
        var key = level.Run.Find("/Levels/Level01/Mission/Key");
        var camera = Engine.Camera.Main(level.Runtime)!.Transform;

        // Mostly behind and a little to the right; the height is then dropped to 0 to keep the key
        // on the ground.
        var behind = camera.Position - (camera.Forward * 15f) + (camera.Right * 4f);
        key.Transform.Position = new Vector3(behind.X, 0, behind.Z);
        level.Run.Step(2);
        Assert.True(pointer.Showing);
        Assert.True(arrow.GetComponent<RawImage>()!.Enabled);
        var at = arrow.GetComponent<UiRect>()!.Position;
        var area = level.Runtime.Ui.CanvasArea;
        // The smallest of the distances to the four sides. On a 1280 by 720 canvas at the origin,
        // an arrow at (1240, 500) gives min(40, 220) = 40. A negative result would mean the arrow
        // had left the canvas.
        var nearEdge = MathF.Min(MathF.Min(at.X - area.X, area.X + area.Width - at.X), MathF.Min(at.Y - area.Y, area.Y + area.Height - at.Y));
        Assert.InRange(nearEdge, 0f, pointer.inset + 1f);
        Assert.True(MathF.Sin(pointer.Angle) > 0f, "behind the camera the arrow points down the screen");

        var ahead = camera.Position + (camera.Forward * 25f);
        key.Transform.Position = new Vector3(ahead.X, 0, ahead.Z);
        level.Run.Step(2);
        Assert.False(pointer.Showing);
        Assert.False(arrow.GetComponent<RawImage>()!.Enabled);
    }
}
