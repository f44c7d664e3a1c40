/*
 * Checks which thread may drive an engine and what happens to calls from another. The first test
 * builds a runtime and scene on a worker, joins it, then adopts the runtime on the test's thread;
 * a probe component records the thread each of its hooks ran on. The theory builds on the test's
 * thread instead, makes one call from a worker, which must be refused, and repeats it at home.
 */
namespace Fairway.Engine.Tests.Core;

/// <summary>
/// A window's game builds its engine and first scene on a worker while the window opens, then
/// runs every frame on the thread that opened it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ThreadHandOverTests
{
    private sealed class ThreadProbe : MonoBehaviour
    {
        public readonly List<(string Hook, int Thread, bool Main)> seen = new();

        private void Note(string hook) => seen.Add((hook, Environment.CurrentManagedThreadId, MainThread.IsMainThread));
        protected override void Awake() => Note("Awake");
        protected override void Start() => Note("Start");
        protected override void Update() => Note("Update");
    }

    [Fact]
    public void An_engine_built_on_a_worker_runs_its_frames_on_the_thread_that_adopts_it()
    {
        int builder = 0;
        ThreadProbe probe = null!;
        EngineRuntime? built = null;
        var building = new Thread(() =>
        {
            builder = Environment.CurrentManagedThreadId;
            built = new EngineRuntime(new EngineOptions { Headless = true, Seed = 3 });
            // Loading the scene runs this callback, so the probe is assigned, and its Awake
            // recorded, on the builder thread before Join returns.
            built.Scenes.Register("s", () => probe = new GameObject("probe").AddComponent<ThreadProbe>());
            built.LoadSceneNow("s");
        });
        building.Start();
        building.Join();
        using var runtime = built!;
        int here = Environment.CurrentManagedThreadId;
        Assert.NotEqual(builder, here);
        // Until it is handed over, the engine belongs to the thread that built it.
        Assert.False(MainThread.IsMainThread);
        Assert.Throws<InvalidOperationException>(() => runtime.ShiftOrigin(new Vector2(10f, 0f)));

        runtime.AdoptCurrentThread();
        Assert.True(MainThread.IsMainThread);
        // Starts true so that only the other thread's own reading can turn it false.
        bool elsewhere = true;
        var other = new Thread(() => elsewhere = MainThread.IsMainThread);
        other.Start();
        other.Join();
        Assert.False(elsewhere);

        runtime.ShiftOrigin(new Vector2(10f, 0f));
        runtime.RunFrame(1f / 30f);
        // Awake saw true because the builder still owned the engine then; Start waited for the
        // first frame, after the hand-over. The position below is -10, not -20, so the refused
        // shift moved nothing.
        Assert.Equal(new[] { ("Awake", builder, true), ("Start", here, true), ("Update", here, true) }, probe.seen);
        Assert.Equal(new Vector3(-10f, 0f, 0f), probe.transform.position);
    }

    /// <summary>
    /// Each label picks a call in the test's switch; "preference" has no arm of its own and takes
    /// the default, as would a label added here without one.
    /// </summary>
    public static TheoryData<string> ThreadBound => new() { "frame", "scene load", "add component", "destroy", "preference" };

    [Theory]
    [MemberData(nameof(ThreadBound))]
    public void The_scene_its_objects_and_the_preferences_refuse_any_thread_but_the_main_one(string what)
    {
        using var runtime = new EngineRuntime(new EngineOptions { Headless = true, Seed = 3 });
        GameObject thing = null!;
        runtime.Scenes.Register("s", () => thing = new GameObject("thing"));
        runtime.LoadSceneNow("s");
        Action act = what switch
        {
            "frame" => () => runtime.RunFrame(1f / 30f),
            "scene load" => () => SceneManager.LoadScene("s"),
            "add component" => () => thing.AddComponent<ThreadProbe>(),
            "destroy" => () => EngineObject.Destroy(thing),
            _ => () => PlayerPrefs.SetInt("k", 1),
        };
        Exception? off = null;
        // An exception left uncaught on a worker would end the process, so it is recorded and
        // checked after Join.
        var worker = new Thread(() => off = Record.Exception(act));
        worker.Start();
        worker.Join();
        var refused = Assert.IsType<InvalidOperationException>(off);
        Assert.Contains("main thread", refused.Message);
        // The same call on the main thread is fine.
        act();
    }
}
