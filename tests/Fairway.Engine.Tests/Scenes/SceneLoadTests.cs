/*
 * Tests loading scenes by name: what a reload destroys, what survives it, in which order the hooks
 * run, and how an unknown name fails. Build is the scene's recipe and numbers its objects by load,
 * so the shared Probe.Calls log tells old objects from new. Keeper plays a service that outlives
 * loads: the first one claims Instance, and a copy made by a reload destroys itself. A load is
 * requested between frames and carried out at the end of the next Step.
 */
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Scenes;

[Collection(EngineCollection.Name)]
public sealed class SceneLoadTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose()
    {
        // Instance and Pinged are static and outlive the host, so they would leak into the next
        // test if they were not reset here.
        Keeper.Instance = null;
        Keeper.ClearPinged();
        _f.Dispose();
    }

    /// <summary>A service that keeps one live instance across loads, as the game's services do.</summary>
    private sealed class Keeper : MonoBehaviour
    {
        public static Keeper? Instance;
        public static event Action? Pinged;
        public bool destroyAtOnce;
        public int generation;

        protected override void Awake()
        {
            Probe.Calls.Add($"keeper{generation}.Awake");
            // The first keeper finds Instance empty and goes on to claim it. A copy returns before
            // that, so it can't replace the survivor or be marked to outlive loads itself.
            if (Instance && Instance != this)
            {
                if (destroyAtOnce)
                    DestroyImmediate(gameObject);
                else
                    Destroy(gameObject);
                return;
            }
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }

        protected override void Start() => Probe.Calls.Add($"keeper{generation}.Start");
        protected override void Update() => Probe.Calls.Add($"keeper{generation}.Update");
        protected override void OnDestroy() => Probe.Calls.Add($"keeper{generation}.OnDestroy");

        public static void Ping() => Pinged?.Invoke();
        public static void ClearPinged() => Pinged = null;
    }

    private int _builds;

    private void Build(bool destroyAtOnce)
    {
        int n = _builds++;
        var keeper = new GameObject($"keeper{n}").AddComponent<Keeper>();
        // Awake uses both fields, so it must run after they are set. The expected "keeper1.Awake"
        // shows that a load holds Awake back until then; inside AddComponent it would still log
        // generation 0.
        keeper.generation = n;
        keeper.destroyAtOnce = destroyAtOnce;
        Probe.On(new GameObject($"scene{n}"), $"scene{n}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reloading_the_running_scene_replaces_its_objects_and_keeps_the_survivor(bool copyDestroysAtOnce)
    {
        _f.Runtime.Scenes.Register("Main", () => Build(copyDestroysAtOnce));
        _f.Host.Load("Main");
        int pings = 0;
        Keeper.Pinged += () => pings++;
        _f.Host.Step();
        var first = Keeper.Instance;
        // Drops the lines of the first load, so the expected list starts with the frame that
        // carries out the reload.
        Probe.Calls.Clear();

        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
        Assert.DoesNotContain(Probe.Calls, c => c.Contains("Destroy") || c.Contains("Disable")); // not before the end of the frame
        _f.Host.Step();
        _f.Host.Step();

        Assert.Same(first, Keeper.Instance);
        Assert.True(first);
        var expected = new List<string>
        {
            "keeper0.Update", "scene0.Update",            // the frame that asked for the load runs to its end
            "scene0.OnDisable", "scene0.OnDestroy",       // the old scene goes before the new one is built
            "keeper1.Awake",
        };
        if (copyDestroysAtOnce)
            expected.Add("keeper1.OnDestroy");            // the copy removes itself inside its Awake
        expected.AddRange(new[] { "scene1.Awake", "scene1.OnEnable" });
        if (!copyDestroysAtOnce)
            expected.Add("keeper1.OnDestroy");            // or at the end of that same frame, never starting
        // These come from the second Step; the survivor gets no second Start.
        expected.AddRange(new[] { "scene1.Start", "keeper0.Update", "scene1.Update" });
        Assert.Equal(expected, Probe.Calls);

        Keeper.Ping();
        Assert.Equal(1, pings); // static events outlive the load
        Assert.Equal(new[] { "keeper0", "scene1" }, _f.Runtime.Objects.Select(o => o.name));
    }

    [Fact]
    public void Loading_an_unknown_scene_fails_at_the_call_with_the_names_that_exist()
    {
        _f.Runtime.Scenes.Register("Main", () => { });
        _f.Host.Load("Main");
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Mian"));
        Assert.Contains("\"Mian\"", e.Message);
        // "Mian" does not contain "Main", so this can pass only if the message lists the
        // registered name too.
        Assert.Contains("Main", e.Message);
    }
}
