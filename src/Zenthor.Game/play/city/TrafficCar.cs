using System.Numerics;
using Zenthor.Characters.Combat;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.City;

/// <summary>
/// Drives a car round one block at a steady speed, in the lane next to the kerb, turning right at
/// every crossing, so the block stays on its right. Each block's loop uses only the lanes and the
/// corner of the crossings on its own side, so loops never cross and cars of different loops
/// cannot meet. Within a loop a car keeps its distance to the car ahead, and it stops for
/// anything else that stands right in front of it (the hero, a thrown car), and it stops short of
/// a crossing while its light is red (or amber, when it can still stop). A fight in the street
/// (the hero and the enemies round him, a body on the ground) makes it crawl past and stop short
/// of whatever of it stands in its lane, and wait there until the lane is clear. Moved as a
/// kinematic body in the fixed step.
/// </summary>
public sealed class TrafficCar : Component
{
    /// <summary>
    /// A clear road is looked down every third step (the cars of a city take turns), a blocked
    /// one every step until it clears: at cruising speed a car covers under a metre between looks,
    /// well inside its look-ahead.
    /// </summary>
    private const int LookEvery = 3;

    private Rigidbody? _body;
    private float _speed;
    private CarModel? _model;
    private int _lookTick;
    private bool _obstacle;

    // Where along the loop the fight in the lane stands (NaN: none), and whether one stands near it.
    private float _fightAt = float.NaN;
    private bool _nearFight;

    /// <summary>Corners of the loop's rectangle (lane centre lines) in the parent's X/Z space.</summary>
    public Vector2 LoopMin { get; set; }

    public Vector2 LoopMax { get; set; }

    /// <summary>Radius of the right turns at the corners.</summary>
    public float TurnRadius { get; set; } = 5f;

    /// <summary>Height of the road surface in the parent's space.</summary>
    public float RoadHeight { get; set; }

    /// <summary>Cruising speed in units per second.</summary>
    public float Speed { get; set; } = 9f;

    public float Acceleration { get; set; } = 4f;
    public float Braking { get; set; } = 12f;

    /// <summary>Where on the loop the car is, in units driven from the loop's start.</summary>
    public float Distance { get; set; }

    /// <summary>Distance between centres kept to the car ahead in the loop, on top of the braking distance.</summary>
    public float FollowGap { get; set; } = 8f;

    /// <summary>How far ahead of the bumper the car looks for obstacles, on top of the braking distance.</summary>
    public float LookAhead { get; set; } = 4f;

    /// <summary>Half the car's length: where the look-ahead starts.</summary>
    public float HalfLength { get; set; } = 2.25f;

    /// <summary>The next car ahead in the same loop (or null); hidden cars ahead are skipped.</summary>
    public TrafficCar? Ahead { get; set; }

    /// <summary>The car stops for the city's traffic lights.</summary>
    public bool ObeysSignals { get; set; } = true;

    /// <summary>How far before the turn at a crossing the car stops for a red light.</summary>
    public float StopShort { get; set; } = 1.5f;

    /// <summary>A fighter or a body this close to the lane's centre line stands in the car's way.</summary>
    public float FightLaneWidth = 2.3f;

    /// <summary>Room the car leaves between its bumper and a fight in its lane.</summary>
    public float FightClearance = 3f;

    /// <summary>How far along its path the car looks for a fight, and how far to the side one slows it.</summary>
    public float FightLookAhead = 18f;

    public float FightSideReach = 7f;

    /// <summary>Speed the car crawls at past a fight near its lane.</summary>
    public float FightCrawlSpeed = 3f;

    /// <summary>Held by game code (a car being lifted); the car brakes and stays until released.</summary>
    [RuntimeOnly]
    public bool Stopped { get; set; }

    /// <summary>Current speed.</summary>
    [RuntimeOnly]
    public float CurrentSpeed => _speed;

    /// <summary>Something in front held the car in the last step.</summary>
    [RuntimeOnly]
    public bool Blocked { get; private set; }

    /// <summary>A fight in its lane held the car in the last step.</summary>
    [RuntimeOnly]
    public bool HeldByFight { get; private set; }

    /// <summary>A fight near its lane slowed the car to a crawl in the last step.</summary>
    [RuntimeOnly]
    public bool SlowedByFight => _nearFight;

    /// <summary>A red (or amber) light held the car in the last step.</summary>
    [RuntimeOnly]
    public bool AtRed { get; private set; }

    [RuntimeOnly]
    public float LoopLength
    {
        get
        {
            var r = EffectiveRadius;
            var w = LoopMax.X - LoopMin.X;
            var h = LoopMax.Y - LoopMin.Y;
            return (2f * (w + h - (4f * r))) + (2f * MathF.PI * r);
        }
    }

    // A distance of any sign as the same place within one lap, from the loop's start.
    private float AlongLoop(float distance)
    {
        var length = LoopLength;
        var s = distance % length;
        return s < 0 ? s + length : s;
    }

    private float EffectiveRadius => MathF.Max(0.01f, MathF.Min(TurnRadius, 0.5f * MathF.Min(LoopMax.X - LoopMin.X, LoopMax.Y - LoopMin.Y)));

    public void Stop() => Stopped = true;

    public void Resume() => Stopped = false;

    /// <summary>
    /// The point and heading at <paramref name="distance"/> along the loop, in the parent's space.
    /// The loop runs from the corner (min X, max Z) toward −Z, then +X, +Z and −X.
    /// </summary>
    public void Evaluate(float distance, out Vector3 position, out Vector3 forward)
    {
        var r = EffectiveRadius;
        var s = AlongLoop(distance);

        var w = LoopMax.X - LoopMin.X;
        var h = LoopMax.Y - LoopMin.Y;
        var arc = 0.5f * MathF.PI * r;
        var corner = new Vector2(LoopMin.X, LoopMax.Y);
        for (var side = 0; side < 4; side++)
        {
            var dir = Direction(side);
            var next = Direction(side + 1);
            var straight = ((side & 1) == 0 ? h : w) - (2f * r);
            if (s <= straight)
            {
                Place(corner + (dir * (r + s)), dir, out position, out forward);
                return;
            }

            s -= straight;
            var end = corner + (dir * ((side & 1) == 0 ? h : w));
            if (s <= arc || side == 3)
            {
                var theta = MathF.Min(s, arc) / r;
                var centre = end - (dir * r) + (next * r);
                var p = centre - (next * (r * MathF.Cos(theta))) + (dir * (r * MathF.Sin(theta)));
                var t = (next * MathF.Sin(theta)) + (dir * MathF.Cos(theta));
                Place(p, t, out position, out forward);
                return;
            }

            s -= arc;
            corner = end;
        }

        Place(corner, Direction(0), out position, out forward);
    }

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void Start()
    {
        // The city builder gives the car its looks after its driver.
        _model = GetComponent<CarModel>();
        _speed = Speed;
        // Spread the looks of the cars over the steps, the same way every run.
        _lookTick = (int)MathF.Abs(Distance * 7f) % LookEvery;
        MoveTo(Distance);
    }

    protected override void FixedUpdate()
    {
        var dt = Runtime.Time.FixedDeltaTime;
        var brakingDistance = _speed * _speed / (2f * MathF.Max(0.1f, Braking));
        var cars = RoomAhead();
        var line = ObeysSignals ? RoomToStopLine(brakingDistance) : float.PositiveInfinity;
        // A light to stop at is a car ahead standing on the stop line.
        var room = MathF.Min(cars, line + FollowGap);
        if (_obstacle || HeldByFight || ++_lookTick >= LookEvery)
        {
            _lookTick = 0;
            _obstacle = ObstacleAhead(brakingDistance);
            LookForFight();
        }

        // A fight in the lane is met like a car standing there, the clearance short of it.
        var fight = float.IsNaN(_fightAt) ? float.PositiveInfinity : MathF.Max(0f, AlongLoop(_fightAt - Distance) - HalfLength - FightClearance);
        var held = fight <= brakingDistance + 0.1f;
        if (held && !HeldByFight)
        {
            FightSpots.Of(Runtime)?.CountTrafficStop();
        }

        HeldByFight = held;
        room = MathF.Min(room, fight + FollowGap);
        var cruise = _nearFight ? MathF.Min(Speed, FightCrawlSpeed) : Speed;

        // Within a hand's breadth of the line the car stands; it does not creep up to it.
        AtRed = line <= brakingDistance + 0.1f && line + FollowGap <= cars;
        Blocked = Stopped || room < FollowGap + brakingDistance || _obstacle || AtRed;
        if (_model is not null)
        {
            _model.Braking = Blocked;
        }

        _speed = Blocked
            ? MathUtil.MoveTowards(_speed, 0f, Braking * dt)
            : _speed > cruise ? MathUtil.MoveTowards(_speed, cruise, Braking * dt) : MathUtil.MoveTowards(_speed, cruise, Acceleration * dt);
        if (_model is not null && _speed > cruise)
        {
            _model.Braking = true;
        }

        // Never closer than the follow gap, whatever the braking managed in this step.
        var step = MathF.Min(_speed * dt, MathF.Max(0f, room - FollowGap));
        if (step <= 0f)
        {
            Blocked = true;
            _speed = 0f;
            if (_model is not null)
            {
                _model.Braking = true;
            }

            return;
        }

        Distance += step;
        var length = LoopLength;
        if (Distance >= length)
        {
            Distance -= length;
        }

        MoveTo(Distance);
    }

    /// <summary>
    /// Distance along the loop to where the car must stop for its light, or infinite: the light
    /// shows green, the car is already in the turn, or it shows amber and the car is too close to
    /// stop before the line.
    /// </summary>
    private float RoomToStopLine(float brakingDistance)
    {
        var r = EffectiveRadius;
        var s = AlongLoop(Distance);

        var w = LoopMax.X - LoopMin.X;
        var h = LoopMax.Y - LoopMin.Y;
        var arc = 0.5f * MathF.PI * r;
        for (var side = 0; side < 4; side++)
        {
            // The loop runs along Z on its even sides and along X on its odd ones.
            var straight = ((side & 1) == 0 ? h : w) - (2f * r);
            if (s <= straight)
            {
                // A car that stands at the line is still before it; one well past it is in the crossing.
                var toLine = straight - StopShort - s;
                if (toLine < -0.5f)
                {
                    return float.PositiveInfinity;
                }

                toLine = MathF.Max(0f, toLine);

                var lamp = TrafficSignal.LampAt(Time.Now, alongX: (side & 1) == 1);
                return lamp == SignalLamp.Green || (lamp == SignalLamp.Amber && toLine < brakingDistance) ? float.PositiveInfinity : toLine;
            }

            s -= straight + arc;
            if (s < 0f)
            {
                return float.PositiveInfinity;
            }
        }

        return float.PositiveInfinity;
    }

    /// <summary>Distance along the loop to the next visible car ahead; infinite when there is none.</summary>
    private float RoomAhead()
    {
        var ahead = Ahead;
        // Skip cars that are hidden or gone (a lifted car leaves its loop).
        for (var hops = 0; ahead is not null && ahead != this && hops < 64; hops++)
        {
            if (!ahead.IsDestroyed && ahead.IsActiveAndEnabled)
            {
                var gap = ahead.Distance - Distance;
                if (gap < 0)
                {
                    gap += LoopLength;
                }

                return gap;
            }

            ahead = ahead.Ahead;
        }

        return float.PositiveInfinity;
    }

    /// <summary>
    /// Walks the car's path ahead for the level's fight spots: the first one in the lane is where
    /// the car must stop; any near the lane makes it crawl.
    /// </summary>
    private void LookForFight()
    {
        _fightAt = float.NaN;
        _nearFight = false;
        var spots = FightSpots.Of(Runtime);
        if (spots is null || spots.Count == 0)
        {
            return;
        }

        // Nothing within reach of the path at all: the common case, settled by one distance each.
        var here = Transform.Position;
        var reach = FightLookAhead + HalfLength + FightSideReach;
        var any = false;
        for (var i = 0; i < spots.Count && !any; i++)
        {
            any = FlatDistanceSquared(spots.Spot(i), here) < reach * reach && MathF.Abs(spots.Spot(i).Y - here.Y) < 3f;
        }

        if (!any)
        {
            return;
        }

        const float Step = 1.5f;
        var parent = Transform.Parent;
        var lane = FightLaneWidth * FightLaneWidth;
        var side = FightSideReach * FightSideReach;
        for (var s = 0f; s <= FightLookAhead; s += Step)
        {
            Evaluate(Distance + HalfLength + s, out var local, out var localForward);
            var p = parent is null ? local : parent.TransformPoint(local);
            for (var i = 0; i < spots.Count; i++)
            {
                var spot = spots.Spot(i);
                if (MathF.Abs(spot.Y - p.Y) > 3f)
                {
                    continue;
                }

                var d = FlatDistanceSquared(spot, p);
                _nearFight |= d < side;
                if (d < lane)
                {
                    // Where along the path it stands: the look's point, and how far on from it the spot is.
                    var forward = parent is null ? localForward : parent.TransformDirection(localForward);
                    var past = (forward.X * (spot.X - p.X)) + (forward.Z * (spot.Z - p.Z));
                    _fightAt = AlongLoop(Distance + HalfLength + MathF.Max(0f, s + past));
                    return;
                }
            }
        }
    }

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz);
    }

    private bool ObstacleAhead(float brakingDistance)
    {
        var forward = Transform.Forward;
        var origin = Transform.Position + (forward * (HalfLength + 0.2f)) + new Vector3(0, 0.7f, 0);
        if (!Runtime.Physics.Raycast(origin, forward, out var hit, LookAhead + brakingDistance))
        {
            return false;
        }

        // Loops never meet, so other traffic is never an obstacle; static geometry never stands in a
        // lane; a bench or bin knocked into the road is shoved aside, not waited for.
        var collider = hit.Collider;
        if (collider is null || collider.GetComponentInParent<TrafficCar>() is not null || collider.GetComponent<StreetProp>() is not null)
        {
            return false;
        }

        return collider.AttachedRigidbody is not null || collider.SceneObject.Tag == GameTags.Player;
    }

    private void MoveTo(float distance)
    {
        Evaluate(distance, out var local, out var localForward);
        var yaw = MathF.Atan2(-localForward.X, -localForward.Z);
        var localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var parent = Transform.Parent;
        var position = parent is null ? local : parent.TransformPoint(local);
        var rotation = parent is null ? localRotation : parent.Rotation * localRotation;
        if (_body is not null)
        {
            _body.MovePosition(position);
            _body.MoveRotation(rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }
    }

    private void Place(Vector2 p, Vector2 t, out Vector3 position, out Vector3 forward)
    {
        position = new Vector3(p.X, RoadHeight, p.Y);
        forward = new Vector3(t.X, 0, t.Y);
    }

    private static Vector2 Direction(int side) => (side & 3) switch
    {
        0 => new Vector2(0, -1),
        1 => new Vector2(1, 0),
        2 => new Vector2(0, 1),
        _ => new Vector2(-1, 0),
    };
}
