using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Hero;
using Zenthor.Game.Levels;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Play.Missions;
using Zenthor.Game.Play.Stories;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Autoplay;

/// <summary>
/// Plays the hero through the same on-screen controls a player uses: continues past the
/// instruction panel and the story panels, walks (along the navigation grid) to the nearest enemy
/// still standing, punches it, and when none is left goes for what the level still asks: the map
/// or the thief's corner that brings out the rest, the key or the prison door, the hostage and the
/// rescue goal. In a headless run it ends the run when a result panel shows: exit code 0 for
/// mission complete, 1 for failure.
/// </summary>
/// <remarks>
/// Partial so the hero's abilities can be used from a file of their own: <see cref="UseAbilities"/>
/// is asked each frame before the autopilot walks or punches, and may take the frame over.
/// </remarks>
public sealed partial class Autopilot : Component
{
    /// <summary>Name of the on-screen attack button the hero's input reads.</summary>
    public string AttackButton = "Attack";

    /// <summary>Distance from which the autopilot punches.</summary>
    public float PunchRange = 1.15f;

    /// <summary>Quit the run when a result panel shows.</summary>
    public bool QuitOnResult = true;

    /// <summary>Below this share of its health the hero runs off to recover, as a careful player would.</summary>
    public float RetreatBelow = 0.35f;

    /// <summary>The hero fights again from this share of its health on.</summary>
    public float ReturnAbove = 0.8f;

    /// <summary>Seconds the autopilot reads a story panel before it continues, as a player would.</summary>
    public float StoryReadSeconds = 2.5f;

    /// <summary>Name of the on-screen sprint button the hero's input reads.</summary>
    public string SprintButton = "Sprint";

    private readonly NavPath _path = new();
    private readonly ObjectiveParts _parts = new();
    private readonly SceneComponents<story_can_enem_contr> _storyControls = new(2);
    private float _readingFor;
    private readonly SceneComponents<EnemyController> _enemies = new(64);
    private GameController? _controller;
    private SceneObject? _hero;
    private EnemyController? _target;
    private Vector3 _pathGoal = new(float.NaN);
    private int _corner;
    private float _repathTimer;
    private int _frame;
    private float _stuckTimer;
    private Vector3 _lastPosition;
    private bool _retreating;

    /// <summary>The hero is running off to recover.</summary>
    public bool IsRetreating => _retreating;
    private bool _trace;
    private Vector3 _retreatGoal;

    // ZENTHOR_AUTOPILOT_TRACE=1 writes what the autopilot is doing every five seconds, to see why a level is lost.
    protected override void Start()
    {
        _trace = Environment.GetEnvironmentVariable("ZENTHOR_AUTOPILOT_TRACE") == "1";

        // ZENTHOR_AUTOPILOT_READ=S keeps story panels up for S seconds, long enough to look at or photograph.
        if (float.TryParse(Environment.GetEnvironmentVariable("ZENTHOR_AUTOPILOT_READ"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var read) && read >= 0f)
        {
            StoryReadSeconds = read;
        }

        // Known by name from the start, as the HUD's own controls are.
        Input.SetScreenButton(AttackButton, false);
        Input.SetScreenButton(SprintButton, false);
    }

    protected override void Update()
    {
        _frame++;
        _controller ??= Runtime.Objects.FindComponent<GameController>();
        if (_controller is null)
        {
            return;
        }

        if (ReportResult())
        {
            return;
        }

        if (_controller.Instruction_Pannel is { } panel && panel.ActiveInHierarchy)
        {
            var button = panel.GetComponentInChildren<Button>();
            button?.Click();
            return;
        }

        if (ContinueStory())
        {
            Release();
            return;
        }

        if (_parts.Root is null)
        {
            _parts.Find(_controller);
        }

        if (!_hero.Exists() || !_hero!.ActiveInHierarchy)
        {
            _hero = FindWithTag(GameTags.Player);
        }

        if (_hero is null)
        {
            Release();
            return;
        }

        if (_target is null || _target.isDead || !_target.IsActiveAndEnabled)
        {
            _target = NearestEnemy(_hero.Transform.Position);
            _pathGoal = new Vector3(float.NaN);
        }

        if (_target is null)
        {
            if (_trace && _frame % 300 == 0)
            {
                Runtime.Log.Info($"trace t={Time.Now:0} hero={_hero.Transform.Position} no enemy standing: kill={EnemyController.kill}/{level_setting.enemies_count}, going for the objective");
            }

            GoForObjective(_hero);
            return;
        }

        if (_trace && _frame % 300 == 0)
        {
            var hc = _hero.GetComponent<HeroController>();
            Runtime.Log.Info($"trace t={Time.Now:0} hero={_hero.Transform.Position} hp={hc?.currentHealth} target={_target.SceneObject.Path} at {_target.Transform.Position} state={_target.State} kill={EnemyController.kill}/{level_setting.enemies_count} stick={Input.ScreenStick} v={_hero.GetComponent<Rigidbody>()?.Velocity} speed={hc?.LocomotionSpeed} grounded={hc?.IsGrounded} corners={_path.CornerCount} status={_path.Status}");
        }

        var hero = _hero.GetComponent<HeroController>();
        if (hero is not null && ShouldRetreat(hero))
        {
            Retreat(_hero.Transform.Position);
            return;
        }

        var handled = false;
        UseAbilities(_hero, _target, ref handled);
        if (handled)
        {
            return;
        }

        Input.SetScreenButton(SprintButton, false);
        Drive(_hero.Transform.Position, _target.Transform.Position);
    }

    /// <summary>Asked each frame before the autopilot walks or punches; set <paramref name="handled"/> to take the frame.</summary>
    partial void UseAbilities(SceneObject hero, EnemyController? target, ref bool handled);

    // A story panel waits for its continue control, as the player would press it once it shows.
    private bool ContinueStory()
    {
        var controls = _storyControls.In(Runtime);
        for (var i = 0; i < controls.Count; i++)
        {
            var control = controls[i];
            if (control.SceneObject.ActiveInHierarchy && control.story_canvas is { } canvas && canvas.ActiveInHierarchy)
            {
                _readingFor += Time.DeltaTime;
                if (_readingFor < StoryReadSeconds)
                {
                    return true;
                }

                _readingFor = 0f;
                if (canvas.GetComponentInChildren<Button>() is { } button)
                {
                    button.Click();
                }
                else
                {
                    control.story_continue();
                }

                return true;
            }
        }

        // Between the start of a cut-scene and its panel, play stands still.
        var stories = _parts.Stories;
        for (var i = 0; i < stories.Count; i++)
        {
            if (stories[i].check && stories[i].conditiion_checker)
            {
                return true;
            }
        }

        return false;
    }

    // No enemy stands: walk to what the level still asks for. A prison door is walked into from
    // its front, the side away from the cell.
    private void GoForObjective(SceneObject hero)
    {
        var from = hero.Transform.Position;
        if (!_parts.TryGetNextPlace(from, out var place, out var target) || target is null)
        {
            Release();
            return;
        }

        if (target.Parent is { } cell && (target.GetComponent<door_check>() is not null || target.GetComponent<door_check_2>() is not null))
        {
            var outward = place - cell.Transform.Position;
            outward.Y = 0;
            if (outward.LengthSquared() > 1e-4f)
            {
                var front = place + (Vector3.Normalize(outward) * 1.8f);
                var flat = front - from;
                flat.Y = 0;
                var inFront = Vector3.Dot(from - place, outward) > 0f;
                if (!inFront || flat.Length() > 2.2f)
                {
                    place = front;
                }
            }
        }

        Input.SetScreenButton(SprintButton, Vector3.Distance(from, place) > 12f);
        Drive(from, place, punch: false);
    }

    private bool ShouldRetreat(HeroController hero)
    {
        var share = hero.maxHealth <= 0f ? 1f : hero.currentHealth / hero.maxHealth;
        if (!_retreating && share < RetreatBelow)
        {
            _retreating = true;
            _retreatGoal = new Vector3(float.NaN);
        }
        else if (_retreating && share >= ReturnAbove)
        {
            _retreating = false;
            _pathGoal = new Vector3(float.NaN);
        }

        return _retreating;
    }

    // Runs away from the enemies still standing, toward open ground, sprinting.
    private void Retreat(Vector3 hero)
    {
        Input.SetScreenButton(AttackButton, false);
        Input.SetScreenButton(SprintButton, true);
        if (float.IsNaN(_retreatGoal.X) || Vector3.Distance(hero, _retreatGoal) < 3f)
        {
            var away = Vector3.Zero;
            foreach (var e in _enemies.In(Runtime))
            {
                if (!e.isDead && e.IsActiveAndEnabled)
                {
                    var d = hero - e.Transform.Position;
                    d.Y = 0;
                    var length = MathF.Max(1f, d.Length());
                    away += d / (length * length);
                }
            }

            if (away.LengthSquared() < 1e-8f)
            {
                away = Transform.WorldForward;
            }

            var wanted = hero + (Vector3.Normalize(away) * 30f);
            _retreatGoal = Runtime.Navigation.SamplePosition(wanted, 20f, out var open) ? open : wanted;
            _pathGoal = new Vector3(float.NaN);
        }

        Drive(hero, _retreatGoal, punch: false);
    }

    private bool ReportResult()
    {
        var c = _controller!;
        int? outcome = c.canvas_MC is { ActiveSelf: true } ? 0 : c.canvas_failed is { ActiveSelf: true } ? 1 : null;
        if (outcome is null)
        {
            return false;
        }

        Release();
        if (QuitOnResult && !Runtime.QuitRequested)
        {
            Runtime.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"autopilot: mission {(outcome == 0 ? "complete" : "failed")} at {Time.Now:0.0} s of game time"));
            Runtime.ExitCode = outcome.Value;
            Runtime.RequestQuit();
        }

        return true;
    }

    private void Drive(Vector3 hero, Vector3 enemy, bool punch = true)
    {
        var toEnemy = enemy - hero;
        toEnemy.Y = 0;
        var distance = toEnemy.Length();
        if (punch && distance <= PunchRange)
        {
            // Face it with a nudge of the stick, and punch on every other frame so each is a fresh press.
            Steer(toEnemy, 0.15f);
            Input.SetScreenButton(AttackButton, _frame % 2 == 0);
            return;
        }

        Input.SetScreenButton(AttackButton, false);
        _repathTimer -= Time.DeltaTime;
        if (float.IsNaN(_pathGoal.X) || _repathTimer <= 0f || Vector3.Distance(_pathGoal, enemy) > 2f)
        {
            _repathTimer = 0.5f;
            _pathGoal = enemy;
            _corner = 0;
            if (!Runtime.Navigation.CalculatePath(hero, enemy, _path))
            {
                _path.Clear();
            }
        }

        var aim = enemy;
        while (_corner < _path.CornerCount)
        {
            var corner = _path[_corner];
            var flat = new Vector3(corner.X - hero.X, 0, corner.Z - hero.Z);
            if (flat.Length() > 0.6f || _corner == _path.CornerCount - 1)
            {
                aim = corner;
                break;
            }

            _corner++;
        }

        var direction = aim - hero;
        direction.Y = 0;
        Steer(direction, 1f);
        Unstick(hero);
    }

    // A hero pressed against something for a while jumps, as a player would.
    private void Unstick(Vector3 hero)
    {
        if (Vector3.DistanceSquared(hero, _lastPosition) < 0.0004f)
        {
            _stuckTimer += Time.DeltaTime;
        }
        else
        {
            _stuckTimer = 0f;
        }

        _lastPosition = hero;
        Input.SetScreenButton("Jump", _stuckTimer > 0.75f && _frame % 20 == 0);
    }

    private void Steer(Vector3 worldDirection, float strength)
    {
        if (worldDirection.LengthSquared() < 1e-6f)
        {
            Input.ScreenStick = Vector2.Zero;
            return;
        }

        worldDirection = Vector3.Normalize(worldDirection) * strength;
        var camera = Camera.Main(Runtime)?.Transform;
        var forward = camera is null ? Transform.WorldForward : camera.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() < 1e-6f ? Transform.WorldForward : Vector3.Normalize(forward);
        var right = new Vector3(-forward.Z, 0, forward.X);
        Input.ScreenStick = new Vector2(Vector3.Dot(worldDirection, right), Vector3.Dot(worldDirection, forward));
    }

    private EnemyController? NearestEnemy(Vector3 from)
    {
        EnemyController? best = null;
        var bestDistance = float.MaxValue;
        foreach (var e in _enemies.In(Runtime))
        {
            if (e.isDead || !e.IsActiveAndEnabled)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(from, e.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }

        return best;
    }

    private void Release()
    {
        Input.ScreenStick = Vector2.Zero;
        Input.SetScreenButton(AttackButton, false);
        Input.SetScreenButton(SprintButton, false);
        Input.SetScreenButton("Jump", false);
    }
}
