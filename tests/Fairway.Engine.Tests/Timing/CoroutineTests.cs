/*
 * Tests when coroutines, delayed calls and posted callbacks run, counted in frames. The
 * constructor loads a scene with an empty Runner to own the coroutines and steps once, so test
 * bodies begin in frame 1 at 60 frames per second. Routines write "what@frame" into _log through
 * Stamp, and each test steps the host and compares the log or a counter. Expected frames follow
 * from the delay: seconds times 60, added to the frame in which the wait began.
 */
using System.Collections;
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Timing;

[Collection(EngineCollection.Name)]
public sealed class CoroutineTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly List<string> _log = new();
    private Runner _runner = null!;

    public CoroutineTests()
    {
        _f.Host.Load("s", () => _runner = new GameObject("runner").AddComponent<Runner>());
        _f.Host.Step(); // 60 fps until a script asks otherwise
    }

    public void Dispose() => _f.Dispose();

    private sealed class Runner : MonoBehaviour
    {
    }

    private string Stamp(string what) => $"{what}@{Time.frameCount}";

    private IEnumerator Waits(float seconds)
    {
        // StartCoroutine runs a routine up to its first yield before it returns, so this line
        // carries the frame of the caller.
        _log.Add(Stamp("begin"));
        yield return new WaitForSeconds(seconds);
        _log.Add(Stamp("end"));
    }

    [Theory]
    [InlineData(0.5f, 30)]   // 0.5 s at 60 fps: 30 frames after frame 1
    [InlineData(0.1f, 6)]
    [InlineData(0f, 1)]      // a zero wait still yields to the next frame
    public void WaitForSeconds_resumes_in_the_first_frame_its_game_time_has_passed(float seconds, int framesLater)
    {
        _runner.StartCoroutine(Waits(seconds));
        // Runs two frames past the due one, so a late resume shows up as a wrong stamp.
        _f.Host.Step(framesLater + 2);
        Assert.Equal(new[] { "begin@1", $"end@{1 + framesLater}" }, _log);
    }

    [Fact]
    public void Game_time_waits_never_finish_at_time_scale_zero_and_resume_when_time_runs_again()
    {
        bool invoked = false;
        _runner.StartCoroutine(Waits(0.2f));
        _runner.Invoke(() => invoked = true, 0.2f);
        Time.timeScale = 0f;
        // Ten seconds' worth of frames against a 0.2 s wait; with deltaTime at zero none of it
        // counts.
        _f.Host.Step(600);
        Assert.Equal(new[] { "begin@1" }, _log);
        Assert.False(invoked);
        Assert.Equal(0f, Time.deltaTime);

        Time.timeScale = 1f;
        // 0.2 s is 12 frames; the 13th leaves room for rounding in the summed time.
        _f.Host.Step(13);
        Assert.Equal(2, _log.Count);
        Assert.True(invoked);
    }

    [Fact]
    public void Null_waits_one_frame_end_of_frame_waits_until_after_drawing()
    {
        IEnumerator Routine()
        {
            _log.Add(Stamp("a"));
            yield return null;
            _log.Add(Stamp("b"));
            yield return WaitForEndOfFrame.Instance;
            _log.Add(Stamp("c"));
            yield return null;
            _log.Add(Stamp("d"));
        }
        _runner.StartCoroutine(Routine());
        _f.Host.Step(3);
        // The end of frame 2 still belongs to frame 2, so "b" and "c" share a stamp, and the null
        // yielded there waits for frame 3.
        Assert.Equal(new[] { "a@1", "b@2", "c@2", "d@3" }, _log);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent_and_a_coroutine_can_wait_for_another()
    {
        IEnumerator Inner()
        {
            _log.Add(Stamp("inner"));
            yield return null;
            _log.Add(Stamp("inner-done"));
        }
        IEnumerator Outer()
        {
            yield return Inner();
            _log.Add(Stamp("outer-after-inner"));
            var other = _runner.StartCoroutine(Waits(0.05f));
            yield return other;
            _log.Add(Stamp("outer-after-other"));
        }
        _runner.StartCoroutine(Outer());
        _f.Host.Step(10);
        // A yielded enumerator hands back to its parent in the frame it ends (2). The coroutine
        // started there waits 0.05 s, 3 frames, and ends in frame 5; the routine waiting on it
        // goes on one frame later, in 6.
        Assert.Equal(new[] { "inner@1", "inner-done@2", "outer-after-inner@2", "begin@2", "end@5", "outer-after-other@6" }, _log);
    }

    [Fact]
    public void Stopping_ends_a_routine_and_deactivating_its_object_ends_all_of_them()
    {
        IEnumerator Forever(string name)
        {
            while (true)
            {
                _log.Add(name);
                yield return null;
            }
        }
        var a = _runner.StartCoroutine(Forever("a"));
        _runner.StartCoroutine(Forever("b"));
        _f.Host.Step();
        _runner.StopCoroutine(a);
        _f.Host.Step();
        _runner.enabled = false; // disabling the behaviour alone keeps its coroutines
        _f.Host.Step();
        _runner.gameObject.SetActive(false);
        _f.Host.Step(3);
        // In order: "a", "b" from the two starts, "a", "b" from the first step, "b" after a is
        // stopped, "b" with the behaviour disabled, then nothing once the object is inactive.
        Assert.Equal(new[] { "a", "b", "a", "b", "b", "b" }, _log);
        Assert.Equal(0, _f.Runtime.Coroutines.RunningCount);
    }

    [Fact]
    public void Invoke_calls_once_after_its_delay_and_is_dropped_when_its_behaviour_is_destroyed()
    {
        int calls = 0;
        _runner.Invoke(() => calls++, 0.25f);
        // 0.25 s is 15 frames, so 14 must not be enough and the next one must be.
        _f.Host.Step(14);
        Assert.Equal(0, calls);
        _f.Host.Step();
        Assert.Equal(1, calls);

        _runner.Invoke(() => calls++, 0.1f);
        // Destroys the behaviour and not its object; the call due 6 frames later must be gone, and
        // 20 frames give it ample time to show.
        EngineObject.Destroy(_runner);
        _f.Host.Step(20);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_cached_wait_can_be_yielded_again_and_measures_from_each_yield()
    {
        var wait = new WaitForSeconds(0.05f);
        IEnumerator Twice()
        {
            yield return wait;
            _log.Add(Stamp("one"));
            yield return wait;
            _log.Add(Stamp("two"));
        }
        _runner.StartCoroutine(Twice());
        _f.Host.Step(10);
        // 0.05 s is 3 frames: from frame 1 to 4, then from 4 to 7. A wait that kept its first
        // deadline would end the second yield too early.
        Assert.Equal(new[] { "one@4", "two@7" }, _log);
    }

    [Fact]
    public void Callbacks_posted_from_a_worker_run_on_the_main_thread_in_the_next_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Thread, int Frame)>();
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
                MainThread.Post(() => ran.Add((Environment.CurrentManagedThreadId, Time.frameCount)));
        });
        worker.Start();
        // After the join all three posts have been made, so the empty list shows that they wait
        // for a frame and do not run on the worker.
        worker.Join();
        Assert.Empty(ran);
        _f.Host.Step();
        Assert.Equal(3, ran.Count);
        Assert.All(ran, r => Assert.Equal((mainThread, 2), r));
    }
}
