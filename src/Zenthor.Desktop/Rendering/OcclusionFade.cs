using System.Numerics;
using Zenthor.Engine;

namespace Zenthor.Desktop;

/// <summary>
/// Keeps the hero in view: whatever stands in the line of sight from the camera to the hero's
/// chest is drawn see-through, and a character so close to the camera that the near plane would
/// cut it open is not drawn at all. Shapes are judged by their box under their world matrix; a
/// moving model (a car, a character) is judged whole, by the box round its posed parts, so a car
/// fades as one piece; the fixed city models fade part by part, so only the wall in the way
/// fades, not the whole block. A fade eases in over <see cref="FadeInSeconds"/> and back out over
/// <see cref="FadeOutSeconds"/> of real time, so a car driving through the view dims and returns
/// smoothly; only the near-plane hide is at once, since a cut-open head must never show. A moving
/// model (a thug, the boss, a car) is also judged against the line to the hero's head, so one that
/// hides his head fades as one that hides his chest does, and it fades too once it comes within
/// <see cref="NearFade"/> of the eye, so a shoulder or a face never fills the lens.
/// </summary>
public sealed class OcclusionFade
{
    /// <summary>Tag of what the camera keeps in view.</summary>
    public const string FocusTag = "Player";

    /// <summary>Opacity of what stands in the way.</summary>
    public const float FadedAlpha = 0.25f;

    /// <summary>Most shapes faded in one frame; the renderer keeps this much room in its see-through lists.</summary>
    public const int MaxFaded = 256;

    /// <summary>Real seconds for a shape that comes into the way to fade fully.</summary>
    public const float FadeInSeconds = 0.25f;

    /// <summary>Real seconds for a shape no longer in the way to be whole again.</summary>
    public const float FadeOutSeconds = 0.4f;

    /// <summary>Half the width of the line of sight.</summary>
    public float Radius { get; set; } = 0.3f;

    /// <summary>A moving model whose box comes this close to the eye is hidden.</summary>
    public float NearHide { get; set; } = 0.35f;

    /// <summary>A moving model whose box comes this close to the eye fades, in the way or not.</summary>
    public float NearFade { get; set; } = 1.2f;

    private Vector3 _eye;
    private Vector3 _focus;
    private Vector3 _head;
    private int _budget;
    private float _seconds;
    private readonly FadeMemory _memory = new(MaxFaded);

    /// <summary>The object the camera keeps in view this frame (tagged "Player"), or null: nothing fades.</summary>
    public SceneObject? Focus { get; private set; }

    /// <summary>Shapes faded or hidden this frame.</summary>
    public int Faded => MaxFaded - _budget;

    /// <summary>Takes this frame's camera and hero; the fades move on by the frame's real time.</summary>
    public void Begin(Runtime runtime, Camera camera) => Begin(runtime, camera, runtime?.Time.UnscaledDeltaTime ?? 0f);

    /// <summary>Takes this frame's camera and hero; the fades move on by <paramref name="seconds"/>.</summary>
    public void Begin(Runtime runtime, Camera camera, float seconds)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(camera);
        _budget = MaxFaded;
        _seconds = MathF.Max(seconds, 0f);
        var hero = runtime.Objects.FindWithTag(FocusTag);
        Focus = hero is { ActiveInHierarchy: true, IsDestroyed: false } ? hero : null;
        if (Focus is null)
        {
            _memory.Clear();
            return;
        }

        _memory.NextFrame();

        _eye = camera.Transform.Position;
        var chest = Focus.Transform.Position + (Vector3.UnitY * 1.1f);
        // Stop short of the hero's own body.
        var toChest = chest - _eye;
        var length = toChest.Length();
        _focus = length > 0.4f ? _eye + (toChest * ((length - 0.3f) / length)) : _eye;
        var toHead = Focus.Transform.Position + (Vector3.UnitY * 1.65f) - _eye;
        var headLength = toHead.Length();
        _head = headLength > 0.4f ? _eye + (toHead * ((headLength - 0.3f) / headLength)) : _eye;
    }

    /// <summary>
    /// The opacity factor for part <paramref name="part"/> of <paramref name="owner"/>, a unit shape
    /// placed by <paramref name="world"/>: 1, easing towards <see cref="FadedAlpha"/> while it is in
    /// the way and back to 1 once it is not.
    /// </summary>
    public float ShapeAlpha(object owner, int part, in Matrix4x4 world)
    {
        if (Focus is null || _budget <= 0)
        {
            return 1f;
        }

        var inTheWay = InTheWay(world);
        return inTheWay || _memory.AnyLastFrame ? Ease(owner, part, inTheWay) : 1f;
    }

    /// <summary>
    /// The opacity factor for <paramref name="owner"/>, a whole moving model of posed parts placed by
    /// <paramref name="world"/>: 1, easing towards <see cref="FadedAlpha"/> while any part is in the
    /// way and back once none is, 0 at once when it is so close to the eye that the near plane would
    /// cut it.
    /// </summary>
    public float ModelAlpha(object owner, ReadOnlySpan<ModelPart> parts, in Matrix4x4 world)
    {
        if (Focus is null || _budget <= 0)
        {
            return 1f;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var inTheWay = false;
        for (var i = 0; i < parts.Length; i++)
        {
            var placed = parts[i].Local * world;
            var (centre, half) = BoxOf(placed);
            min = Vector3.Min(min, centre - half);
            max = Vector3.Max(max, centre + half);
            inTheWay = inTheWay || InTheWay(placed) || InTheWay(placed, _head);
        }

        var fromEye = parts.Length > 0 ? DistanceToBox(_eye, min, max) : float.MaxValue;
        inTheWay |= fromEye < NearFade;
        if (fromEye < NearHide)
        {
            // Hidden at once; it eases back in from faded once it is clear of the eye.
            if (_memory.Keep(owner, 0, 1f))
            {
                _budget--;
            }

            return 0f;
        }

        return inTheWay || _memory.AnyLastFrame ? Ease(owner, 0, inTheWay) : 1f;
    }

    // Moves the shape's fade on by this frame's time, towards faded or towards whole, and keeps it
    // for the next frame unless it is whole again.
    private float Ease(object owner, int part, bool inTheWay)
    {
        var faded = _memory.LastFrame(owner, part);
        faded = inTheWay ? MathF.Min(1f, faded + (_seconds / FadeInSeconds)) : MathF.Max(0f, faded - (_seconds / FadeOutSeconds));
        if (faded <= 0f || !_memory.Keep(owner, part, faded))
        {
            return 1f;
        }

        _budget--;
        var smooth = faded * faded * (3f - (2f * faded));
        return 1f + ((FadedAlpha - 1f) * smooth);
    }

    /// <summary>
    /// Could any part of the model <paramref name="owner"/>, within <paramref name="worldBounds"/>,
    /// fade this frame: does its box come near the line of sight or the eye, or is a part of it
    /// still easing back from a fade? When not, its parts need not be judged one by one.
    /// </summary>
    public bool MayFade(object owner, in Bounds worldBounds)
    {
        if (Focus is null)
        {
            return false;
        }

        var centre = worldBounds.Center;
        // Near the eye too, where a moving model would be hidden.
        if (SegmentHitsBox(_eye - centre, _focus - centre, (worldBounds.Size * 0.5f) + new Vector3(MathF.Max(Radius, NearHide))))
        {
            return true;
        }

        return _memory.AnyLastFrame && _memory.HeldLastFrame(owner);
    }

    /// <summary>Does the unit box under <paramref name="world"/> cross the line of sight (or hold the eye)?</summary>
    public bool InTheWay(in Matrix4x4 world) => InTheWay(world, _focus);

    // The same for the line from the eye to another point of the hero.
    private bool InTheWay(in Matrix4x4 world, Vector3 to)
    {
        var (centre, half) = BoxOf(world);
        var reach = half.Length() + Radius;
        if (DistanceToSegment(centre, _eye, to) > reach)
        {
            return false;
        }

        // The close look: the line in the shape's own space against its box, widened by the radius.
        if (!Matrix4x4.Invert(world, out var inverse))
        {
            return false;
        }

        var a = Vector3.Transform(_eye, inverse);
        var b = Vector3.Transform(to, inverse);
        var sx = new Vector3(world.M11, world.M12, world.M13).Length();
        var sy = new Vector3(world.M21, world.M22, world.M23).Length();
        var sz = new Vector3(world.M31, world.M32, world.M33).Length();
        var pad = new Vector3(Radius / MathF.Max(sx, 1e-4f), Radius / MathF.Max(sy, 1e-4f), Radius / MathF.Max(sz, 1e-4f));
        return SegmentHitsBox(a, b, new Vector3(0.5f) + pad);
    }

    /// <summary>
    /// Runs one frame of <paramref name="seconds"/> of the fade over the objects of
    /// <paramref name="runtime"/>, judged as the renderer judges them, and lists those drawn faded or
    /// hidden with their lowest opacity factor; for tools and tests.
    /// </summary>
    public void Choose(Runtime runtime, Camera camera, List<(SceneObject Object, float Alpha)> faded, float seconds)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(faded);
        Begin(runtime, camera, seconds);
        faded.Clear();
        var parts = new ModelPart[256];
        foreach (var root in runtime.Objects.Roots)
        {
            Walk(root, parts, faded);
        }
    }

    private void Walk(SceneObject obj, ModelPart[] parts, List<(SceneObject Object, float Alpha)> faded)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed || obj == Focus)
        {
            return;
        }

        foreach (var c in obj.Components)
        {
            var alpha = 1f;
            if (c is PrimitiveRenderer { Unlit: false, Glow: false } p)
            {
                alpha = ShapeAlpha(p, 0, Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Offset) * p.Transform.LocalToWorld);
            }
            else if (c is IPartsModel model)
            {
                var n = model.GetParts(parts.AsSpan(0, Math.Min(parts.Length, model.MaxParts)));
                if (model.Summary is null)
                {
                    alpha = ModelAlpha(model, parts.AsSpan(0, n), c.Transform.LocalToWorld);
                }
                else
                {
                    for (var i = 0; i < n; i++)
                    {
                        alpha = MathF.Min(alpha, ShapeAlpha(model, i, parts[i].Local * c.Transform.LocalToWorld));
                    }
                }
            }

            if (alpha < 1f)
            {
                var at = faded.FindIndex(f => f.Object == obj);
                if (at < 0)
                {
                    faded.Add((obj, alpha));
                }
                else if (alpha < faded[at].Alpha)
                {
                    faded[at] = (obj, alpha);
                }
            }
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Walk(obj.Transform.GetChild(i).SceneObject, parts, faded);
        }
    }

    // Centre and half extents along the world axes of the unit box under a matrix.
    private static (Vector3 Centre, Vector3 Half) BoxOf(in Matrix4x4 m)
    {
        var half = new Vector3(
            0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31)),
            0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32)),
            0.5f * (MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)));
        return (m.Translation, half);
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 1e-8f ? Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + (ab * t));
    }

    private static float DistanceToBox(Vector3 p, Vector3 min, Vector3 max) => Vector3.Distance(p, Vector3.Clamp(p, min, max));

    // Slab test of the segment a–b against the box centred at the origin with half extents h.
    private static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 h)
    {
        var d = b - a;
        var enter = 0f;
        var leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            var delta = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var half = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            if (MathF.Abs(delta) < 1e-7f)
            {
                if (start < -half || start > half)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-half - start) / delta;
            var t2 = (half - start) / delta;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave)
            {
                return false;
            }
        }

        return true;
    }
}
