/*
 * Pins down when and in what order the engine calls component hooks, from waking to the end of a
 * run. Most tests load a scene of Probe components, which write entries such as "a1.Awake" to the
 * static list Probe.Calls, then step the host and compare the list. Clearing it between phases
 * leaves only the calls under test. Two tests use throwing scripts to show that one failure does
 * not keep other components from being called.
 */
using Fairway.Engine.Hosting;
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Core;

/// <summary>
/// Probe.Calls and GameObject.Find are static, so tests running side by side would mix their
/// results; xunit runs the classes of one collection one after another.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LifecycleTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_scene_wakes_in_builder_order_and_starts_before_the_first_update()
    {
        _f.Host.Load("s", () =>
        {
            var a = new GameObject("a");
            Probe.On(a, "a1");
            Probe.On(a, "a2");
            var b = new GameObject("b");
            Probe.On(b, "b1");
        });
        // Each component gets Awake and OnEnable as a pair before the next one wakes; it is not
        // every Awake first. Start waits for the first step.
        Assert.Equal(new[] { "a1.Awake", "a1.OnEnable", "a2.Awake", "a2.OnEnable", "b1.Awake", "b1.OnEnable" }, Probe.Calls);

        Probe.Calls.Clear();
        _f.Host.Step();
        Assert.Equal(new[] { "a1.Start", "a2.Start", "b1.Start", "a1.Update", "a2.Update", "b1.Update" }, Probe.Calls);
    }

    [Fact]
    public void Fields_set_by_the_builder_after_AddComponent_are_seen_in_Awake()
    {
        string? seen = null;
        _f.Host.Load("s", () =>
        {
            var p = Probe.On(new GameObject("x"), "x");
            // This is assigned after the component was added and still runs, because a scene build
            // holds Awake back until the builder returns.
            p.onAwake = self => seen = self.label;
            p.label = "set-after-add";
        });
        Assert.Equal("set-after-add", seen);
    }

    [Fact]
    public void A_component_enabled_later_starts_before_its_own_first_update()
    {
        Probe late = null!;
        _f.Host.Load("s", () =>
        {
            late = Probe.On(new GameObject("late"), "late");
            // Disabling inside the builder comes before waking. Awake still runs, since the object
            // is active, but OnEnable and Start wait until the component is enabled.
            late.enabled = false;
        });
        Assert.Equal(new[] { "late.Awake" }, Probe.Calls);
        _f.Host.Step(3);
        Assert.Equal(new[] { "late.Awake" }, Probe.Calls);

        late.enabled = true;
        // Two steps give one Start and two Updates: Start shares the frame of the first Update.
        _f.Host.Step(2);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.Update" }, Probe.Calls);
    }

    [Fact]
    public void Disabling_stops_updates_and_destroying_disables_then_destroys()
    {
        Probe p = null!;
        _f.Host.Load("s", () => p = Probe.On(new GameObject("p"), "p"));
        _f.Host.Step();
        Probe.Calls.Clear();

        p.enabled = false;
        _f.Host.Step(2);
        Assert.Equal(new[] { "p.OnDisable" }, Probe.Calls);

        Probe.Calls.Clear();
        // OnEnable runs inside this assignment, before any step. Start does not come again, as it
        // already ran in the first frame.
        p.enabled = true;
        EngineObject.Destroy(p.gameObject);
        Assert.Equal(new[] { "p.OnEnable" }, Probe.Calls); // Destroy waits for the end of the frame
        // The object still gets this frame's Update, and only then OnDisable and OnDestroy.
        _f.Host.Step();
        Assert.Equal(new[] { "p.OnEnable", "p.Update", "p.OnDisable", "p.OnDestroy" }, Probe.Calls);
        // The C# reference is not null; a destroyed engine object converts to false.
        Assert.False(p);
        Assert.False(p.gameObject);
    }

    [Fact]
    public void DestroyImmediate_runs_the_hooks_at_once_and_the_object_is_never_updated_again()
    {
        Probe p = null!;
        _f.Host.Load("s", () => p = Probe.On(new GameObject("p"), "p"));
        _f.Host.Step();
        Probe.Calls.Clear();
        EngineObject.DestroyImmediate(p.gameObject);
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy" }, Probe.Calls);
        // The count staying at 2 shows that no Update follows the two hooks.
        _f.Host.Step(2);
        Assert.Equal(2, Probe.Calls.Count);
        Assert.Null(GameObject.Find("p"));
    }

    [Fact]
    public void Deactivating_a_parent_switches_off_its_children_and_reactivating_brings_them_back()
    {
        GameObject parent = null!;
        _f.Host.Load("s", () =>
        {
            parent = new GameObject("parent");
            var child = new GameObject("child");
            child.transform.SetParent(parent.transform);
            Probe.On(child, "c");
        });
        _f.Host.Step();
        Probe.Calls.Clear();
        // The child gets OnDisable through its parent and misses the Update of the next step.
        // Coming back brings OnEnable and Update, with no second Awake or Start.
        parent.SetActive(false);
        _f.Host.Step();
        parent.SetActive(true);
        _f.Host.Step();
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update" }, Probe.Calls);
    }

    [Fact]
    public void An_object_created_inactive_wakes_only_when_activated()
    {
        GameObject hidden = null!;
        _f.Host.Load("s", () =>
        {
            hidden = new GameObject("hidden");
            Probe.On(hidden, "h");
            // Unlike a disabled component on an active object, one on an inactive object does not
            // even get Awake until the object is activated.
            hidden.SetActive(false);
        });
        _f.Host.Step();
        Assert.Empty(Probe.Calls);
        hidden.SetActive(true);
        _f.Host.Step();
        Assert.Equal(new[] { "h.Awake", "h.OnEnable", "h.Start", "h.Update" }, Probe.Calls);
    }

    [Fact]
    public void A_component_added_while_the_game_runs_wakes_at_once()
    {
        _f.Host.Load("s", () => new GameObject("host"));
        var go = GameObject.Find("host")!;
        // Outside a scene build the hooks run inside AddComponent, before the caller sets any field.
        go.AddComponent<Probe>().label = "added";
        // The label was not yet set when these two hooks ran, so they are logged under "?". Start
        // waits for the next step and sees "added".
        Assert.Equal(new[] { "?.Awake", "?.OnEnable" }, Probe.Calls);
        _f.Host.Step();
        Assert.Equal(new[] { "?.Awake", "?.OnEnable", "added.Start", "added.Update" }, Probe.Calls);
    }

    [Fact]
    public void Find_by_tag_and_name_sees_only_live_active_objects_in_creation_order()
    {
        _f.Host.Load("s", () =>
        {
            new GameObject("first") { tag = "Ground" };
            new GameObject("second") { tag = "Ground" };
            var off = new GameObject("off") { tag = "Off" };
            off.SetActive(false);
        });
        Assert.Equal("first", GameObject.FindWithTag("Ground")!.name);
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Ground").Length);
        Assert.Null(GameObject.FindWithTag("Off"));
        // Destroyed at once, without a step, so the next search must already pass over it.
        EngineObject.DestroyImmediate(GameObject.Find("first"));
        Assert.Equal("second", GameObject.FindWithTag("Ground")!.name);
    }

    [Fact]
    public void An_exception_in_one_script_is_logged_and_the_others_run_on()
    {
        // The fixture's host gives way to one with FailOnError off, since otherwise the logged
        // error would make Step throw. xunit calls Dispose again after the test, so the fixture
        // has to accept being disposed twice.
        _f.Dispose();
        var host = new Fairway.Engine.Hosting.HeadlessHost(new Fairway.Engine.Hosting.HeadlessOptions { FailOnError = false });
        using (host)
        {
            host.Load("s", () =>
            {
                Probe.On(new GameObject("bad"), "bad").onUpdate = _ => throw new InvalidOperationException("boom");
                Probe.On(new GameObject("good"), "good");
            });
            host.Step(2);
            Assert.Equal(2, Probe.Calls.Count(c => c == "good.Update"));
            // One error for each of the two frames: a script that throws is not switched off and
            // runs again in the next frame.
            Assert.Equal(2, host.Runtime.ErrorCount);
            Assert.Contains(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
        }
    }

    [Fact]
    public void The_end_of_a_run_reaches_every_awake_component_once_in_creation_order()
    {
        Probe never = null!;
        _f.Host.Load("s", () =>
        {
            Probe.On(new GameObject("a"), "a");
            var off = new GameObject("off");
            never = Probe.On(off, "never");
            // Switched off inside the builder, so the component on it never wakes and must be
            // missing from the list below.
            off.SetActive(false);
            Probe.On(new GameObject("b"), "b");
        });
        _f.Host.Step();
        // Made outside a scene build, so it wakes at once and would hear the end of the run if it
        // were not destroyed first.
        var gone = Probe.On(new GameObject("gone"), "gone");
        EngineObject.DestroyImmediate(gone.gameObject);
        Probe.Calls.Clear();

        _f.Runtime.EndRun();
        // The second call must add nothing, so the list still holds one entry for each component.
        _f.Runtime.EndRun();

        // A component that never woke has nothing to settle; a destroyed one is gone.
        Assert.Equal(new[] { "a.OnApplicationQuit", "b.OnApplicationQuit" }, Probe.Calls);
        Assert.True(_f.Runtime.RunEnded);
    }

    [Fact]
    public void The_window_losing_and_regaining_the_focus_reaches_every_live_component_once_per_change()
    {
        Probe sleeper = null!;
        _f.Host.Load("s", () =>
        {
            Probe.On(new GameObject("a"), "a");
            sleeper = Probe.On(new GameObject("sleeper"), "sleeper");
            // Unlike a component that never woke, this one has had its Awake; being disabled is
            // enough to keep it from being told.
            sleeper.enabled = false;
            Probe.On(new GameObject("b"), "b");
        });
        _f.Host.Step();
        Assert.True(Application.isFocused);
        Probe.Calls.Clear();

        _f.Host.Input.SetFocus(false);
        // The change is delivered during a step, and the two further steps do not repeat it.
        _f.Host.Step(3);
        Assert.False(Application.isFocused);
        // Told once, in creation order, at the start of the frame; a switched-off behaviour hears nothing.
        Assert.Equal(new[] { "a.OnApplicationFocus(False)", "b.OnApplicationFocus(False)" }, Probe.Calls.Where(c => c.Contains("Application")));
        Assert.Equal("a.OnApplicationFocus(False)", Probe.Calls[0]);

        Probe.Calls.Clear();
        _f.Host.Input.SetMinimized(true);
        _f.Host.Step();
        _f.Host.Input.SetMinimized(false);
        // Both changes are made before the next step. Focus is then told before the end of the
        // pause, although it was set second, and each change reaches all listeners before the next
        // begins.
        _f.Host.Input.SetFocus(true);
        _f.Host.Step(2);
        Assert.Equal(new[]
        {
            "a.OnApplicationPause(True)", "b.OnApplicationPause(True)",
            "a.OnApplicationFocus(True)", "b.OnApplicationFocus(True)",
            "a.OnApplicationPause(False)", "b.OnApplicationPause(False)",
        }, Probe.Calls.Where(c => c.Contains("Application")));
        Assert.True(Application.isFocused);
        Assert.False(Application.isMinimized);
    }

    [Fact]
    public void A_component_that_fails_on_a_focus_change_does_not_keep_the_others_from_hearing_it()
    {
        _f.Host.Load("s", () =>
        {
            // Created first, so it is told first; if its exception ended the round, "good" would
            // hear nothing.
            new GameObject("bad").AddComponent<FailsOnFocus>();
            Probe.On(new GameObject("good"), "good");
        });
        _f.Host.Step();
        _f.Host.Input.SetFocus(false);
        // This host fails on errors, so Step throws, but only after the remaining components have
        // been told.
        Assert.Throws<HeadlessRunException>(() => _f.Host.Step());
        Assert.Contains("good.OnApplicationFocus(False)", Probe.Calls);
        Assert.Equal(1, _f.Runtime.ErrorCount);
    }

    private sealed class FailsOnFocus : MonoBehaviour
    {
        protected override void OnApplicationFocus(bool hasFocus) => throw new InvalidOperationException("boom");
    }
}
