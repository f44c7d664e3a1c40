/*
 * Gives tests a headless engine and a record of the hooks it calls. Probe logs its hooks into the
 * static Calls list and can run a test's callback in Awake, Start and Update, while EngineFixture
 * empties that list and starts a host. As the list is shared, a test should create its fixture
 * before it attaches probes.
 */
using Fairway.Engine.Hosting;

namespace Fairway.Engine.Tests.Support;

/// <summary>A behaviour that writes each hook it receives, as "name.Hook", into a shared list.</summary>
public class Probe : MonoBehaviour
{
    public static readonly List<string> Calls = new();
    public string label = "?";
    public Action<Probe>? onAwake;
    public Action<Probe>? onStart;
    public Action<Probe>? onUpdate;

    protected override void Awake()
    {
        // Logs before the callback runs, so lines that the callback adds come after the hook's
        // own.
        Calls.Add($"{label}.Awake");
        onAwake?.Invoke(this);
    }

    protected override void OnEnable() => Calls.Add($"{label}.OnEnable");

    protected override void Start()
    {
        Calls.Add($"{label}.Start");
        onStart?.Invoke(this);
    }

    protected override void Update()
    {
        Calls.Add($"{label}.Update");
        onUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Calls.Add($"{label}.OnDisable");
    protected override void OnDestroy() => Calls.Add($"{label}.OnDestroy");
    protected override void OnApplicationQuit() => Calls.Add($"{label}.OnApplicationQuit");
    protected override void OnApplicationFocus(bool hasFocus) => Calls.Add($"{label}.OnApplicationFocus({hasFocus})");
    protected override void OnApplicationPause(bool pauseStatus) => Calls.Add($"{label}.OnApplicationPause({pauseStatus})");

    public static Probe On(GameObject go, string label)
    {
        var p = go.AddComponent<Probe>();
        // Set after AddComponent, so a hook that ran inside that call would log the name "?".
        p.label = label;
        return p;
    }
}

/// <summary>Starts a headless host for one test and clears the shared hook log.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(int? seed = 1, string? dataDirectory = null)
    {
        // Cleared before the host exists, so nothing logged from its start onwards is lost.
        Probe.Calls.Clear();
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed, DataDirectory = dataDirectory });
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;

    public void Dispose() => Host.Dispose();
}
