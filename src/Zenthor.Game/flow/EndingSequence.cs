using System.Collections;
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Flow;

/// <summary>
/// The ending, after the last level is first won: the camera rises slowly over the city at peace
/// while a story panel types its text; Continue (or Enter, A, Esc, B) moves on to the credits,
/// which roll up the screen, and then to the main menu. Continue during the credits skips them.
/// </summary>
public sealed class EndingSequence : Component
{
    public SceneObject? storyPanel;
    public TextLabel? storyText;

    /// <summary>The story's text, typed letter by letter.</summary>
    public string story = "";

    public float letterPause = 0.035f;

    /// <summary>Seconds the typed story stays up before the credits start on their own.</summary>
    public float storySeconds = 12f;

    public SceneObject? credits;

    /// <summary>The rolling block of the credits: moved from below the screen to above it.</summary>
    public UiRect? roll;

    public float rollSeconds = 26f;

    /// <summary>The camera's drift: from its start by this much over the whole ending.</summary>
    public Vector3 drift = new(0f, 6f, -14f);

    [RuntimeOnly]
    public string Stage { get; private set; } = "story";

    private bool _next;
    private Vector3 _cameraStart;
    private Transform? _camera;
    private float _elapsed;

    /// <summary>The panels' continue control: the story gives way to the credits, the credits to the menu.</summary>
    public void Continue() => _next = true;

    protected override void Start()
    {
        _camera = Runtime.Objects.FindWithTag("MainCamera")?.Transform;
        _cameraStart = _camera?.Position ?? Vector3.Zero;
        StartRoutine(Play());
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        if (_camera is not null)
        {
            var t = Math.Clamp(_elapsed / (storySeconds + rollSeconds + 6f), 0f, 1f);
            _camera.Position = _cameraStart + (drift * t);
        }

        var input = Input;
        if (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.A) || input.GetGamepadButtonDown(GamepadButton.B))
        {
            _next = true;
        }
    }

    private IEnumerator Play()
    {
        storyPanel?.SetActive(true);
        credits?.SetActive(false);
        _next = false;
        if (storyText is not null)
        {
            for (var n = 1; n <= story.Length && !_next; n++)
            {
                storyText.Text = story[..n];
                yield return new WaitSeconds(letterPause);
            }

            storyText.Text = story;
        }

        // A press during the typing shows the whole text; the next one moves on.
        _next = false;
        var waited = 0f;
        while (!_next && waited < storySeconds)
        {
            waited += Time.DeltaTime;
            yield return null;
        }

        Stage = "credits";
        storyPanel?.SetActive(false);
        credits?.SetActive(true);
        _next = false;
        var rolled = 0f;
        var height = roll?.Size.Y ?? 0f;
        while (!_next && rolled < rollSeconds)
        {
            rolled += Time.DeltaTime;
            if (roll is not null)
            {
                // From just below the screen to just above it.
                var y = Canvas.ReferenceHeight + (height * 0.5f) - ((Canvas.ReferenceHeight + height) * (rolled / rollSeconds));
                roll.Position = new Vector2(roll.Position.X, y);
            }

            yield return null;
        }

        Stage = "menu";
        Runtime.Log.Info("ending: over, on to the main menu");
        Runtime.Scenes.LoadScene(SceneNames.MainMenu);
    }
}
