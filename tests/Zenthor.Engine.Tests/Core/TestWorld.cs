using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Core;

/// <summary>A runtime with in-memory services and scenes built in code, stepped at 1/60 s.</summary>
internal sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestWorld(CodeSceneSource? scenes = null)
    {
        Scenes = scenes ?? new CodeSceneSource().Add("Empty", (_, _) => { });
        Runtime = new Runtime(new RuntimeServices { Log = new Log(LogLines), Scenes = Scenes, RandomSeed = 1 })
        {
            CatchComponentErrors = false,
        };
    }

    public MemoryLogSink LogLines { get; } = new();
    public CodeSceneSource Scenes { get; }
    public Runtime Runtime { get; }

    public SceneObject Create(string name, SceneObject? parent = null) => Runtime.CreateObject(name, parent?.Transform);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(Frame);
        }
    }

    /// <summary>Steps until the condition holds; returns the frames it took, or fails after the limit.</summary>
    public int StepUntil(Func<bool> condition, int limit = 100_000)
    {
        for (var i = 1; i <= limit; i++)
        {
            Runtime.Frame(Frame);
            if (condition())
            {
                return i;
            }
        }

        throw new Xunit.Sdk.XunitException($"condition not met within {limit} frames");
    }

    public void Dispose() => Runtime.Dispose();
}
