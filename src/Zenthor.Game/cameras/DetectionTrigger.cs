using Zenthor.Engine;

namespace Zenthor.Game.Cameras;

/// <summary>
/// A trigger volume that records which transforms are inside it. The camera bumper places it
/// behind the target and asks whether anything but the camera and the target is in there.
/// </summary>
public sealed class DetectionTrigger : Component
{
    public const string NoColliderMessage = "Trigger Item Has No Collider";

    public ColliderEnumType colliderType = ColliderEnumType.Sphere;

    [RuntimeOnly]
    public SceneObject? ourSceneObject;

    [RuntimeOnly]
    public Collider? ourCollider;

    /// <summary>What is inside now, by the transform's identity number.</summary>
    [RuntimeOnly]
    public Dictionary<int, Transform> ourColliders = new();

    /// <summary>Transforms that do not trip the volume; the bumper hands over its own list.</summary>
    [RuntimeOnly]
    public List<Transform> ourIgnores = new();

    [RuntimeOnly]
    public new SceneObject SceneObject => ourSceneObject ??= base.SceneObject;

    /// <summary>The collider of the chosen kind on this object, added when missing, always a trigger.</summary>
    [RuntimeOnly]
    public Collider Collider
    {
        get
        {
            if (!ourCollider.Exists())
            {
                ourCollider = ObtainCollider();
            }

            return ourCollider!;
        }
    }

    [RuntimeOnly]
    public ColliderEnumType ColliderType
    {
        get => colliderType;
        set => colliderType = value;
    }

    [RuntimeOnly]
    public Dictionary<int, Transform> Colliders
    {
        get => ourColliders;
        set => ourColliders = value;
    }

    [RuntimeOnly]
    public List<Transform> Ignores
    {
        get => ourIgnores;
        set => ourIgnores = value;
    }

    /// <summary>
    /// True when something inside is not ignored. Objects destroyed or hidden while inside get
    /// no leave notice, so they no longer count.
    /// </summary>
    [RuntimeOnly]
    public bool IsTripped
    {
        get
        {
            foreach (var inside in ourColliders.Values)
            {
                if (!inside.SceneObject.IsDestroyed && inside.SceneObject.ActiveInHierarchy && !ourIgnores.Contains(inside))
                {
                    return true;
                }
            }

            return false;
        }
    }

    protected override void Awake() => _ = Collider;

    protected override void OnTriggerEnter(Collider other)
    {
        var inside = other.Transform;
        var id = InstanceIds.Of(Runtime, inside);
        Runtime.Log.Info($"{id} {other.Name}");
        ourColliders.TryAdd(id, inside);
    }

    protected override void OnTriggerExit(Collider other) => ourColliders.Remove(InstanceIds.Of(Runtime, other.Transform));

    private Collider ObtainCollider()
    {
        var owner = SceneObject;
        // The engine has no wheel or mesh colliders: those kinds cannot be had.
        Collider collider = colliderType switch
        {
            ColliderEnumType.Box => owner.GetComponent<BoxCollider>() ?? owner.AddComponent<BoxCollider>(),
            ColliderEnumType.Capsule => owner.GetComponent<CapsuleCollider>() ?? owner.AddComponent<CapsuleCollider>(),
            ColliderEnumType.Sphere => owner.GetComponent<SphereCollider>() ?? owner.AddComponent<SphereCollider>(),
            _ => throw new InvalidOperationException(NoColliderMessage),
        };

        collider.IsTrigger = true;
        return collider;
    }
}
