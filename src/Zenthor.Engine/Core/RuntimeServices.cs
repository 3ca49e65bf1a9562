namespace Zenthor.Engine;

/// <summary>
/// What differs between the desktop, the headless host and tests: handed to the runtime at start.
/// </summary>
public sealed class RuntimeServices
{
    public required Log Log { get; init; }
    public required ISceneSource Scenes { get; init; }
    public ISavedState SavedState { get; init; } = new MemorySavedState();
    public IPlatform Platform { get; init; } = new RecordingPlatform();
    public IInputDevice InputDevice { get; init; } = new NullInputDevice();
    public IAudioDevice AudioDevice { get; init; } = new SilentAudioDevice();
    public WebLimits WebLimits { get; init; } = new();

    /// <summary>Seed of the runtime's random numbers; null draws one.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Run physics on one thread so that runs repeat exactly.</summary>
    public bool DeterministicPhysics { get; init; } = true;
}
