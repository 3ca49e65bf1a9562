using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// One running game: the world of scene objects, its clock, its services and the frame loop.
/// Every call happens on the thread that runs the frames.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly List<(SceneObject Target, double Due)> _objectDestroys = new(32);
    private readonly List<(Component Target, double Due)> _componentDestroys = new(8);
    private readonly ObjectCloner _cloner;
    private readonly CopyPool _pool;
    private readonly Func<SceneObject, SceneObject> _clone;
    private int _mainThreadId;

    public Runtime(RuntimeServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        Services = services;
        Log = services.Log;
        SavedState = services.SavedState;
        Platform = services.Platform;
        Input = new InputState(services.InputDevice);
        Audio = new AudioSystem(this, services.AudioDevice, Log);
        Web = new WebClient(MainThread, services.WebLimits);
        Objects = new ObjectRegistry();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Scenes = new SceneManager(this, services.Scenes);
        Ui = new UiSystem(this);
        Random = services.RandomSeed is { } seed ? new Random(seed) : new Random();
        _cloner = new ObjectCloner(this);
        _pool = new CopyPool(this);
        _clone = _cloner.Clone;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public RuntimeServices Services { get; }
    public GameTime Time { get; } = new();
    public Log Log { get; }
    public ISavedState SavedState { get; }
    public IPlatform Platform { get; }
    public InputState Input { get; }
    public AudioSystem Audio { get; }
    public WebClient Web { get; }
    public ObjectRegistry Objects { get; }
    public Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public SceneManager Scenes { get; }
    public Random Random { get; }
    public UiSystem Ui { get; }
    public AssetLibrary Assets { get; } = new();
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Services added after start by the game or a linked package, found by type.</summary>
    public RuntimeExtensions Extensions { get; } = new();

    /// <summary>The state report of <c>--report</c>: each system adds its section.</summary>
    public StateReport Report { get; } = new();

    /// <summary>Measures allocations of component calls and frame phases when switched on.</summary>
    public AllocationProbe AllocationProbe { get; } = new();

    /// <summary>The drawing quality asked for and chosen, and the renderer the window draws with.</summary>
    public GraphicsSettings Graphics { get; } = new();

    /// <summary>
    /// When set, an exception in a component call is logged and the frame goes on, as a player
    /// expects; tests clear it to see failures.
    /// </summary>
    public bool CatchComponentErrors { get; set; } = true;

    /// <summary>The frame phase being run, for diagnostics and for code that must know.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>Set by a quit request; the host leaves its loop after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The process's exit code once the run ends; the game may set it (0 unless told otherwise).</summary>
    public int ExitCode { get; set; }

    public void RequestQuit()
    {
        QuitRequested = true;
        Platform.Quit();
    }

    /// <summary>Runs a whole frame without drawing.</summary>
    public void Frame(float realSeconds)
    {
        BeginFrame(realSeconds);
        EndFrame();
    }

    // Made with the type rather than on first use (see Lifecycle).
    private static readonly Action<Component> CallUpdate = static x => x.Update();
    private static readonly Action<Component> CallLateUpdate = static x => x.LateUpdate();
    private static readonly Action<Component> CallFixedUpdate = static x => x.FixedUpdate();

    /// <summary>Input, fixed steps, Start, Update, routines, LateUpdate and background notifications.</summary>
    public void BeginFrame(float realSeconds)
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        Phase = FramePhase.Input;
        var steps = Time.BeginFrame(realSeconds);
        var inputStart = AllocationProbe.Begin();
        Input.BeginFrame(Time.UnscaledDeltaTime);
        AllocationProbe.End(inputStart, typeof(InputState), "BeginFrame");
        inputStart = AllocationProbe.Begin();
        Ui.Update();
        AllocationProbe.End(inputStart, typeof(UiSystem), "Update");

        Phase = FramePhase.FixedStep;
        for (var s = 0; s < steps; s++)
        {
            RunFixedStep();
        }

        Phase = FramePhase.Start;
        var startsStart = AllocationProbe.Begin();
        Lifecycle.RunPendingStarts();
        AllocationProbe.End(startsStart, typeof(Lifecycle), "RunPendingStarts");

        Phase = FramePhase.Update;
        CallEach(Lifecycle.Updates, CallUpdate, "Update");

        Phase = FramePhase.Routines;
        var probeStart = AllocationProbe.Begin();
        Routines.StepAll();
        AllocationProbe.End(probeStart, typeof(RoutineScheduler), "StepAll");

        Phase = FramePhase.LateUpdate;
        CallEach(Lifecycle.LateUpdates, CallLateUpdate, "LateUpdate");
        probeStart = AllocationProbe.Begin();
        Audio.Update();
        AllocationProbe.End(probeStart, typeof(AudioSystem), "Update");

        Phase = FramePhase.Notifications;
        probeStart = AllocationProbe.Begin();
        MainThread.RunAll(Log);
        AllocationProbe.End(probeStart, typeof(MainThreadQueue), "RunAll");
        Phase = FramePhase.Draw;
    }

    /// <summary>End of frame: due destroys, then the requested scene load, then the saved state's flush.</summary>
    public void EndFrame()
    {
        Phase = FramePhase.EndOfFrame;
        var probeStart = AllocationProbe.Begin();
        RunDueDestroys();
        Scenes.RunPendingLoad();
        SavedState.EndOfFrame();
        AllocationProbe.End(probeStart, typeof(Runtime), "EndFrame");
        Phase = FramePhase.Idle;
    }

    private void RunFixedStep()
    {
        Time.InFixedStep = true;
        CallEach(Lifecycle.FixedUpdates, CallFixedUpdate, "FixedUpdate");
        var probeStart = AllocationProbe.Begin();
        Physics.Step(Time.FixedDeltaTime);
        AllocationProbe.End(probeStart, typeof(PhysicsWorld), "Step");
        probeStart = AllocationProbe.Begin();
        Physics.DeliverContacts();
        AllocationProbe.End(probeStart, typeof(PhysicsWorld), "DeliverContacts");
        Time.AdvanceFixed();
        Time.InFixedStep = false;
    }

    // Components that join the list during the pass wait for the next one; those that left are
    // compacted away after it.
    private void CallEach(UpdateList list, Action<Component> call, string what)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is { Started: true })
            {
                Lifecycle.Invoke(c, call, what);
            }
        }

        list.Compact();
    }

    /// <summary>True on the thread that runs the frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Takes a root object (and its children) into the world and runs their creation calls.</summary>
    public void AddRoot(SceneObject root)
    {
        if (root.IsInWorld)
        {
            return;
        }

        if (root.Parent is not null)
        {
            throw new InvalidOperationException($"{root.Path} is not a root");
        }

        Objects.Adopt(root);
        Lifecycle.Prepare(root);
        Lifecycle.MakeRoomForPrepared();
        if (root.ActiveInHierarchy && !root.IsDestroyed)
        {
            Lifecycle.Activate(root);
        }
    }

    /// <summary>Takes several roots into the world, all of them first, then their creation calls.</summary>
    public void AddRoots(IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
        {
            Objects.Adopt(root);
        }

        foreach (var root in roots)
        {
            Lifecycle.Prepare(root);
        }

        Lifecycle.MakeRoomForPrepared();

        foreach (var root in roots)
        {
            if (root.ActiveInHierarchy && !root.IsDestroyed)
            {
                Lifecycle.Activate(root);
            }
        }
    }

    /// <summary>Creates a new empty root object in the world.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent is null)
        {
            AddRoot(obj);
        }
        else
        {
            obj.Transform.SetParent(parent, keepWorld: false);
        }

        return obj;
    }

    /// <summary>A copy of <paramref name="template"/> at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (parent is null && CopyPool.IsPooled(template))
        {
            return Reuse(template, position, rotation);
        }

        var copy = _cloner.Clone(template);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        if (parent is not null)
        {
            // Place in world space, then hang under the parent keeping that placement.
            copy.Transform.SetParent(parent, keepWorld: true);
        }
        else
        {
            AddRoot(copy);
        }

        return copy;
    }

    /// <summary>A copy of <paramref name="template"/> with its own local placement, optionally under a parent.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = _cloner.Clone(template);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorld: false);
        }
        else
        {
            AddRoot(copy);
        }

        return copy;
    }

    /// <summary>
    /// Makes the kept copies of a template that carries <see cref="PooledCopies"/> ahead of play,
    /// so that its first copies during play make nothing.
    /// </summary>
    public void Prewarm(SceneObject template)
    {
        if (CopyPool.IsPooled(template))
        {
            _pool.FreeOf(template, _clone);
        }
    }

    /// <summary>A root copy of a pooled template: a kept one if any is free, else a fresh one that will be kept.</summary>
    private SceneObject Reuse(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var kept = _pool.Take(template, _clone);
        var copy = kept ?? _cloner.Clone(template);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        if (kept is null)
        {
            _pool.Track(copy, template);
            AddRoot(copy);
        }
        else
        {
            copy.SetActive(true);
        }

        return copy;
    }

    /// <summary>
    /// Destroys an object with its children at the end of the frame, or after a delay of game time.
    /// A root copy of a pooled template is hidden and kept for the next copy instead.
    /// </summary>
    public void Destroy(SceneObject target, float delaySeconds = 0f)
    {
        if (!target.IsDestroyed)
        {
            _objectDestroys.Add((target, Time.Now + Math.Max(0f, delaySeconds)));
        }
    }

    public void Destroy(Component target, float delaySeconds = 0f)
    {
        if (!target.IsDestroyed)
        {
            _componentDestroys.Add((target, Time.Now + Math.Max(0f, delaySeconds)));
        }
    }

    /// <summary>Destroys at once, mid-frame; only for engine code that owns the object.</summary>
    public void DestroyImmediate(SceneObject target) => Lifecycle.DestroyObject(target);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.IsPersistent = true;
    }

    public int PendingDestroys => _objectDestroys.Count + _componentDestroys.Count;

    private void RunDueDestroys()
    {
        var now = Time.Now + 1e-9;
        for (var i = 0; i < _componentDestroys.Count; i++)
        {
            var (target, due) = _componentDestroys[i];
            if (due <= now)
            {
                Lifecycle.DestroyComponent(target);
            }
        }

        _componentDestroys.RemoveAll(static d => d.Target.IsDestroyed);
        for (var i = 0; i < _objectDestroys.Count; i++)
        {
            var (target, due) = _objectDestroys[i];
            if (due <= now && !double.IsNegativeInfinity(due) && !target.IsDestroyed)
            {
                if (!TryKeepCopy(target))
                {
                    Lifecycle.DestroyObject(target);
                }
            }
        }

        _objectDestroys.RemoveAll(static d => d.Target.IsDestroyed || double.IsNegativeInfinity(d.Due));
    }

    private bool TryKeepCopy(SceneObject target)
    {
        if (!_pool.TryKeep(target))
        {
            return false;
        }

        // Other destroys asked for this copy belong to its finished use.
        for (var k = 0; k < _objectDestroys.Count; k++)
        {
            if (ReferenceEquals(_objectDestroys[k].Target, target))
            {
                _objectDestroys[k] = (target, double.NegativeInfinity);
            }
        }

        return true;
    }

    /// <summary>Unloads every object that does not survive scene loads.</summary>
    internal void UnloadSceneObjects()
    {
        _pool.Clear();
        var roots = Objects.Roots.ToArray();
        foreach (var root in roots)
        {
            if (!root.IsPersistent)
            {
                Lifecycle.DestroyObject(root);
            }
        }

        _objectDestroys.RemoveAll(static d => d.Target.IsDestroyed);
        _componentDestroys.RemoveAll(static d => d.Target.IsDestroyed);
        Lifecycle.ClearPending();
    }

    public void Dispose()
    {
        var roots = Objects.Roots.ToArray();
        foreach (var root in roots)
        {
            Lifecycle.DestroyObject(root);
        }

        Web.Dispose();
        SavedState.Flush();
        Physics.Dispose();
    }
}
