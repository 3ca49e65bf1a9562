using System.Numerics;
using Zenthor.Characters.Motor;
using Zenthor.Engine;

namespace Zenthor.Characters.Humanoid;

/// <summary>
/// A humanoid figure of primitives (head, torso, pelvis, arms, hands, legs and feet, with a
/// cape, mask, belt, helmet, hair and chest emblem where the scene asks for them), posed from the
/// animator's current state and normalized time, with a short blend from the previous state.
/// Primitives are unit shapes (a box of size 1, a sphere of diameter 1, capsules and cylinders 1
/// high and 1 across) placed in the object's space, the feet at its origin, facing −Z.
/// </summary>
/// <remarks>
/// Every frame the figure only follows its animator (the state, its time, the gait's phase, the
/// blend); the pose itself is worked out when something reads it: the renderer for a figure it
/// draws (a far one every few frames, see <see cref="PoseForDrawing"/>), or the game for a fist,
/// a foot or the eyes. A read always gets the pose of this frame, drawn or not, so what the game
/// does never depends on what the camera sees; a figure nobody looks at (off screen, beyond the
/// fog, every figure of a run without a window) costs no posing. A caped figure is the exception:
/// its cloth moves on from the frame before, so it is posed every frame.
/// </remarks>
public class HumanoidModel : Component, IPartsModel
{
    /// <summary>Height of the figure from its soles to the top of its head, in the object's units.</summary>
    public float Height = 1.8f;

    /// <summary>Width factor of the body: above 1 broader, below 1 slimmer.</summary>
    public float Bulk = 1f;

    public Color SkinColor = new(0.93f, 0.74f, 0.6f);

    /// <summary>Torso and arms.</summary>
    public Color SuitColor = new(0.15f, 0.3f, 0.75f);

    /// <summary>Pelvis and legs.</summary>
    public Color LegColor = new(0.15f, 0.3f, 0.75f);

    /// <summary>Gloves, boots and the belt.</summary>
    public Color AccentColor = new(0.8f, 0.1f, 0.12f);

    public Color EyeColor = new(0.08f, 0.08f, 0.1f);
    public Color HairColor = new(0.2f, 0.12f, 0.06f);

    public bool Cape;
    public Color CapeColor = new(0.8f, 0.1f, 0.12f);

    /// <summary>A band over the eyes.</summary>
    public bool Mask;
    public Color MaskColor = new(0.05f, 0.05f, 0.08f);

    public bool Belt = true;
    public Color BeltColor = new(0.95f, 0.8f, 0.2f);

    public bool Helmet;
    public Color HelmetColor = new(0.25f, 0.25f, 0.3f);

    public bool Hair = true;

    /// <summary>A plate on the chest.</summary>
    public bool Emblem;
    public Color EmblemColor = new(0.95f, 0.8f, 0.2f);

    /// <summary>Shoulder width, hip width, limb thickness and head size: 1 for the standard body.</summary>
    public float Shoulders = 1f;
    public float Hips = 1f;
    public float Limbs = 1f;
    public float HeadSize = 1f;

    /// <summary>How the hair is cut; <see cref="Hair"/> false leaves the head bald whatever this says.</summary>
    public HairStyle HairStyle = HairStyle.Short;

    /// <summary>What the figure wears: the suit colour is its top, the leg colour its trousers.</summary>
    public Outfit Outfit = Outfit.Suit;

    /// <summary>The design drawn on the chest when <see cref="Emblem"/> is set.</summary>
    public EmblemDesign EmblemShape = EmblemDesign.Orbit;

    /// <summary>Gloves and boots in the accent colour (a suit's); without them bare hands and plain shoes.</summary>
    public bool Gloves = true;

    /// <summary>A hood lying at the back of the neck.</summary>
    public bool Hood;

    /// <summary>A looping clip the figure stands in instead of the plain idle (the menu's hero looks around); empty for the idle.</summary>
    public string IdleClip = "";

    /// <summary>How the figure walks: the length of its steps, the swing of its arms, its lean in degrees (see <see cref="GaitStyle"/>).</summary>
    public float Stride = 1f;
    public float ArmSwing = 1f;
    public float Posture;

    /// <summary>A clip the figure plays for the victory state instead of the victory's own (freed prisoners cheer); empty for the victory.</summary>
    public string VictoryClip = "";

    /// <summary>Seconds over which a new state blends in from the previous pose.</summary>
    public float BlendTime = 0.15f;

    /// <summary>How far every part is washed toward white, 0 to 1: the flash of a blow taken.</summary>
    [RuntimeOnly]
    public float Flash { get; set; }

    /// <summary>The animator that drives the pose; empty takes the one on this object or its parents.</summary>
    public Animator? Animator;

    /// <summary>Joints of the figure at its natural size (1.9 units tall), in model units.</summary>
    private const float NaturalHeight = 1.9f;
    private const float HipHeight = 0.95f;
    private const float Deg = MathF.PI / 180f;

    private readonly ModelPart[] _parts = new ModelPart[MaxPartCount];
    private readonly Matrix4x4[] _bones = new Matrix4x4[HumanoidSkeleton.BoneCount];
    private int _count;
    private string _poseState = "";
    private HumanoidPose _pose = HumanoidPoses.Stand();
    private HumanoidPose _blendFrom;
    private float _blend = 1f;
    private float _gaitPhase;
    private bool _posed;
    // The state's time and the speed the pose is worked out from, taken every frame.
    private float _stateTime;
    private float _stateSpeed;
    // Taken since the pose was last worked out, and the seconds that covers (the cape catches up).
    private bool _stale;
    private float _unposedSeconds;
    private long _posedFrame = -1000;
    // The last state's pose, to blend from, kept as what it is worked out from until it is needed.
    private Followed _from;
    private HumanoidPose _fromFrom;
    private bool _fromPending;
    private Vector3 _leftFist;
    private Vector3 _rightFist;
    private Vector3 _head;
    private CapeCloth? _cape;
    private long _capeFrame = -1;
    private PoseClipLibrary? _clips;
    private readonly float[] _strides = new float[3];
    private Vector3 _gaitFrom;
    private bool _gaitStarted;
    private float _groundSpeed;
    private Vector3 _leftFoot;
    private Vector3 _rightFoot;

    /// <summary>The most parts the figure has: fifteen body parts, two eyes, four features and a cape of four panels.</summary>
    public const int MaxPartCount = 25;

    public int MaxParts => MaxPartCount;

    /// <summary>The figure's own walk.</summary>
    public GaitStyle Style => new(Stride, ArmSwing, Posture);

    /// <summary>The body's proportions.</summary>
    public BodyShape Body => new(Bulk, Shoulders, Hips, Limbs, HeadSize);

    /// <summary>Each bone's frame in the object's space for the pose drawn in the last frame (see <see cref="HumanoidSkeleton"/>).</summary>
    public ReadOnlySpan<Matrix4x4> Bones
    {
        get
        {
            EnsurePosed();
            return _bones;
        }
    }

    /// <summary>The bones as last worked out, however old, for the renderer after <see cref="PoseForDrawing"/>.</summary>
    public ReadOnlySpan<Matrix4x4> DrawnBones
    {
        get
        {
            if (!_posed)
            {
                Build(_pose);
            }

            return _bones;
        }
    }

    /// <summary>How many times the pose has been worked out: once a frame at most, and only when read.</summary>
    [RuntimeOnly]
    public int PoseCount { get; private set; }

    /// <summary>Whatever the renderer keeps for this figure between frames (its meshes); the game never reads it.</summary>
    [RuntimeOnly]
    public object? DrawCache { get; set; }

    /// <summary>The pose of this frame.</summary>
    public HumanoidPose Pose
    {
        get
        {
            EnsurePosed();
            return _pose;
        }
    }

    /// <summary>The state whose pose is drawn (the animator's, or a flight pose while it says "IsFlying").</summary>
    public string PoseState => _poseState;

    protected override void Start()
    {
        Animator ??= GetComponentInParent<Animator>() ?? GetComponentInChildren<Animator>(includeInactive: true);
        _clips = Runtime.Assets.Find<PoseClipLibrary>(PoseClipLibrary.AssetName);
        MeasureStrides();
        // Posed once as it joins, so that what the first pose sets up is paid now, not mid-fight.
        PoseNow(0f);
    }

    protected override void LateUpdate()
    {
        Follow(Time.DeltaTime);
        if (Cape)
        {
            // The cape's cloth moves on from where it was a frame ago: a caped figure is posed every frame.
            EnsurePosed();
        }
    }

    public int GetParts(Span<ModelPart> parts)
    {
        EnsurePosed();
        return DrawnParts(parts);
    }

    /// <summary>The parts as last worked out, however old, for the renderer after <see cref="PoseForDrawing"/>.</summary>
    public int DrawnParts(Span<ModelPart> parts)
    {
        if (!_posed)
        {
            Build(_pose);
        }

        var n = Math.Min(_count, parts.Length);
        _parts.AsSpan(0, n).CopyTo(parts);
        return n;
    }

    /// <summary>
    /// Works out the pose for drawing when it is <paramref name="everyFrames"/> frames old or more:
    /// 1 for a figure close enough to see its limbs move, more for far ones.
    /// </summary>
    public void PoseForDrawing(int everyFrames)
    {
        if (_stale && (everyFrames <= 1 || Time.FrameCount - _posedFrame >= everyFrames))
        {
            EnsurePosed();
        }
    }

    /// <summary>World position of a fist, where melee blows land.</summary>
    public Vector3 FistPosition(bool right) => Transform.TransformPoint(FistPositionInModel(right));

    /// <summary>World position of a foot, where kicks land.</summary>
    public Vector3 FootPosition(bool right)
    {
        EnsurePosed();
        return Transform.TransformPoint(right ? _rightFoot : _leftFoot);
    }

    /// <summary>Position of a fist in the model's own space.</summary>
    public Vector3 FistPositionInModel(bool right)
    {
        EnsurePosed();
        return right ? _rightFist : _leftFist;
    }

    /// <summary>Draws a given pose until the next frame poses the figure again; the cape follows it.</summary>
    public void ApplyPose(in HumanoidPose pose)
    {
        EnsurePosed();
        _pose = pose;
        Build(pose);
        if (Cape && SceneObject is not null)
        {
            SwingCape(Time.DeltaTime, again: _capeFrame == Time.FrameCount);
        }
    }

    /// <summary>World position of the eyes.</summary>
    public Vector3 HeadPosition
    {
        get
        {
            EnsurePosed();
            return Transform.TransformPoint(_head);
        }
    }

    /// <summary>Poses the figure for this frame: the animator's state at its normalized time, blended in from the previous pose.</summary>
    public void PoseNow(float deltaTime)
    {
        Follow(deltaTime);
        EnsurePosed();
    }

    /// <summary>Follows the animator for this frame (state, time, gait, blend), leaving the pose to be worked out when read.</summary>
    private void Follow(float deltaTime)
    {
        var state = CharacterStates.Idle;
        var t = 0f;
        var speed = 0f;
        var loop = false;
        if (Animator is { IsDestroyed: false } animator)
        {
            var info = animator.GetCurrentStateInfo(0);
            state = info.IsEmpty ? CharacterStates.Locomotion : info.Name;
            t = info.NormalizedTime;
            loop = info.Loop;
            speed = animator.GetFloat(CharacterStates.SpeedParameter);
            if (animator.GetBool(CharacterStates.FlyingParameter) && IsAirOrGroundMotion(state))
            {
                // Flight poses follow the bool even when the state machine has no flight states.
                state = speed > 1.2f ? HumanoidAnimation.FlyFast : speed > 0.1f ? CharacterStates.FlyForward : CharacterStates.FlyHover;
                t = (float)(Time.Now / (state == CharacterStates.FlyHover ? 2.0 : state == CharacterStates.FlyForward ? 1.0 : 0.8));
                loop = true;
            }
        }

        if (IdleClip.Length > 0 && speed < 0.05f && state is CharacterStates.Locomotion or CharacterStates.Idle && _clips?.Find(IdleClip) is { } idle)
        {
            state = IdleClip;
            t = (float)(Time.Now / idle.Length);
            loop = true;
        }

        if (VictoryClip.Length > 0 && state == HumanoidAnimation.Victory && _clips?.Find(VictoryClip) is not null)
        {
            state = VictoryClip;
        }

        loop |= HumanoidAnimation.Find(state) is { Loop: true };
        t = loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
        if (state != _poseState)
        {
            KeepPoseToBlendFrom();
        }

        MeasureGroundSpeed(deltaTime);
        _gaitPhase += deltaTime * Cadence(speed, state);
        _gaitPhase -= MathF.Floor(_gaitPhase);

        if (state != _poseState)
        {
            // Blend from what was on screen, even mid-blend (worked out when read, if nothing read it).
            if (!_fromPending)
            {
                _blendFrom = _pose;
            }

            _blend = _poseState.Length == 0 || BlendTime <= 0f ? 1f : 0f;
            _poseState = state;
        }
        else if (_blend < 1f)
        {
            _blend = MathF.Min(1f, _blend + (deltaTime / BlendTime));
        }

        _stateTime = t;
        _stateSpeed = speed;
        _stale = true;
        _unposedSeconds += deltaTime;
    }

    /// <summary>Works out this frame's pose from what the figure followed, once a frame at most.</summary>
    private void EnsurePosed()
    {
        if (!_stale)
        {
            return;
        }

        _stale = false;
        _posedFrame = Time.FrameCount;
        PoseCount++;
        if (_fromPending)
        {
            _fromPending = false;
            _blendFrom = Blended(_fromFrom, Target(_from), _from.Blend);
        }

        _pose = Blended(_blendFrom, Target(new Followed(_poseState, _stateTime, _stateSpeed, _gaitPhase, _blend)), _blend);
        Build(Resting(_pose));
        if (Cape)
        {
            SwingCape(_unposedSeconds);
        }

        _unposedSeconds = 0f;
    }

    /// <summary>What a pose is worked out from: the state, its time, the speed, the gait's phase and how far it has blended in.</summary>
    private readonly record struct Followed(string State, float Time, float Speed, float Gait, float Blend);

    /// <summary>
    /// The state changes: the pose on screen until now is what the new one blends in from. When
    /// nothing has read it, what it was worked out from is kept instead, and the pose is worked
    /// out only if it is ever read.
    /// </summary>
    private void KeepPoseToBlendFrom()
    {
        if (_stale && !_fromPending && _poseState.Length > 0)
        {
            _from = new Followed(_poseState, _stateTime, _stateSpeed, _gaitPhase, _blend);
            _fromFrom = _blendFrom;
            _fromPending = true;
            return;
        }

        EnsurePosed();
    }

    private HumanoidPose Target(in Followed f)
    {
        var target = HumanoidClipPlayer.Evaluate(_clips, f.State, f.Time, f.Speed, f.Gait, Style);
        if (f.Speed > 0.1f && _clips is not null && IsUpperBodyAction(f.State))
        {
            // A blow thrown on the move: the arms and body from the blow, the legs keep walking.
            Layer(ref target, HumanoidClipPlayer.Gait(_clips, f.Time, f.Speed, f.Gait, Style));
        }

        return target;
    }

    private static HumanoidPose Blended(in HumanoidPose from, in HumanoidPose target, float blend) =>
        blend >= 1f ? target : HumanoidPose.Lerp(from, target, blend * blend * (3f - (2f * blend)));

    /// <summary>
    /// A body lying down rests on its back or its front whatever its build, and on its cape when it
    /// wears one: the clips lie a standard body down.
    /// </summary>
    private HumanoidPose Resting(HumanoidPose pose)
    {
        var lying = MathF.Sin(pose.RootPitch * Deg);
        var depth = (0.125f * MathF.Sqrt(Bulk)) + (Cape ? 0.035f : 0.005f);
        pose.RootY += lying * lying * MathF.Max(0f, depth - 0.12f);
        return pose;
    }

    /// <summary>The cape's cloth, when the figure wears one: stepped in the world after the pose.</summary>
    public CapeCloth? CapeCloth
    {
        get
        {
            EnsurePosed();
            return _cape;
        }
    }

    /// <summary>The cape's cloth as last stepped, for the renderer after <see cref="PoseForDrawing"/>.</summary>
    public CapeCloth? DrawnCapeCloth => _cape;

    // Once a frame; a pose set again in the same frame takes the frame's step again from before it.
    private void SwingCape(float deltaTime, bool again = false)
    {
        var body = Body;
        _cape ??= new CapeCloth(body);
        if (again)
        {
            _cape.Redo(_bones, Height / NaturalHeight, body, Transform.LocalToWorld, _pose.Cape);
            return;
        }

        _capeFrame = Time.FrameCount;
        _cape.Step(deltaTime, _bones, Height / NaturalHeight, body, Transform.LocalToWorld, _pose.Cape);
    }

    private static bool IsUpperBodyAction(string state) =>
        state is CharacterStates.Punch1 or CharacterStates.Punch2 or CharacterStates.Punch3 or HumanoidAnimation.AttackHit
            or HumanoidAnimation.Gun or HumanoidAnimation.EyeLasers or HumanoidAnimation.ProjectilePower or HumanoidAnimation.Wave;

    /// <summary>The gait's legs and hips under an action's upper body.</summary>
    public static void Layer(ref HumanoidPose upper, in HumanoidPose legs)
    {
        upper.RootY = legs.RootY;
        upper.RootZ = legs.RootZ;
        upper.LeftHipPitch = legs.LeftHipPitch;
        upper.LeftHipOut = legs.LeftHipOut;
        upper.LeftKnee = legs.LeftKnee;
        upper.RightHipPitch = legs.RightHipPitch;
        upper.RightHipOut = legs.RightHipOut;
        upper.RightKnee = legs.RightKnee;
    }

    /// <summary>The stride of the walk, run and sprint clips for this figure's build and height.</summary>
    private void MeasureStrides()
    {
        var scale = Height / NaturalHeight;
        _strides[0] = HumanoidClipPlayer.StrideLength(_clips, HumanoidClipPlayer.WalkSpeed, Body, scale, Style);
        _strides[1] = HumanoidClipPlayer.StrideLength(_clips, HumanoidClipPlayer.RunSpeed, Body, scale, Style);
        _strides[2] = HumanoidClipPlayer.StrideLength(_clips, HumanoidClipPlayer.SprintSpeed, Body, scale, Style);
    }

    /// <summary>How fast the figure goes over the ground, smoothed over a few frames; a jump of position (a teleport) is not a speed.</summary>
    private void MeasureGroundSpeed(float deltaTime)
    {
        var position = Transform.Position;
        if (!_gaitStarted || deltaTime <= 0f)
        {
            _gaitStarted = true;
            _gaitFrom = position;
            return;
        }

        var step = position - _gaitFrom;
        _gaitFrom = position;
        var speed = new Vector2(step.X, step.Z).Length() / deltaTime;
        if (speed > 40f)
        {
            return;
        }

        _groundSpeed += (speed - _groundSpeed) * MathF.Min(1f, deltaTime * 12f);
    }

    /// <summary>The stride at a locomotion speed, between the clips' own.</summary>
    private float StrideAt(float speed)
    {
        if (speed <= HumanoidClipPlayer.RunSpeed)
        {
            return _strides[0] + ((_strides[1] - _strides[0]) * Math.Clamp((speed - HumanoidClipPlayer.WalkSpeed) / (HumanoidClipPlayer.RunSpeed - HumanoidClipPlayer.WalkSpeed), 0f, 1f));
        }

        return _strides[1] + ((_strides[2] - _strides[1]) * Math.Clamp((speed - HumanoidClipPlayer.RunSpeed) / (HumanoidClipPlayer.SprintSpeed - HumanoidClipPlayer.RunSpeed), 0f, 1f));
    }

    private static bool IsAirOrGroundMotion(string state) =>
        state is CharacterStates.Locomotion or CharacterStates.Idle or CharacterStates.Jump or CharacterStates.Fall
            or CharacterStates.Land or CharacterStates.FlyHover or CharacterStates.FlyForward;

    /// <summary>
    /// Gait cycles per second: the ground speed over the stride, so that a planted foot keeps its
    /// place; a figure held in place (walking against a wall, on a stand) steps at the rate its
    /// speed would have on open ground.
    /// </summary>
    public float Cadence(float speed, string state)
    {
        if (state is not (CharacterStates.Locomotion or CharacterStates.Crouch) || speed < 0.05f)
        {
            return 0f;
        }

        var stride = StrideAt(speed);
        var nominal = speed <= 1f ? 0.7f + (0.7f * speed) : 1.4f + (0.6f * (speed - 1f));
        if (stride < 0.05f || _groundSpeed < 0.3f)
        {
            return nominal;
        }

        return Math.Clamp(_groundSpeed / stride, 0.3f, 4f);
    }

    /// <summary>How fast the figure moved over the ground lately, in units a second.</summary>
    public float GroundSpeed => _groundSpeed;

    /// <summary>Places every part for a pose; no allocation.</summary>
    private void Build(in HumanoidPose p)
    {
        _posed = true;
        _count = 0;
        var k = Height / NaturalHeight;
        HumanoidSkeleton.Pose(p, Body, k, _bones);
        var w = Bulk;
        var fit = Matrix4x4.CreateScale(k);

        var pivot = new Vector3(0, p.PivotY, 0);
        var root = Matrix4x4.CreateTranslation(-pivot)
            * Matrix4x4.CreateRotationX(-p.RootPitch * Deg)
            * Matrix4x4.CreateRotationZ(-p.RootRoll * Deg)
            * Matrix4x4.CreateTranslation(pivot + new Vector3(0, p.RootY, p.RootZ))
            * fit;

        var pelvis = Matrix4x4.CreateRotationY(p.PelvisYaw * Deg) * Matrix4x4.CreateTranslation(0, HipHeight, 0) * root;
        var spine = Rotation(-p.SpinePitch, p.SpineYaw, -p.SpineRoll) * Matrix4x4.CreateTranslation(0, 0.1f, 0) * pelvis;
        var head = Rotation(-p.HeadPitch, p.HeadYaw, 0) * Matrix4x4.CreateTranslation(0, 0.62f, 0) * spine;

        Add(PrimitiveShape.Box, LegColor, new Vector3(0.34f * w, 0.2f, 0.21f * w), new Vector3(0, 0.02f, 0), pelvis);
        Add(PrimitiveShape.Box, SuitColor, new Vector3(0.4f * w, 0.56f, 0.23f * w), new Vector3(0, 0.29f, 0), spine);
        Add(PrimitiveShape.Sphere, SkinColor, new Vector3(0.24f, 0.28f, 0.26f), new Vector3(0, 0.14f, 0), head);
        _head = Vector3.Transform(new Vector3(0, 0.16f, -0.1f), head);

        // Eyes, on the mask when there is one.
        var eyes = Mask ? Color.White : EyeColor;
        Add(PrimitiveShape.Box, eyes, new Vector3(0.045f, 0.03f, 0.02f), new Vector3(-0.055f, 0.16f, -0.125f), head);
        Add(PrimitiveShape.Box, eyes, new Vector3(0.045f, 0.03f, 0.02f), new Vector3(0.055f, 0.16f, -0.125f), head);

        _leftFist = Arm(spine, -1f, p.LeftShoulderPitch, p.LeftShoulderOut, p.LeftElbow, w);
        _rightFist = Arm(spine, 1f, p.RightShoulderPitch, p.RightShoulderOut, p.RightElbow, w);
        _leftFoot = Leg(pelvis, -1f, p.LeftHipPitch, p.LeftHipOut, p.LeftKnee, w);
        _rightFoot = Leg(pelvis, 1f, p.RightHipPitch, p.RightHipOut, p.RightKnee, w);

        if (Mask)
        {
            Add(PrimitiveShape.Box, MaskColor, new Vector3(0.25f, 0.09f, 0.06f), new Vector3(0, 0.16f, -0.11f), head);
        }

        if (Helmet)
        {
            Add(PrimitiveShape.Sphere, HelmetColor, new Vector3(0.28f, 0.2f, 0.3f), new Vector3(0, 0.22f, 0.005f), head);
        }
        else if (Hair)
        {
            // A cap over the top and the back of the head, leaving the face.
            Add(PrimitiveShape.Sphere, HairColor, new Vector3(0.255f, 0.26f, 0.275f), new Vector3(0, 0.175f, 0.025f), head);
        }

        if (Belt)
        {
            Add(PrimitiveShape.Box, BeltColor, new Vector3(0.36f * w, 0.06f, 0.23f * w), new Vector3(0, 0.1f, 0), pelvis);
        }

        if (Emblem)
        {
            Add(PrimitiveShape.Box, EmblemColor, new Vector3(0.15f * w, 0.14f, 0.02f), new Vector3(0, 0.4f, -0.12f * w), spine);
        }

        if (Cape)
        {
            // Panels from the shoulders down the cloth's middle, each hinged on the one above; a positive angle swings back.
            const float panel = CapeCloth.Length / (CapeCloth.Rows - 1);
            var joint = Matrix4x4.CreateTranslation(0, 0.54f, 0.125f * w) * spine;
            for (var i = 0; i < CapeCloth.Rows - 1; i++)
            {
                joint = Matrix4x4.CreateRotationX(-(_cape?.Swing(i, _bones) ?? 0f) * Deg) * (i > 0 ? Matrix4x4.CreateTranslation(0, -panel, 0) : Matrix4x4.Identity) * joint;
                Add(PrimitiveShape.Box, CapeColor, new Vector3((0.44f + (0.04f * i)) * w, panel + 0.01f, 0.025f), new Vector3(0, -panel * 0.5f, 0), joint);
            }
        }
    }

    /// <summary>Shoulder, upper arm, forearm and hand of one side (−1 left, +1 right); returns the fist's position.</summary>
    private Vector3 Arm(in Matrix4x4 spine, float side, float pitch, float outward, float elbow, float w)
    {
        var shoulder = Matrix4x4.CreateRotationZ(side * outward * Deg) * Matrix4x4.CreateRotationX(pitch * Deg)
            * Matrix4x4.CreateTranslation(side * 0.25f * w, 0.5f, 0) * spine;
        Add(PrimitiveShape.Capsule, SuitColor, new Vector3(0.12f, 0.34f, 0.12f), new Vector3(0, -0.15f, 0), shoulder);
        var forearm = Matrix4x4.CreateRotationX(elbow * Deg) * Matrix4x4.CreateTranslation(0, -0.3f, 0) * shoulder;
        Add(PrimitiveShape.Capsule, SuitColor, new Vector3(0.1f, 0.3f, 0.1f), new Vector3(0, -0.14f, 0), forearm);
        Add(PrimitiveShape.Sphere, AccentColor, new Vector3(0.12f), new Vector3(0, -0.31f, 0), forearm);
        return Vector3.Transform(new Vector3(0, -0.31f, 0), forearm);
    }

    /// <summary>Thigh, shin and foot of one side (−1 left, +1 right); returns the foot's position.</summary>
    private Vector3 Leg(in Matrix4x4 pelvis, float side, float pitch, float outward, float knee, float w)
    {
        var hip = Matrix4x4.CreateRotationZ(side * outward * Deg) * Matrix4x4.CreateRotationX(pitch * Deg)
            * Matrix4x4.CreateTranslation(side * 0.1f * w, 0, 0) * pelvis;
        Add(PrimitiveShape.Capsule, LegColor, new Vector3(0.16f * w, 0.48f, 0.16f * w), new Vector3(0, -0.225f, 0), hip);
        var shin = Matrix4x4.CreateRotationX(-knee * Deg) * Matrix4x4.CreateTranslation(0, -0.45f, 0) * hip;
        Add(PrimitiveShape.Capsule, LegColor, new Vector3(0.13f * w, 0.45f, 0.13f * w), new Vector3(0, -0.215f, 0), shin);
        Add(PrimitiveShape.Box, AccentColor, new Vector3(0.12f * w, 0.08f, 0.26f), new Vector3(0, -0.46f, -0.06f), shin);
        return Vector3.Transform(new Vector3(0, -0.46f, -0.06f), shin);
    }

    private void Add(PrimitiveShape shape, Color color, Vector3 size, Vector3 offset, in Matrix4x4 joint)
    {
        ref var part = ref _parts[_count++];
        part.Shape = shape;
        part.Color = Flash > 0f ? Color.Lerp(color, Color.White, Flash * 0.6f) : color;
        part.Local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset) * joint;
    }

    private static Matrix4x4 Rotation(float pitchDegrees, float yawDegrees, float rollDegrees) =>
        Matrix4x4.CreateRotationZ(rollDegrees * Deg) * Matrix4x4.CreateRotationX(pitchDegrees * Deg) * Matrix4x4.CreateRotationY(yawDegrees * Deg);
}
