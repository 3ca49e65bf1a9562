using System.Collections;
using Zenthor.Engine;
using Zenthor.Game.Shared;

namespace Zenthor.Game.Play.Missions;

/// <summary>
/// The rescue goal: the first touch by the hero hides the rescued person and ends the mission
/// with its own short sequence and the mission-complete panel. It fires once and never re-arms.
/// </summary>
public sealed class Rescue_Complete : Component
{
    public SceneObject? canvas_MC;
    public SceneObject? mobile_control;
    public AudioSource? win_sound;

    /// <summary>The person being rescued, hidden when the goal fires.</summary>
    public SceneObject? rescue_person;

    [RuntimeOnly]
    public Animator? anim;

    [RuntimeOnly]
    public SceneObject? Player;

    /// <summary>Armed from creation until the goal fires.</summary>
    [RuntimeOnly]
    public bool condition_checker = true;

    protected override void Awake()
    {
        Player = FindWithTag(GameTags.Player);
        anim = Player?.GetComponentInChildren<Animator>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag != GameTags.Player || !condition_checker)
        {
            return;
        }

        rescue_person?.SetActive(false);
        condition_checker = false;
        Runtime.Log.Info("Mission Complete Level Set");
        StartRoutine(MC());
    }

    /// <summary>The rescue's completion sequence: the win after 2 seconds, the panel 2 seconds later.</summary>
    public IEnumerator MC()
    {
        yield return new WaitSeconds(2f);
        mission_complete();
        yield return new WaitSeconds(2f);
        canvas_MC?.SetActive(true);
        mobile_control?.SetActive(false);
    }

    public void mission_complete()
    {
        win_sound?.Play();
        anim?.Play("Victory11");
        GameController.time_run = false;
    }
}
