using System.Numerics;

namespace Zenthor.Characters.Humanoid;

/// <summary>
/// A cape as a small cloth: a grid of points joined by springs along its rows, its columns and
/// across its cells, the top row pinned across the shoulders. It moves in the world, so a run, a
/// turn, a stop or a fall drags it, under gravity, the drag of the air and a wind from the pose (a
/// clip says how far the cape blows back: a hover lifts it, a flight streams it out). It is kept
/// out of the body: never in front of the back, never inside a thigh or a shin. Each point's frame
/// in the figure's space is what the cape's mesh is skinned to. Arrays made once; a step allocates
/// nothing.
/// </summary>
public sealed class CapeCloth
{
    public const int Columns = 5;
    public const int Rows = 5;
    public const int Nodes = Columns * Rows;

    /// <summary>From the shoulders to the hem, in the skeleton's units.</summary>
    public const float Length = 0.95f;

    /// <summary>Where the cape hangs from, above the spine's joint.</summary>
    public const float TopRise = 0.54f;

    private const float Gravity = 9.81f;

    // The air's drag on the cloth, per second: running at 7 m/s blows it back about 35 degrees.
    private const float Drag = 1f;

    // How fast the cloth's own swing about the body dies away, per second.
    private const float Settling = 3.5f;
    private const float SubStep = 1f / 120f;
    private const int Iterations = 6;

    // How far a point may jump in one step before the cape is put back on the shoulders (a teleport).
    private const float Teleport = 3f;

    // What the cloth keeps clear of: the back and the legs (in the skeleton's units), with room for the cloth.
    private const float ThighRadius = 0.1f;
    private const float ShinRadius = 0.075f;

    private static readonly (int A, int B)[] Links = MakeLinks();

    private readonly Vector3[] _position = new Vector3[Nodes];
    private readonly Vector3[] _previous = new Vector3[Nodes];
    private readonly Vector3[] _local = new Vector3[Nodes];
    private readonly Matrix4x4[] _frames = new Matrix4x4[Nodes];
    private readonly Vector3[] _rest = new Vector3[Nodes];
    private readonly Vector3[] _anchorFrom = new Vector3[Columns];
    private readonly Vector3[] _anchorTo = new Vector3[Columns];
    private readonly float[] _length = new float[Links.Length];
    private readonly float[] _drop = new float[Nodes];
    private readonly Vector3[] _positionBefore = new Vector3[Nodes];
    private readonly Vector3[] _previousBefore = new Vector3[Nodes];
    private readonly Vector3[] _anchorBefore = new Vector3[Columns];
    private BodyShape _body;
    private bool _placed;
    private bool _placedBefore;
    private float _lastStep;

    public CapeCloth(in BodyShape body)
    {
        _body = body;
        for (var i = 0; i < Nodes; i++)
        {
            _rest[i] = Rest(i % Columns, i / Columns, body);
            _frames[i] = Matrix4x4.Identity;
        }
    }

    /// <summary>A point's place in the rest pose, at scale 1: the top row across the shoulder blades, widening to the hem.</summary>
    public static Vector3 Rest(int column, int row, in BodyShape body)
    {
        var t = row / (Rows - 1f);
        var s = (column / (Columns - 1f)) - 0.5f;
        var half = (0.2f + (0.1f * t)) * body.Build * body.Shoulders;
        var top = HumanoidSkeleton.HipHeight + HumanoidSkeleton.SpineRise + TopRise;
        return new Vector3(s * 2f * half, top - (Length * t), BackOffset(body) + 0.006f);
    }

    /// <summary>How far behind the spine the back's surface is, clothes included, in the skeleton's units.</summary>
    public static float BackOffset(in BodyShape body) => (0.125f * MathF.Sqrt(body.Build)) + 0.02f;

    /// <summary>Each point's place in the figure's space, the top row first, left to right.</summary>
    public ReadOnlySpan<Vector3> Points => _local;

    /// <summary>
    /// Each point's frame in the figure's space (the pose's scale included), from its rest place:
    /// a vertex of the cape follows a point by <c>v − Rest(point)</c> carried through its frame.
    /// </summary>
    public ReadOnlySpan<Matrix4x4> Frames => _frames;

    /// <summary>The swing of the cape's middle between row <paramref name="row"/> and the next, in degrees back from the one above (the first from the back).</summary>
    public float Swing(int row, ReadOnlySpan<Matrix4x4> bones)
    {
        Matrix4x4.Invert(bones[(int)HumanoidBone.Spine], out var toSpine);
        var mid = Columns / 2;
        var angle = SegmentAngle(row, mid, toSpine);
        return row == 0 ? angle : angle - SegmentAngle(row - 1, mid, toSpine);
    }

    /// <summary>
    /// Moves the cape on by <paramref name="deltaTime"/>: its top row with the posed chest
    /// (<paramref name="bones"/>, in the figure's space, the figure scaled by
    /// <paramref name="scale"/> and placed in the world by <paramref name="toWorld"/>), the rest of
    /// it by the cloth's own motion, blown back by the pose's <paramref name="poseAngle"/>.
    /// </summary>
    public void Step(float deltaTime, ReadOnlySpan<Matrix4x4> bones, float scale, in BodyShape body, in Matrix4x4 toWorld, float poseAngle)
    {
        _position.CopyTo(_positionBefore, 0);
        _previous.CopyTo(_previousBefore, 0);
        _anchorFrom.CopyTo(_anchorBefore, 0);
        _placedBefore = _placed;
        _lastStep = deltaTime;
        Advance(deltaTime, bones, scale, body, toWorld, poseAngle);
    }

    /// <summary>
    /// Takes the last step again from where the cape was before it, for a pose changed after it in
    /// the same frame (a flight's lean): the cape follows the body that is drawn.
    /// </summary>
    public void Redo(ReadOnlySpan<Matrix4x4> bones, float scale, in BodyShape body, in Matrix4x4 toWorld, float poseAngle)
    {
        _positionBefore.CopyTo(_position, 0);
        _previousBefore.CopyTo(_previous, 0);
        _anchorBefore.CopyTo(_anchorFrom, 0);
        _placed = _placedBefore;
        Advance(_lastStep, bones, scale, body, toWorld, poseAngle);
    }

    private void Advance(float deltaTime, ReadOnlySpan<Matrix4x4> bones, float scale, in BodyShape body, in Matrix4x4 toWorld, float poseAngle)
    {
        if (body != _body)
        {
            _body = body;
            for (var i = 0; i < Nodes; i++)
            {
                _rest[i] = Rest(i % Columns, i / Columns, body);
            }

            _placed = false;
        }

        var chestRest = HumanoidSkeleton.Rest(HumanoidBone.Chest, body);
        var chest = bones[(int)HumanoidBone.Chest] * toWorld;
        for (var c = 0; c < Columns; c++)
        {
            _anchorTo[c] = Vector3.Transform(_rest[c] - chestRest, chest);
        }

        var worldScale = new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length() * scale;
        if (!_placed || Vector3.DistanceSquared(_anchorTo[0], _position[0]) > Teleport * Teleport)
        {
            Hang(chest, chestRest, worldScale);
        }
        else if (deltaTime > 0f)
        {
            Simulate(deltaTime, bones, chest, toWorld, poseAngle, worldScale);
        }

        Matrix4x4.Invert(toWorld, out var toFigure);
        for (var i = 0; i < Nodes; i++)
        {
            _local[i] = Vector3.Transform(_position[i], toFigure);
        }

        WriteFrames(bones, chestRest, scale);
    }

    private void Hang(in Matrix4x4 chest, Vector3 chestRest, float worldScale)
    {
        _placed = true;
        for (var i = 0; i < Nodes; i++)
        {
            _position[i] = _previous[i] = Vector3.Transform(_rest[i] - chestRest, chest);
        }

        for (var c = 0; c < Columns; c++)
        {
            _anchorFrom[c] = _anchorTo[c];
        }

        Measure(worldScale);
    }

    // The springs' lengths at the figure's size in the world.
    private void Measure(float worldScale)
    {
        for (var l = 0; l < Links.Length; l++)
        {
            _length[l] = Vector3.Distance(_rest[Links[l].A], _rest[Links[l].B]) * worldScale;
        }

        for (var i = Columns; i < Nodes; i++)
        {
            _drop[i] = Vector3.Distance(_rest[i - Columns], _rest[i]) * worldScale;
        }
    }

    private void Simulate(float deltaTime, ReadOnlySpan<Matrix4x4> bones, in Matrix4x4 chest, in Matrix4x4 toWorld, float poseAngle, float worldScale)
    {
        Measure(worldScale);

        // The pose's blow-back as a wind from the front of the chest: alone it would hold the cape at that angle.
        var back = Vector3.Normalize(new Vector3(chest.M31, chest.M32, chest.M33));
        var angle = Math.Clamp(poseAngle, 0f, 60f) * (MathF.PI / 180f);
        var wind = back * (Gravity * MathF.Tan(angle) / Drag);
        var gravity = new Vector3(0, -Gravity, 0);

        var body = new Colliders(bones, toWorld, _body);
        // A frame of 1/60 s is two steps, not three by a rounding.
        var steps = Math.Clamp((int)MathF.Ceiling((deltaTime / SubStep) - 1e-3f), 1, 8);
        var h = deltaTime / steps;
        var carried = (_anchorTo[Columns / 2] - _anchorFrom[Columns / 2]) / deltaTime;
        var keep = MathF.Max(0f, 1f - (Settling * h));
        for (var s = 1; s <= steps; s++)
        {
            var along = s / (float)steps;
            for (var c = 0; c < Columns; c++)
            {
                _position[c] = _previous[c] = Vector3.Lerp(_anchorFrom[c], _anchorTo[c], along);
            }

            for (var i = Columns; i < Nodes; i++)
            {
                var p = _position[i];
                var v = (p - _previous[i]) / h;
                var a = gravity + (Drag * (wind - v));
                v = carried + ((v - carried) * keep);
                _previous[i] = p;
                _position[i] = p + (v * h) + (a * (h * h));
            }

            for (var k = 0; k < Iterations; k++)
            {
                Relax();
                KeepOutOfBody(body);
            }

            Untear();
            KeepOutOfBody(body);
        }

        for (var c = 0; c < Columns; c++)
        {
            _anchorFrom[c] = _anchorTo[c];
        }
    }

    // Each spring pulls its two points back to its length; the top row does not move.
    private void Relax()
    {
        for (var l = 0; l < Links.Length; l++)
        {
            var (a, b) = Links[l];
            var d = _position[b] - _position[a];
            var length = d.Length();
            if (length < 1e-6f)
            {
                continue;
            }

            var fix = d * ((length - _length[l]) / length);
            if (a < Columns)
            {
                _position[b] -= fix;
            }
            else
            {
                _position[a] += fix * 0.5f;
                _position[b] -= fix * 0.5f;
            }
        }
    }

    // Down each column from the shoulders, no point hangs further than a little over its length from
    // the one above: the springs alone give way under a hard pull (a dive, a stop from a sprint).
    private void Untear()
    {
        for (var i = Columns; i < Nodes; i++)
        {
            var above = _position[i - Columns];
            var d = _position[i] - above;
            var length = d.Length();
            var most = _drop[i] * 1.05f;
            if (length > most)
            {
                _position[i] = above + (d * (most / length));
            }
        }
    }

    /// <summary>What the cloth keeps out of, placed in the world once a step: the back, the legs, the ground.</summary>
    private readonly struct Colliders
    {
        public readonly Matrix4x4 Spine;
        public readonly Matrix4x4 ToSpine;
        public readonly float BackZ;
        public readonly Vector3 LeftHip, LeftKnee, LeftAnkle, RightHip, RightKnee, RightAnkle;
        public readonly float Thigh, Shin;
        public readonly Vector3 Feet, Up;
        public readonly float Floor;

        public Colliders(ReadOnlySpan<Matrix4x4> bones, in Matrix4x4 toWorld, in BodyShape body)
        {
            Spine = bones[(int)HumanoidBone.Spine] * toWorld;
            Matrix4x4.Invert(Spine, out ToSpine);
            BackZ = BackOffset(body);
            LeftHip = Joint(bones, HumanoidBone.LeftThigh, toWorld);
            LeftKnee = Joint(bones, HumanoidBone.LeftShin, toWorld);
            LeftAnkle = Joint(bones, HumanoidBone.LeftFoot, toWorld);
            RightHip = Joint(bones, HumanoidBone.RightThigh, toWorld);
            RightKnee = Joint(bones, HumanoidBone.RightShin, toWorld);
            RightAnkle = Joint(bones, HumanoidBone.RightFoot, toWorld);
            var scale = ScaleOf(bones) * new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length();
            Thigh = ThighRadius * body.Limbs * scale;
            Shin = ShinRadius * body.Limbs * scale;
            Feet = toWorld.Translation;
            Up = Vector3.Normalize(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23));
            Floor = 0.01f * scale;
        }

        private static Vector3 Joint(ReadOnlySpan<Matrix4x4> bones, HumanoidBone bone, in Matrix4x4 toWorld) =>
            Vector3.Transform(bones[(int)bone].Translation, toWorld);
    }

    private void KeepOutOfBody(in Colliders body)
    {
        for (var i = Columns; i < Nodes; i++)
        {
            var p = _position[i];
            var moved = false;
            // The back and the seat: behind the spine from the hips to the shoulders.
            var q = Vector3.Transform(p, body.ToSpine);
            if (q.Y > -0.28f && q.Y < 0.62f && q.Z < body.BackZ)
            {
                q.Z = body.BackZ;
                p = Vector3.Transform(q, body.Spine);
                moved = true;
            }

            moved |= Outside(ref p, body.LeftHip, body.LeftKnee, body.Thigh);
            moved |= Outside(ref p, body.LeftKnee, body.LeftAnkle, body.Shin);
            moved |= Outside(ref p, body.RightHip, body.RightKnee, body.Thigh);
            moved |= Outside(ref p, body.RightKnee, body.RightAnkle, body.Shin);

            // The ground under the feet: a figure lying down lies on its cape.
            var height = Vector3.Dot(p - body.Feet, body.Up);
            if (height < body.Floor)
            {
                p += body.Up * (body.Floor - height);
                moved = true;
            }

            if (moved)
            {
                _position[i] = p;
            }
        }
    }

    private static float ScaleOf(ReadOnlySpan<Matrix4x4> bones)
    {
        ref readonly var root = ref bones[(int)HumanoidBone.Root];
        return new Vector3(root.M11, root.M12, root.M13).Length();
    }

    // Pushes a point out of a capsule from a to b.
    private static bool Outside(ref Vector3 p, Vector3 a, Vector3 b, float radius)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-8f), 0f, 1f);
        var nearest = a + (ab * t);
        var off = p - nearest;
        var distance = off.Length();
        if (distance >= radius)
        {
            return false;
        }

        p = distance > 1e-5f ? nearest + (off * (radius / distance)) : nearest + new Vector3(0, 0, radius);
        return true;
    }

    // A point's frame: its column runs down, its row across; the top row rides on the chest.
    private void WriteFrames(ReadOnlySpan<Matrix4x4> bones, Vector3 chestRest, float scale)
    {
        var chest = bones[(int)HumanoidBone.Chest];
        for (var i = 0; i < Nodes; i++)
        {
            var c = i % Columns;
            var r = i / Columns;
            if (r == 0)
            {
                _frames[i] = Matrix4x4.CreateTranslation(_rest[i] - chestRest) * chest;
                continue;
            }

            var down = r + 1 < Rows ? _local[i + Columns] - _local[i] : _local[i] - _local[i - Columns];
            var across = _local[Math.Min(c + 1, Columns - 1) + (r * Columns)] - _local[Math.Max(c - 1, 0) + (r * Columns)];
            var d = Vector3.Normalize(down);
            var x = across - (d * Vector3.Dot(across, d));
            x = x.LengthSquared() > 1e-10f ? Vector3.Normalize(x) : Vector3.UnitX;
            // Rest axes: across is +X, down is −Y, so +Z is across × up.
            var z = Vector3.Cross(x, -d);
            var o = _local[i];
            _frames[i] = new Matrix4x4(
                x.X * scale, x.Y * scale, x.Z * scale, 0,
                -d.X * scale, -d.Y * scale, -d.Z * scale, 0,
                z.X * scale, z.Y * scale, z.Z * scale, 0,
                o.X, o.Y, o.Z, 1);
        }
    }

    // How far the middle column's segment below a row is blown back from the spine's down, in degrees.
    private float SegmentAngle(int row, int column, in Matrix4x4 toSpine)
    {
        var a = Vector3.Transform(_local[column + (row * Columns)], toSpine);
        var b = Vector3.Transform(_local[column + ((row + 1) * Columns)], toSpine);
        var d = b - a;
        return MathF.Atan2(d.Z, -d.Y) * (180f / MathF.PI);
    }

    private static (int, int)[] MakeLinks()
    {
        var links = new List<(int, int)>();
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                var i = c + (r * Columns);
                if (c + 1 < Columns && r > 0)
                {
                    links.Add((i, i + 1));
                }

                if (r + 2 < Rows)
                {
                    // A softer hold over two rows keeps the cloth from folding on itself.
                    links.Add((i, i + (2 * Columns)));
                }

                if (r + 1 < Rows)
                {
                    links.Add((i, i + Columns));
                    if (c + 1 < Columns)
                    {
                        links.Add((i, i + Columns + 1));
                        links.Add((i + 1, i + Columns));
                    }
                }
            }
        }

        return [.. links];
    }
}
