/*
 * Steps a headless host frame by frame and checks which state an Animator poses, and at what time.
 * The constructor builds one animator with three clips, "idle", "blow" and "pop", whose samplers
 * write each pose to a shared list, and the tests read the newest entry through Last. xUnit makes
 * a new instance for each test, so the list and the animator start fresh. A state is posed at time
 * 0 in its first frame, so after n steps from its start it stands at frame n - 1.
 */
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class AnimatorTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly List<string> _samples = new();
    private Animator _animator = null!;

    public AnimatorTests()
    {
        // The first state added, "idle", is the one that plays without a call to Play. States come
        // before transitions, because a transition to a name not yet added throws.
        _f.Host.Load("s", () =>
        {
            _animator = new GameObject("wind").AddComponent<Animator>();
            _animator.AddState("idle", Clip("idle", 1f, loop: true));
            _animator.AddState("blow", Clip("blow", 0.5f, loop: true));
            _animator.AddState("pop", Clip("pop", 0.1f, loop: false));
            _animator.AddTransition("idle", "blow", "gust");
            _animator.AddTransition(Animator.AnyState, "pop", "hit");
            // No parameter here: "pop" does not loop, and playing to its end is what takes it back
            // to "idle".
            _animator.AddExitTransition("pop", "idle");
        });
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A clip that writes "name@time" (time in frames at 60 fps) each time it poses the object.</summary>
    private AnimationClip Clip(string name, float length, bool loop)
        => new(name, length, loop, (go, t) => _samples.Add($"{name}@{MathF.Round(t * 60f)}"));

    /// <summary>
    /// The list keeps growing through a test, and an index from the end throws while it is empty,
    /// so step at least once before reading this.
    /// </summary>
    private string Last => _samples[^1];

    [Fact]
    public void The_first_state_plays_from_the_first_frame_and_loops_on_its_length()
    {
        _f.Host.Step();
        Assert.Equal("idle@0", Last);
        _f.Host.Step(30);
        Assert.Equal("idle@30", Last);
        _f.Host.Step(40);
        Assert.Equal("idle@10", Last); // 70 frames into a 60-frame loop
    }

    [Fact]
    public void Playing_the_state_already_playing_lets_it_run_on_and_a_normalized_time_restarts_it()
    {
        _animator.Play("blow");
        // Twenty steps pose frames 0 to 19.
        _f.Host.Step(20);
        Assert.Equal("blow@19", Last);

        _animator.Play("blow");
        _f.Host.Step();
        Assert.Equal("blow@20", Last);

        _animator.Play("blow", normalizedTime: 0f);
        _f.Host.Step();
        Assert.Equal("blow@0", Last);

        // Normalized time is a fraction of the clip: half of the 60-frame "idle" is frame 30,
        // posed in the very next step.
        _animator.Play("idle", normalizedTime: 0.5f);
        _f.Host.Step();
        Assert.Equal("idle@30", Last);
    }

    [Fact]
    public void Triggers_take_their_transition_once_and_a_one_shot_state_exits_when_played_through()
    {
        _f.Host.Step(5);
        _animator.SetTrigger("gust");
        // A single step takes the transition, uses up the trigger and already poses the new state
        // at its start.
        _f.Host.Step();
        Assert.True(_animator.IsInState("blow"));
        Assert.Equal("blow@0", Last);
        Assert.False(_animator.IsTriggerSet("gust"));

        _animator.SetTrigger("gust"); // no transition from "blow" on it: it waits
        _f.Host.Step(3);
        Assert.True(_animator.IsInState("blow"));
        Assert.True(_animator.IsTriggerSet("gust"));
        // Cleared here, or the waiting "gust" would carry "idle" straight on to "blow" once "pop"
        // has exited.
        _animator.ResetTrigger("gust");

        _animator.SetTrigger("hit"); // from any state
        _f.Host.Step();
        Assert.Equal("pop", _animator.GetCurrentStateName());
        // "pop" lasts 0.1 s, 6 frames. It was posed at 0 in the step above, so the sixth step from
        // there reaches its end, and "idle" is posed at 0 in that same step.
        _f.Host.Step(6);
        Assert.Equal("idle", _animator.GetCurrentStateName());
        Assert.Equal("idle@0", Last);
    }

    [Fact]
    public void Bool_transitions_follow_their_parameter()
    {
        // The pair watches one bool for opposite values, so setting it either way leaves exactly
        // one of the two able to fire, and the state follows within a step.
        _animator.AddTransition("idle", "blow", "windy", true);
        _animator.AddTransition("blow", "idle", "windy", false);
        _f.Host.Step(2);
        _animator.SetBool("windy", true);
        _f.Host.Step();
        Assert.True(_animator.IsInState("blow"));
        Assert.True(_animator.GetBool("windy"));
        _animator.SetBool("windy", false);
        _f.Host.Step();
        Assert.True(_animator.IsInState("idle"));
    }

    [Fact]
    public void An_unknown_state_logs_one_warning_and_changes_nothing()
    {
        _animator.Play("blow");
        _f.Host.Step(10);
        // Counted beforehand so that the check below measures only what the two bad calls add.
        int warnings = _f.Runtime.Log.WarningCount;

        // State names are case-sensitive. The same wrong name is asked for twice, and the second
        // call must add no further warning.
        _animator.Play("Blow");
        _animator.Play("Blow");
        _f.Host.Step();

        Assert.Equal(warnings + 1, _f.Runtime.Log.WarningCount);
        Assert.Contains(_f.Runtime.Log.Entries, e => e.Message.Contains("no state \"Blow\"", StringComparison.Ordinal));
        // "blow" stood at frame 9 after ten steps. The step after the failed calls takes it to 10,
        // so it neither stopped nor restarted.
        Assert.Equal("blow@10", Last);
    }

    [Fact]
    public void Unscaled_mode_keeps_animating_while_the_game_is_paused()
    {
        _f.Host.Step(10);
        Time.timeScale = 0f;
        _f.Host.Step(10);
        // The ten steps at time scale 0 add nothing to the frame 9 reached before them.
        Assert.Equal("idle@9", Last);

        _animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        _f.Host.Step(10);
        // The mode changes which time is counted from here on. It goes on from frame 9, without
        // making up for the paused steps, and ten steps give 19.
        Assert.Equal("idle@19", Last);
    }

    [Fact]
    public void Switching_the_object_off_and_on_returns_to_the_first_state()
    {
        _animator.Play("blow");
        _f.Host.Step(10);
        _animator.gameObject.SetActive(false);
        _f.Host.Step(5);
        // No pose was written during the five steps switched off, so the last entry is still the
        // one from before.
        Assert.Equal("blow@9", Last);

        _animator.gameObject.SetActive(true);
        _f.Host.Step();
        Assert.Equal("idle@0", Last);
    }

    [Fact]
    public void Transitions_must_name_states_that_exist()
    {
        var e = Assert.Throws<ArgumentException>(() => _animator.AddTransition("idle", "spin", "go"));
        Assert.Contains("no state \"spin\"", e.Message);
        // "idle" is already taken, and a second state by that name is refused rather than put in
        // place of the first.
        Assert.Throws<ArgumentException>(() => _animator.AddState("idle", Clip("again", 1f, loop: true)));
    }

    [Fact]
    public void A_sampler_that_switches_off_an_animated_object_earlier_in_the_list_skips_nobody()
    {
        // Counts poses per object. Had switching off the victim moved later animators up a place
        // in the middle of the pass, the bystander would miss that frame and end at 9.
        var samples = new Dictionary<string, int> { ["victim"] = 0, ["bystander"] = 0 };
        AnimationClip Counting(string who) => new(who, 1f, true, (go, t) => samples[who]++);
        GameObject victim = null!;
        // The order of creation matters: the victim comes before the hider that switches it off,
        // and the bystander after it.
        _f.Host.Load("t", () =>
        {
            victim = new GameObject("victim");
            victim.AddComponent<Animator>().AddState("idle", Counting("victim"));
            var hider = new GameObject("hider").AddComponent<Animator>();
            hider.AddState("hide", new AnimationClip("hide", 1f, true, (go, t) => victim.SetActive(t < 0.04f)));
            new GameObject("bystander").AddComponent<Animator>().AddState("idle", Counting("bystander"));
        });
        // Ten frames stay well within the hider's 60-frame loop, so its time never returns below
        // 0.04 to switch the victim on again.
        _f.Host.Step(10);
        // The victim is posed in frames 1 to 4, before the hider switches it off in frame 4 (t = 0.05 s, past 0.04).
        Assert.Equal(4, samples["victim"]);
        Assert.Equal(10, samples["bystander"]);
        Assert.False(victim.activeSelf);
    }
}
