using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop.Tests;

/// <summary>
/// A runtime with one scene built in code, a hand-moved pointer and a fixed frame time, for
/// driving UI controls as a player would.
/// </summary>
internal sealed class UiWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public UiWorld(Action<UiWorld, List<SceneObject>> build)
    {
        var scenes = new CodeSceneSource().Add("Ui", (runtime, roots) =>
        {
            Runtime = runtime;
            build(this, roots);
        });
        Runtime = new Runtime(new RuntimeServices { Log = new Log(Lines), Scenes = scenes, InputDevice = Device });
        Runtime.CatchComponentErrors = false;
        Runtime.Scenes.LoadNow("Ui");
    }

    public Runtime Runtime { get; private set; }
    public PointerDevice Device { get; } = new();
    public MemoryLogSink Lines { get; } = new();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(FrameTime);
        }
    }

    /// <summary>Presses and releases the left button at a point, one frame each.</summary>
    public void Click(Vector2 at)
    {
        Device.Position = at;
        Step();
        Device.LeftButton = true;
        Step();
        Device.LeftButton = false;
        Step();
    }

    /// <summary>Holds a key for one frame, then lets it go for one.</summary>
    public void Tap(Key key)
    {
        Device.Keys.Add(key);
        Step();
        Device.Keys.Remove(key);
        Step();
    }

    public SceneObject Canvas(List<SceneObject> roots, string name = "Canvas", int sortOrder = 0, bool navigation = true)
    {
        var obj = new SceneObject(Runtime, name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.Navigation = navigation;
        roots.Add(obj);
        return obj;
    }

    /// <summary>A UI object whose rectangle is centred at (x, y) of the canvas with a size.</summary>
    public SceneObject Rect(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var obj = new SceneObject(Runtime, name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        var rect = obj.AddComponent<UiRect>();
        var parentRect = parent.GetComponent<UiRect>();
        var origin = parentRect is null ? Vector2.Zero : new Vector2(-0.5f, -0.5f) * parentRect.Size;
        rect.AnchorMin = parentRect is null ? Vector2.Zero : new Vector2(0.5f, 0.5f);
        rect.AnchorMax = rect.AnchorMin;
        rect.Position = parentRect is null ? new Vector2(x, y) : origin + new Vector2(x, y);
        rect.Size = new Vector2(width, height);
        return obj;
    }

    public Button Button(SceneObject parent, string name, float x, float y, float width = 200, float height = 60)
    {
        var obj = Rect(parent, name, x, y, width, height);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    public void Dispose() => Runtime.Dispose();
}
