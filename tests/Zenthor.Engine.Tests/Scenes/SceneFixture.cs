/*
 * Supplies the component types that scene tests fill from JSON, and a fixture that keeps each
 * test's files in a temporary folder of its own. A test writes files with Write, WriteAll or
 * Scene, which return the fixture so that calls can be chained, and then calls Build for the
 * objects or Errors for the messages of a load that must fail. Files have to be written before
 * that call. The At extension then finds an object in the built roots by path.
 */
using System.Numerics;

namespace Zenthor.Engine.Tests.Scenes;

public enum Mood
{
    Calm,
    Angry,
}

/// <summary>Plain data a component carries, like camera settings.</summary>
public sealed class CameraSettings
{
    /// <summary>
    /// Starts at a value other than zero, so a test can tell a field the file left out from one set
    /// to 0.
    /// </summary>
    public float distance = 5;
    public Vector3 offset;
    public SceneObject? focus;
}

/// <summary>A component with a field of every kind a scene file can set.</summary>
public sealed class Holder : Component
{
    public int score;
    public long big;
    public byte small;
    public float speed;
    public double precise;
    public string? label;
    public bool flag;
    public Mood mood;
    public Color tint;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public SceneObject? target;
    public Transform? anchor;
    public Holder? other;
    public List<SceneObject> enemies = new();
    public Transform[] points = [];
    public List<Holder> holders = new();
    public List<int> numbers = new();
    public Sprite? icon;
    public AudioClip? sound;
    public CameraSettings settings = new();
    public UiEvent onDone = new();

    /// <summary>
    /// Counts calls of Go, so a test can see that an event wired in a scene file reached its
    /// method.
    /// </summary>
    [RuntimeOnly]
    public int went;

    [RuntimeOnly]
    public int level;

    public void Go() => went++;

    /// <summary>
    /// Takes an argument and stores it in level, which shows the number an event passed on.
    /// </summary>
    public void GoTo(int number) => level = number;
}

public sealed class EnemyController : Component
{
    public int score = 100;
    public SceneObject? body;
    public Transform? eye;
    public SceneObject? player;
}

/// <summary>
/// Has the same simple name as Twin in the Other namespace of this assembly, so a scene file that
/// says only "Twin" matches two types.
/// </summary>
public sealed class Twin : Component;

/// <summary>
/// An assets folder in a temporary directory, with the scene files a test writes, a source over
/// it and a runtime that knows a sprite "hero" and a sound "hit".
/// </summary>
public sealed class SceneFixture : IDisposable
{
    private readonly string _root;

    public SceneFixture()
    {
        // The fresh GUID gives each fixture its own folder, so tests running in parallel cannot
        // overwrite or delete each other's files.
        _root = Path.Combine(Path.GetTempPath(), "zenthor-scenes-" + Guid.NewGuid().ToString("N"));
        Assets = Path.Combine(_root, "assets");
        Directory.CreateDirectory(Assets);
        Sink = new MemoryLogSink();
        Source = new FileSceneSource(Assets, [typeof(Holder).Assembly]);
        Runtime = new Runtime(new RuntimeServices { Log = new Log(Sink), Scenes = Source }) { CatchComponentErrors = false };
        RegisterAssets(Runtime);
    }

    public string Assets { get; }
    public FileSceneSource Source { get; }
    public Runtime Runtime { get; }
    public MemoryLogSink Sink { get; }

    public static void RegisterAssets(Runtime runtime)
    {
        // A 2 by 2 texture at four bytes a pixel needs exactly these 16 bytes.
        var texture = new Texture2D("hero", 2, 2, new byte[16]);
        runtime.Assets.Add("hero", Sprite.FromTexture(texture));
        runtime.Assets.Add("hit", new AudioClip("hit", new float[4], 44100));
    }

    /// <summary>Writes a file under the assets folder (or, with "../", beside it).</summary>
    public SceneFixture Write(string relativePath, string text)
    {
        // GetFullPath resolves "..", so "../secret.json" lands in _root beside the assets folder,
        // where Dispose still removes it.
        var full = Path.GetFullPath(Path.Combine(Assets, relativePath));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>Writes path/text pairs.</summary>
    public SceneFixture WriteAll(string[] files)
    {
        // Takes two entries a step, path then text; an odd count would throw on the last path.
        for (var i = 0; i < files.Length; i += 2)
        {
            Write(files[i], files[i + 1]);
        }

        return this;
    }

    /// <summary>A scene file holding the given objects.</summary>
    public SceneFixture Scene(string name, string objects) => Write($"scenes/{name}.json", $"{{ \"objects\": [ {objects} ] }}");

    public IReadOnlyList<SceneObject> Build(string name) => Source.Build(name, Runtime);

    /// <summary>
    /// Fails the test if the load succeeds or throws another exception type, so a caller always
    /// gets the messages of a refused load.
    /// </summary>
    public IReadOnlyList<string> Errors(string name) => Assert.Throws<SceneDataException>(() => Source.Build(name, Runtime)).Errors;

    public void Dispose()
    {
        Runtime.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}

public static class SceneTestExtensions
{
    public static SceneObject At(this IReadOnlyList<SceneObject> roots, string path)
    {
        // Cuts off the root's name only: "/A/B/C" becomes "A" and "B/C", and the second part goes
        // to Find on that root. A path with one name returns the root itself. The first root with
        // a matching name decides the outcome, even if it lacks the child.
        var parts = path.TrimStart('/').Split('/', 2);
        foreach (var r in roots)
        {
            if (r.Name == parts[0])
            {
                return (parts.Length == 1 ? r : r.Find(parts[1])) ?? throw new InvalidOperationException("no object at " + path);
            }
        }

        throw new InvalidOperationException("no root for " + path);
    }
}
