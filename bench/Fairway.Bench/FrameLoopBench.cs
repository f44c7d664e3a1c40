using BenchmarkDotNet.Attributes;
using Fairway.Engine;

namespace Fairway.Bench;

/// <summary>
/// The cost of the frame loop itself: 1,000 behaviours that each read the clock and move a
/// transform a little, stepped frame after frame with no window. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private EngineRuntime _runtime = null!;

    [Params(1000)]
    public int Behaviours { get; set; }

    private sealed class Drifter : MonoBehaviour
    {
        private float _phase;

        protected override void Update()
        {
            _phase += Time.deltaTime;
            var p = transform.position;
            p.x = Mathf.Sin(_phase);
            transform.position = p;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime(new EngineOptions { Seed = 1, LogConsole = null });
        int n = Behaviours;
        _runtime.Scenes.Register("Bench", () =>
        {
            for (int i = 0; i < n; i++)
                new GameObject($"drifter{i}").AddComponent<Drifter>();
        });
        _runtime.LoadSceneNow("Bench");
        for (int i = 0; i < 120; i++)
            _runtime.RunFrame(1f / 30f); // past every Start, into steady state
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "one frame")]
    public void Frame() => _runtime.RunFrame(1f / 30f);
}
