/*
 * Checks how an Animator steps through its controller's states: direct Play calls, blends,
 * triggers, exit times, speeds, layers and the reporting of unknown names. The constructor
 * registers a shared Hero controller and loads an empty scene; each test then spawns its
 * animators, sets parameters and advances the runtime with Run. Parameter changes act when a frame
 * runs, whereas Play acts at once. Time moves in fixed steps of 1/60 s, so expected results can be
 * worked out as frame counts, with slack where rounding may tip a comparison.
 */
using Zenthor.Engine;

namespace Zenthor.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly MemoryLogSink _log = new();
    private readonly Runtime _runtime;

    public AnimatorTests()
    {
        var source = new CodeSceneSource().Add("Stage", (_, _) => { });
        _runtime = new Runtime(new RuntimeServices { Log = new Log(_log), Scenes = source }) { CatchComponentErrors = false };
        // The controller has to be registered under this name before an animator with Controller =
        // "Hero" can find it.
        _runtime.Assets.Add("Hero", HeroController());
        _runtime.Scenes.LoadNow("Stage");
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>Idle loops; IsFlying blends into Fly and back; Attack punches from any state; Wave waits for Idle's half-way point.</summary>
    internal static AnimatorController HeroController() => new AnimatorControllerBuilder("Hero")
        .Bool("IsFlying").Bool("Wave").Float("Speed").Trigger("Attack")
        .State("Idle", 2f, loop: true)
        .State("Fly", 1f, loop: true)
        .State("Run", 0.8f, loop: true, speed: 2f)
        .State("Punch", 0.5f)
        .State("Waving", 1f)
        .Transition("Idle", "Fly", 0.25f, conditions: AnimatorCondition.If("IsFlying"))
        .Transition("Fly", "Idle", 0.25f, conditions: AnimatorCondition.IfNot("IsFlying"))
        .Transition("Idle", "Run", 0f, conditions: AnimatorCondition.Greater("Speed", 0.1f))
        .Transition("Run", "Idle", 0f, conditions: AnimatorCondition.Less("Speed", 0.1f))
        .Transition("Idle", "Waving", 0.1f, exitTime: 0.5f, conditions: AnimatorCondition.If("Wave"))
        .Transition("Punch", "Idle", 0.1f, exitTime: 0.8f)
        .AnyTransition("Punch", 0.05f, conditions: AnimatorCondition.Trigger("Attack"))
        .Build();

    private Animator Spawn(string controller = "Hero", string name = "Hero")
    {
        var animator = _runtime.CreateObject(name).AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _runtime.Frame(Frame);
        }
    }

    [Fact]
    public void Starts_in_the_default_state_and_play_switches_at_once_from_the_start()
    {
        var animator = Spawn();
        Assert.Equal("Idle", animator.CurrentState);
        Run(30);
        Assert.Equal(0.25f, animator.NormalizedTime, 3);

        // Even in the middle of a blend, Play cuts to the state at time 0 on the base layer.
        animator.SetBool("IsFlying", true);
        // Three frames in, most of the 0.25 s blend is still to come, so Play has a blend to cut.
        Run(3);
        Assert.True(animator.IsInTransition(0));
        animator.Play("Punch");
        var info = animator.GetCurrentStateInfo(0);
        Assert.Equal("Punch", info.Name);
        Assert.Equal(0f, info.NormalizedTime);
        Assert.Equal(0.5f, info.Length);
        Assert.False(info.Loop);
        Assert.False(animator.IsInTransition(0));
        // PreviousState is the empty string when no blend is running, not the last state left.
        Assert.Equal("", animator.PreviousState);

        animator.Play("Fly", 0, 0.75f);
        Assert.Equal("Fly", animator.CurrentState);
        Assert.Equal(0.75f, animator.NormalizedTime);
    }

    [Fact]
    public void A_bool_blends_into_the_next_state_and_the_blend_ends_after_its_duration()
    {
        var animator = Spawn();
        Run(1);
        animator.SetBool("IsFlying", true);
        var framesInTransition = 0;
        var lastProgress = 0f;
        for (var i = 0; i < 30; i++)
        {
            Run(1);
            if (!animator.IsInTransition(0))
            {
                break;
            }

            framesInTransition++;
            Assert.Equal("Fly", animator.CurrentState);
            Assert.Equal("Idle", animator.PreviousState);
            // The blend starts at 0 on the frame it begins and grows every frame after.
            Assert.True(framesInTransition == 1 ? animator.TransitionProgress == 0f : animator.TransitionProgress > lastProgress);
            lastProgress = animator.TransitionProgress;
        }

        // 0.25 s at 60 frames a second: the blend shows for 14 frames and is over on the 15th.
        Assert.InRange(framesInTransition, 14, 15);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("Fly", animator.CurrentState);
        Assert.Equal("", animator.PreviousState);
        // After the blend, progress falls back to 0 rather than staying at 1, so 0 alone does not
        // tell a finished blend from one just begun; IsInTransition does.
        Assert.Equal(0f, animator.TransitionProgress);

        animator.SetBool("IsFlying", false);
        Run(1);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_an_exit_time_returns_to_idle()
    {
        var animator = Spawn();
        Run(2);
        animator.SetTrigger("Attack");
        // A trigger that is set but not yet used reads as true through GetBool.
        Assert.True(animator.GetBool("Attack"));
        Run(1);
        Assert.Equal("Punch", animator.CurrentState);
        Assert.False(animator.GetBool("Attack"), "firing consumes the trigger");

        // Punch lasts 0.5 s and leaves at 0.8 of it: 24 frames.
        var frames = 0;
        // CurrentState becomes Idle when the 0.1 s blend out of Punch begins, so the blend does
        // not add to the count.
        while (animator.CurrentState == "Punch" && frames < 100)
        {
            Run(1);
            frames++;
        }

        Assert.InRange(frames, 24, 25);
        Assert.Equal("Idle", animator.CurrentState);

        // A trigger reset before the frame never fires.
        animator.SetTrigger("Attack");
        // The blend back to Idle is still running here, and the any-state transition could fire
        // during it if the trigger were left set.
        animator.ResetTrigger("Attack");
        Run(5);
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void A_looping_state_leaves_at_its_exit_time_on_the_next_pass_after_the_condition()
    {
        var animator = Spawn();
        // Idle is 2 s long; at 0.7 of it (84 frames) the wave is asked for, past the 0.5 exit time.
        Run(84);
        Assert.Equal(0.7f, animator.NormalizedTime, 3);
        // An exit time in a looping state comes round once per pass. Treating it as a plain "at
        // least 0.5" would leave on the next frame, and the count below would be 1.
        animator.SetBool("Wave", true);
        var frames = 0;
        while (animator.CurrentState == "Idle" && frames < 500)
        {
            Run(1);
            frames++;
        }

        Assert.Equal("Waving", animator.CurrentState);
        // It waits until 1.5 of Idle: 0.8 of a 2 s pass more, 96 frames.
        Assert.InRange(frames, 95, 97);
    }

    [Fact]
    public void Normalized_time_counts_passes_and_follows_speeds_and_the_time_scale()
    {
        var animator = Spawn();
        Run(180);
        var idle = animator.GetCurrentStateInfo(0);
        Assert.Equal(1.5f, idle.NormalizedTime, 3);
        // 180 frames are 3 s, one and a half passes of Idle; PoseTime keeps just the fraction
        // within the pass.
        Assert.Equal(0.5f, idle.PoseTime, 3);
        Assert.True(idle.Loop);

        // A clip that does not loop keeps counting but poses from its end.
        animator.Play("Waving");
        Run(120);
        Assert.Equal(2f, animator.NormalizedTime, 3);
        Assert.Equal(1f, animator.GetCurrentStateInfo(0).PoseTime);

        // Run: 0.8 s at state speed 2 is 2.5 passes a second; animator speed 0.5 and time scale
        // 0.5 leave 0.625 a second of real time.
        animator.SetFloat("Speed", 1f);
        animator.Play("Run");
        animator.Speed = 0.5f;
        _runtime.Time.TimeScale = 0.5f;
        // 48 frames are 0.8 s, and 0.8 x 0.625 = 0.5 of a pass.
        Run(48);
        Assert.Equal("Run", animator.CurrentState);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);

        _runtime.Time.TimeScale = GameTime.PausedScale;
        var before = animator.NormalizedTime;
        Run(60);
        // The range allows a tiny advance, so the test does not demand that the paused scale is
        // exactly zero.
        Assert.InRange(animator.NormalizedTime - before, 0f, 1e-4f);
    }

    [Fact]
    public void Float_conditions_switch_without_a_blend_when_the_duration_is_zero()
    {
        var animator = Spawn();
        animator.SetFloat("Speed", 0.5f);
        Run(1);
        Assert.Equal("Run", animator.CurrentState);
        Assert.False(animator.IsInTransition(0));
        // Less is strict: at exactly 0.1 Run stays, and it takes the 0.05 below to leave.
        animator.SetFloat("Speed", 0.1f);
        Run(3);
        Assert.Equal("Run", animator.CurrentState);
        animator.SetFloat("Speed", 0.05f);
        Run(1);
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void An_unknown_state_is_reported_once_per_name_and_changes_nothing()
    {
        var first = Spawn();
        var second = Spawn(name: "Other");
        Run(10);
        first.Play("Dance");
        first.Play("Dance");
        second.Play("Dance");
        second.Play("Fly", 3, 0f);
        // Play with a known name would have reset the time to 0, so a positive value shows that
        // the failed calls left it alone.
        var time = first.NormalizedTime;
        Assert.Equal("Idle", first.CurrentState);
        Assert.Equal("Idle", second.CurrentState);
        Assert.True(time > 0f);

        var warnings = _log.Lines.Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).ToList();
        // Three Dance calls on two animators give one warning, so repeats are suppressed across
        // animators and not just within one.
        Assert.Single(warnings, l => l.Contains("no state \"Dance\"", StringComparison.Ordinal));
        Assert.Single(warnings, l => l.Contains("no state \"Fly\" on layer 3", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_controller_any_state_plays_and_a_missing_one_is_reported()
    {
        var loose = Spawn(controller: "");
        loose.Play("Victory11");
        Assert.Equal("Victory11", loose.CurrentState);
        Run(30);
        // No controller gives Victory11 a length; reaching 0.5 after 30 frames shows that it is
        // taken as 1 s long.
        Assert.Equal(0.5f, loose.NormalizedTime, 3);

        var missing = Spawn(controller: "Villain");
        missing.Play("Idle");
        Assert.Equal("Idle", missing.CurrentState);
        Assert.Contains(_log.Lines, l => l.Contains("no animation controller named \"Villain\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Layers_run_side_by_side_and_play_finds_the_layer_of_a_state()
    {
        // States given before Layer go to the base layer and those after it to Arms, whose weight
        // is 0.5. Neither layer names a default, so the first state of each is used.
        _runtime.Assets.Add("Layered", new AnimatorControllerBuilder("Layered")
            .State("Walk", 1f, loop: true)
            .Layer("Arms", 0.5f).State("Rest", 1f, loop: true).State("Wave", 1f)
            .Build());
        var animator = Spawn("Layered");
        Assert.Equal(2, animator.LayerCount);
        Assert.Equal("Rest", animator.GetCurrentStateInfo(1).Name);
        Assert.Equal(0.5f, animator.GetLayerWeight(1));
        Run(30);
        // No layer is given, so Play looks for Wave and restarts layer 1 alone. CurrentState and
        // NormalizedTime report the base layer, which stays half-way through Walk.
        animator.Play("Wave");
        Assert.Equal("Walk", animator.CurrentState);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);
        Assert.Equal("Wave", animator.GetCurrentStateInfo(1).Name);
        Assert.Equal(0f, animator.GetCurrentStateInfo(1).NormalizedTime);
    }

    [Fact]
    public void Running_transitions_allocates_nothing_per_frame()
    {
        var animator = Spawn();
        // The warm-up goes through the same transitions as the measured loop, so that allocations
        // made on first use fall before the first reading.
        Run(5);
        animator.SetBool("IsFlying", true);
        Run(20);
        animator.SetBool("IsFlying", false);
        animator.SetTrigger("Attack");
        Run(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 20 frames outlast the 0.25 s blend into Fly, and 40 outlast the punch (24 frames) and
        // its 0.1 s blend out, so each round starts from Idle again.
        for (var i = 0; i < 4; i++)
        {
            animator.SetBool("IsFlying", true);
            Run(20);
            animator.SetBool("IsFlying", false);
            animator.SetTrigger("Attack");
            Run(40);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
