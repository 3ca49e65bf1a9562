using System.Collections;
using System.Numerics;

namespace Zenthor.Engine;

/// <summary>
/// A behaviour on a scene object. Override the lifecycle methods you need; the runtime calls
/// only the ones a type overrides. Order within a frame: fixed steps, Start, Update, routines,
/// LateUpdate, end of frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Runtime Runtime => SceneObject.Runtime;
    public GameTime Time => SceneObject.Runtime.Time;
    public InputState Input => SceneObject.Runtime.Input;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    public bool IsDestroyed { get; internal set; }

    internal bool Prepared { get; set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnableDispatched { get; set; }

    /// <summary>Set when one of its calls threw; the component has been switched off.</summary>
    public bool Failed { get; internal set; }
    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;
    internal readonly int[] ListSlots = [-1, -1, -1];

    /// <summary>A disabled component gets no per-frame calls; the flag is kept when its object is hidden.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (SceneObject is { IsInWorld: true } && !IsDestroyed)
            {
                Runtime.Lifecycle.ComponentEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    /// <summary>
    /// Once, before anything else, to make the storage the component will need: when its object
    /// enters the world with its scene or copy, shown or hidden, or else just before its Awake.
    /// So an object that starts hidden and is shown mid-play makes nothing then. Only storage
    /// here: nothing is seen, heard, found or collides because of it, and other objects may not be
    /// prepared yet.
    /// </summary>
    protected internal virtual void Prepare()
    {
    }

    /// <summary>Once, when the object is first active in the world.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Before the first Update of this component.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    /// <summary>After every Update and routine of the frame.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Once per fixed step of game time, before the physics step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => Runtime.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public SceneObject? FindWithTag(string tag) => Runtime.Objects.FindWithTag(tag);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);

    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => Runtime.Instantiate(template, parent);

    public void Destroy(SceneObject target, float delaySeconds = 0f) => Runtime.Destroy(target, delaySeconds);

    public void Destroy(Component target, float delaySeconds = 0f) => Runtime.Destroy(target, delaySeconds);

    public override string ToString() => SceneObject is null ? GetType().Name : $"{SceneObject.Path} ({GetType().Name})";
}
