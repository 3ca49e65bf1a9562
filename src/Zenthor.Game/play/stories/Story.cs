using System.Collections;
using Zenthor.Engine;
using Zenthor.Game.Play.Enemies;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Stories;

/// <summary>
/// One story cut-scene: when the kill count equals its number it stops the clock, takes the
/// controls away and, 2 seconds later, types its text on the story panel; when the player
/// continues it reveals its enemy group and gives play back. Runs once.
/// </summary>
public sealed class Story : Component
{
    public SceneObject? story_canvas;
    public SceneObject? mobile_control;
    public TextLabel? story_statement_text;
    public AudioSource? tik;

    /// <summary>The story's text.</summary>
    public string missionStatements = "";

    /// <summary>The kill count at which the cut-scene starts.</summary>
    public int story_start_on_enemies;

    /// <summary>The enemy group revealed when the player continues.</summary>
    public SceneObject? new_enemies_on;

    /// <summary>The resume step is still pending.</summary>
    [RuntimeOnly]
    public bool conditiion_checker = true;

    /// <summary>The cut-scene has started.</summary>
    [RuntimeOnly]
    public bool check;

    public float letterPause = 0.1f;

    private readonly Typewriter _typewriter = new();
    private readonly List<SceneObject> _sticks = new(2);
    private readonly Func<bool> _ticking = static () => !story_can_enem_contr.continuehogya;
    private IEnumerator? _things;

    protected override void Awake()
    {
        _things = story_things();
        // The panel's texts are made with the level, not when the panel shows mid-fight.
        if (story_statement_text is not null)
        {
            _typewriter.Prepare(story_statement_text.Text, missionStatements);
        }
    }

    protected override void Update()
    {
        if (EnemyController.kill == story_start_on_enemies && !check)
        {
            if (_things is not null)
            {
                StartRoutine(_things);
                _things = null;
            }

            GameController.time_run = false;
            mobile_control?.SetActive(false);
            SetJoysticks(false);
            check = true;
        }

        // Only a running story resumes: flags left set by an earlier continue must not reveal a
        // waiting story's group early, which would leave it frozen for good when it does start.
        if (check && story_can_enem_contr.active_enemies && conditiion_checker)
        {
            new_enemies_on?.SetActive(true);
            GameController.time_run = true;
            mobile_control?.SetActive(true);
            SetJoysticks(true);
            conditiion_checker = false;
        }
    }

    /// <summary>Opens the panel after 2 seconds and types the story on it.</summary>
    public IEnumerator story_things()
    {
        yield return new WaitSeconds(2f);
        story_canvas?.SetActive(true);
        if (story_statement_text is null)
        {
            yield break;
        }

        var typing = _typewriter.Type(missionStatements, story_statement_text, tik, letterPause, Time, _ticking);
        while (typing.MoveNext())
        {
            yield return typing.Current;
        }
    }

    private void SetJoysticks(bool enabled)
    {
        // The first object of each tag, as the touch controls have one of each.
        _sticks.Clear();
        if (FindWithTag(GameTags.Joy1) is { } joy1)
        {
            _sticks.Add(joy1);
        }

        if (FindWithTag(GameTags.Joy2) is { } joy2)
        {
            _sticks.Add(joy2);
        }

        foreach (var stick in _sticks)
        {
            if (stick.GetComponent<Image>() is { } image)
            {
                image.Enabled = enabled;
            }

            if (stick.GetComponent<ScreenJoystick>() is { } joystick)
            {
                joystick.Enabled = enabled;
            }
        }
    }
}
