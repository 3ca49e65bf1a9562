/*
 * A test component that turns lifecycle calls into journal entries; giving several recorders the
 * same list shows their calls in one common order, while a recorder given none writes to its own.
 */
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Core;

/// <summary>Writes every lifecycle call it receives into a shared journal as "name:Call".</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";
    public Action<Recorder>? OnStart { get; set; }
    public Action<Recorder>? OnUpdate { get; set; }

    private void Note(string call) => Journal.Add($"{Label}:{call}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void Start()
    {
        // Noted before the callback, so whatever the callback triggers appears after this entry.
        // Update keeps the same order.
        Note("Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
