using System.Globalization;
using System.Numerics;
using Zenthor.Characters.Combat;
using Zenthor.Characters.Humanoid;
using Zenthor.Characters;
using Zenthor.Engine;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Fight;

/// <summary>
/// Shows the fight to the player: a spark where every blow lands, its sound (a hit, a block or a
/// knock-down), the swing of the hero's strikes, a small health bar over an enemy once it has been
/// struck, "+points" rising from a beaten enemy, and a short camera shake with red screen edges
/// when the hero is hurt. Everything it shows comes from pools made at start, so a fight
/// allocates nothing.
/// </summary>
public sealed class FightEffects : Component, IFightObserver
{
    private const int SparkCount = 10;
    private const int BarCount = 6;
    private const int PopupCount = 6;

    public AudioSource? hit_sound;
    public AudioSource? block_sound;
    public AudioSource? knockdown_sound;
    public AudioSource? swing_sound;

    /// <summary>The fighters' cries, told of every blow and defeat shown here.</summary>
    public FightVoices? voices;

    /// <summary>The hero's bars and screen edges, told when the hero is hurt.</summary>
    public HeroBars? heroBars;

    /// <summary>Seconds a spark lives.</summary>
    public float SparkTime = 0.2f;

    /// <summary>Seconds an enemy's bar stays after its last hit.</summary>
    public float BarTime = 6f;

    /// <summary>Seconds a points popup rises.</summary>
    public float PopupTime = 1.1f;

    /// <summary>Camera shake when the hero is hurt: size in world units and seconds.</summary>
    public float ShakeSize = 0.12f;
    public float ShakeTime = 0.3f;

    /// <summary>Camera shake when the hero lands a heavy blow (a knock-down, a power, a throw, a combo's last strike).</summary>
    public float HeavyShakeSize = 0.09f;
    public float HeavyShakeTime = 0.22f;

    /// <summary>How many times longer than a plain blow's the hold on a heavy blow is.</summary>
    public float HeavyHitStop = 2.25f;

    private readonly Spark[] _sparks = new Spark[SparkCount];
    private readonly EnemyBar[] _bars = new EnemyBar[BarCount];
    private readonly Popup[] _popups = new Popup[PopupCount];
    private readonly Dictionary<int, string> _pointTexts = new(8);
    private readonly List<EnemyController> _enemies = new(64);
    private int _nextSpark;
    private int _nextPopup;
    private float _shakeLeft;
    private float _shakeLength = 1f;
    private float _shakeSize;
    private Vector3 _shakeOffset;
    private Transform? _shaken;
    private MeleeCombat? _heroMelee;
    private int _heroSwings;

    /// <summary>Blows shown since the start, for tests and the state report.</summary>
    public int BlowsShown { get; private set; }

    /// <summary>Camera shakes started, and heavy blows held, since the start.</summary>
    public int Shakes { get; private set; }

    public int HitStops { get; private set; }

    /// <summary>The camera's offset from where the follow camera put it this frame (zero when still).</summary>
    public Vector3 ShakeOffset => _shakeOffset;

    /// <summary>Enemies whose defeat was shown with their points.</summary>
    public int DefeatsShown { get; private set; }

    /// <summary>Enemies that carry a health bar now.</summary>
    public int BarsShown
    {
        get
        {
            var n = 0;
            foreach (var bar in _bars)
            {
                n += bar.Enemy is null ? 0 : 1;
            }

            return n;
        }
    }

    /// <summary>Whether <paramref name="enemy"/> has a health bar over it now.</summary>
    public bool HasBar(Character enemy)
    {
        foreach (var bar in _bars)
        {
            if (ReferenceEquals(bar.Enemy, enemy))
            {
                return true;
            }
        }

        return false;
    }

    // The sparks, bars and popups are made hidden with the level, so that the window lays out
    // the popups' text then and not at the first defeat.
    protected override void Prepare()
    {
        for (var i = 0; i < SparkCount; i++)
        {
            _sparks[i] = new Spark(Runtime.CreateObject("Spark"));
        }

        for (var i = 0; i < BarCount; i++)
        {
            _bars[i] = new EnemyBar(Runtime, Transform);
        }

        for (var i = 0; i < PopupCount; i++)
        {
            _popups[i] = new Popup(Runtime, Transform);
        }
    }

    protected override void Start()
    {
        // Every enemy's points text is made now, so a defeat shows it without making one.
        _enemies.Clear();
        Runtime.Objects.FindComponents(_enemies, includeInactive: true);
        foreach (var enemy in _enemies)
        {
            PointsText(enemy.score);
        }

        _enemies.Clear();
    }

    public void OnBlow(Character struck, in Damage damage)
    {
        BlowsShown++;
        var point = damage.HitPoint == Vector3.Zero ? struck.Transform.Position + (Vector3.UnitY * 1.3f) : damage.HitPoint;
        ShowSpark(point, damage);
        var sound = damage.Blocked ? block_sound : damage.KnockDown ? knockdown_sound : hit_sound;
        sound?.Play();
        voices?.OnBlow(struck, damage);
        if (struck.SceneObject.Tag == GameTags.Player)
        {
            StartShake(ShakeSize, ShakeTime * (damage.KnockDown ? 1.6f : 1f));
            heroBars?.Hurt(damage.KnockDown ? 1f : 0.65f);
        }
        else
        {
            if (struck is EnemyAI && struck.currentHealth > 0f)
            {
                AttachBar(struck);
            }

            if (damage.Heavy && !damage.Blocked)
            {
                StartShake(HeavyShakeSize, HeavyShakeTime);
            }
        }

        if (damage.Heavy && !damage.Blocked && GameSettings.Of(Runtime).HitStop > 0f)
        {
            HitStops++;
        }
    }

    /// <summary>
    /// The hold of both fighters on a blow: longer on a heavy one, scaled by the player's hit-stop
    /// setting (0 holds nothing). Only the fighters' animation holds: the clock and the time scale run on.
    /// </summary>
    public float HitStopFor(in Damage damage, float standard)
    {
        var scale = GameSettings.Of(Runtime).HitStop;
        return standard * scale * (damage.Heavy && !damage.Blocked ? HeavyHitStop : 1f);
    }

    // The stronger of a running shake and this one, scaled by the player's shake setting (0: none).
    private void StartShake(float size, float seconds)
    {
        var scaled = size * GameSettings.Of(Runtime).CameraShake;
        if (scaled <= 0f || seconds <= 0f)
        {
            return;
        }

        var running = _shakeLeft > 0f ? _shakeSize * (_shakeLeft / _shakeLength) : 0f;
        if (scaled < running)
        {
            return;
        }

        Shakes++;
        _shakeSize = scaled;
        _shakeLength = seconds;
        _shakeLeft = seconds;
    }

    public void OnBeaten(Character beaten)
    {
        voices?.OnBeaten(beaten);
        if (beaten is not EnemyController enemy)
        {
            return;
        }

        DefeatsShown++;
        DropBar(beaten);
        ref var popup = ref _popups[_nextPopup];
        _nextPopup = (_nextPopup + 1) % PopupCount;
        popup.Start(enemy.Transform.Position + (Vector3.UnitY * 2.1f), PointsText(enemy.score));
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < SparkCount; i++)
        {
            _sparks[i].Step(dt, SparkTime);
        }

        WatchHeroSwings();
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        Shake(dt);
        var camera = Camera.Main(Runtime);
        var area = Runtime.Ui.CanvasArea;
        for (var i = 0; i < BarCount; i++)
        {
            _bars[i].Step(dt, BarTime, camera, area);
        }

        for (var i = 0; i < PopupCount; i++)
        {
            _popups[i].Step(dt, PopupTime, camera, area);
        }
    }

    private void WatchHeroSwings()
    {
        if (_heroMelee is not { IsDestroyed: false } || !_heroMelee.SceneObject.ActiveInHierarchy)
        {
            _heroMelee = FindWithTag(GameTags.Player)?.GetComponent<MeleeCombat>();
            _heroSwings = _heroMelee?.SwingCount ?? 0;
            return;
        }

        if (_heroMelee.SwingCount != _heroSwings)
        {
            _heroSwings = _heroMelee.SwingCount;
            swing_sound?.Play();
        }
    }

    private void ShowSpark(Vector3 point, in Damage damage)
    {
        var color = damage.Blocked ? new Color(0.6f, 0.85f, 1f) : new Color(1f, 0.85f, 0.35f);
        var size = damage.Blocked ? 0.3f : damage.KnockDown ? 0.7f : 0.45f;
        _sparks[_nextSpark].Start(point, color, size);
        _nextSpark = (_nextSpark + 1) % SparkCount;
    }

    private void AttachBar(Character enemy)
    {
        var free = -1;
        var oldest = 0;
        for (var i = 0; i < BarCount; i++)
        {
            if (ReferenceEquals(_bars[i].Enemy, enemy))
            {
                _bars[i].Age = 0f;
                return;
            }

            if (free < 0 && _bars[i].Enemy is null)
            {
                free = i;
            }

            if (_bars[i].Age > _bars[oldest].Age)
            {
                oldest = i;
            }
        }

        _bars[free >= 0 ? free : oldest].Attach(enemy);
    }

    private void DropBar(Character enemy)
    {
        for (var i = 0; i < BarCount; i++)
        {
            if (ReferenceEquals(_bars[i].Enemy, enemy))
            {
                _bars[i].Detach();
            }
        }
    }

    // Undo last frame's offset, then add this frame's: the follow camera eases from where it really is.
    private void Shake(float dt)
    {
        if (_shaken is { } previous && !previous.SceneObject.IsDestroyed)
        {
            previous.Position -= _shakeOffset;
        }

        _shakeOffset = Vector3.Zero;
        _shaken = null;
        if (_shakeLeft <= 0f || Camera.Main(Runtime) is not { } camera)
        {
            return;
        }

        _shakeLeft -= dt;
        var strength = _shakeSize * MathF.Max(0f, _shakeLeft / _shakeLength);
        var phase = (float)Time.Now * 60f;
        var t = camera.Transform;
        _shakeOffset = (t.Right * MathF.Sin(phase * 1.7f) * strength) + (t.Up * MathF.Cos(phase * 2.3f) * strength * 0.7f);
        t.Position += _shakeOffset;
        _shaken = t;
    }

    private string PointsText(int points)
    {
        if (!_pointTexts.TryGetValue(points, out var text))
        {
            text = "+" + points.ToString(CultureInfo.InvariantCulture);
            _pointTexts[points] = text;
        }

        return text;
    }

    /// <summary>A flash at the point of a blow: a bright core in a coloured burst, growing and fading.</summary>
    private struct Spark
    {
        private readonly SceneObject _obj;
        private readonly PrimitiveRenderer _core;
        private readonly PrimitiveRenderer _burst;
        private Color _color;
        private float _size;
        private float _age;

        public Spark(SceneObject obj)
        {
            _obj = obj;
            _core = (PrimitiveRenderer)obj.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Sphere, Unlit = true });
            _burst = (PrimitiveRenderer)obj.AddComponent(new PrimitiveRenderer { Shape = PrimitiveShape.Sphere, Unlit = true });
            obj.SetActive(false);
            _age = float.MaxValue;
        }

        public void Start(Vector3 point, Color color, float size)
        {
            _obj.Transform.Position = point;
            _color = color;
            _size = size;
            _age = 0f;
            _obj.SetActive(true);
        }

        public void Step(float dt, float life)
        {
            if (!EffectAge.Step(ref _age, dt, life, _obj, out var u))
            {
                return;
            }

            var fade = 1f - (u * u);
            _core.Size = new Vector3(_size * (0.25f + (0.2f * u)));
            _core.Color = new Color(1f, 1f, 0.95f, fade);
            _burst.Size = new Vector3(_size * (0.5f + (0.9f * u)));
            _burst.Color = new Color(_color.R, _color.G, _color.B, 0.6f * fade);
        }
    }

    /// <summary>A small health bar that follows an enemy's head on the HUD.</summary>
    private struct EnemyBar
    {
        private readonly SceneObject _root;
        private readonly UiRect _rect;
        private readonly Image _fill;

        public Character? Enemy;
        public float Age;

        public EnemyBar(Runtime runtime, Transform parent)
        {
            _root = runtime.CreateObject("EnemyBar", parent);
            _root.Layer = 5;
            _rect = (UiRect)_root.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Size = new Vector2(76, 11) });
            _root.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.65f), CornerRadius = 4f, RaycastTarget = false });
            var fill = runtime.CreateObject("Fill", _root.Transform);
            fill.Layer = 5;
            fill.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Size = new Vector2(-4, -4) });
            _fill = (Image)fill.AddComponent(new Image { Color = new Color(0.9f, 0.2f, 0.18f), FillMethod = FillMethod.Horizontal, CornerRadius = 3f, RaycastTarget = false });
            _root.SetActive(false);
        }

        public void Attach(Character enemy)
        {
            Enemy = enemy;
            Age = 0f;
        }

        public void Detach()
        {
            Enemy = null;
            _root.SetActive(false);
        }

        public void Step(float dt, float life, Camera? camera, UiRectangle area)
        {
            if (Enemy is not { } enemy)
            {
                return;
            }

            Age += dt;
            if (Age > life || enemy.IsDestroyed || enemy.isDead || !enemy.SceneObject.ActiveInHierarchy)
            {
                Detach();
                return;
            }

            var head = enemy.Transform.Position + (Vector3.UnitY * ((enemy.GetComponent<HumanoidModel>()?.Height ?? 1.8f) + 0.35f));
            if (camera is null || !ScreenProjection.WorldToCanvas(camera, area, head, out var at))
            {
                _root.SetActive(false);
                return;
            }

            _rect.Position = new Vector2(at.X - area.X, at.Y - area.Y);
            _fill.FillAmount = enemy.maxHealth > 0f ? enemy.currentHealth / enemy.maxHealth : 0f;
            _root.SetActive(true);
        }
    }

    /// <summary>"+points" rising and fading above a beaten enemy.</summary>
    private struct Popup
    {
        private readonly SceneObject _root;
        private readonly UiRect _rect;
        private readonly TextLabel _label;
        private Vector3 _world;
        private float _age;

        public Popup(Runtime runtime, Transform parent)
        {
            _root = runtime.CreateObject("Points", parent);
            _root.Layer = 5;
            _rect = (UiRect)_root.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Size = new Vector2(160, 48) });
            _label = (TextLabel)_root.AddComponent(new TextLabel { FontSize = 36, Color = new Color(1f, 0.82f, 0.25f), Outline = true, Alignment = TextAlignment.Center, Wrap = false });
            _root.SetActive(false);
            _age = float.MaxValue;
        }

        public void Start(Vector3 world, string text)
        {
            _world = world;
            _label.Text = text;
            _age = 0f;
        }

        public void Step(float dt, float life, Camera? camera, UiRectangle area)
        {
            if (_age >= life)
            {
                return;
            }

            _age += dt;
            if (_age >= life || camera is null || !ScreenProjection.WorldToCanvas(camera, area, _world, out var at))
            {
                _root.SetActive(false);
                return;
            }

            var u = _age / life;
            _rect.Position = new Vector2(at.X - area.X, at.Y - area.Y - (70f * u));
            var c = _label.Color;
            _label.Color = new Color(c.R, c.G, c.B, u < 0.6f ? 1f : 1f - ((u - 0.6f) / 0.4f));
            _root.SetActive(true);
        }
    }
}
