/*
 * Starts a runtime on an empty scene, to which tests add a camera and single-component objects for
 * the rendering code to choose from. The scene is loaded in the constructor, before objects are
 * created in it. Dispose ends the runtime, so tests hold this in a using.
 */
using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests.Rendering;

/// <summary>An empty scene of code with a camera and named objects, for what the renderer chooses without drawing.</summary>
internal sealed class RenderScene : IDisposable
{
    public RenderScene()
    {
        Runtime = new Runtime(new RuntimeServices { Log = new Log(new MemoryLogSink()), Scenes = new CodeSceneSource().Add("Empty", static (_, _) => { }) });
        Runtime.Scenes.LoadNow("Empty");
    }

    public Runtime Runtime { get; }

    public Camera Camera(Vector3 at, Vector3 lookAt)
    {
        var obj = Runtime.CreateObject("Main Camera");
        obj.Tag = Tags.MainCamera;
        obj.Transform.Position = at;
        // The view direction is target minus position, so the two points must differ.
        obj.Transform.Rotation = MathUtil.LookRotation(lookAt - at, Vector3.UnitY);
        return (Camera)obj.AddComponent(new Camera());
    }

    public SceneObject Add(string name, Vector3 at, Component renderer, string tag = Tags.Untagged)
    {
        var obj = Runtime.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = at;
        obj.AddComponent(renderer);
        return obj;
    }

    public void Dispose() => Runtime.Dispose();
}
