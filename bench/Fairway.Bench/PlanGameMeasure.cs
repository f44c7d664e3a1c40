/*
 * Builds the game once, then runs it repeatedly as child processes and compares two runtime
 * settings by the JSON report each run leaves. Run drives it all through Launch, which starts a
 * process and hands back its exit code and text. Timings are pooled per setting, allocated bytes
 * are kept per setting and seed, and hashes of play per seed alone, so a difference between
 * settings shows as a second hash. Runs must stay one after another, because they share one report
 * path and one data folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fairway.Bench;

/// <summary>
/// The planner as the game ships it: the built game (Release) plays headless autoplay runs on a
/// few seeds, each a process of its own, once as built (tiered compilation off) and once with
/// tiering on and no quick first tier (DOTNET_TieredCompilation=1, DOTNET_TC_QuickJit=0), the two
/// taking turns. Each run's report gives the planner's wall milliseconds a shot, the managed
/// bytes of the frame loop and the wall time; its figures of play must come out the same both
/// ways and in every run.
/// </summary>
public static class PlanGameMeasure
{
    /// <summary>
    /// The position in this array also indexes the timing and byte collections in Run. The
    /// variables are added to the environment the child inherits, so an empty list leaves that as
    /// it is.
    /// </summary>
    private static readonly (string Name, (string, string)[] Environment)[] Ways =
    [
        ("as built (tiering off)", []),
        ("tiering on, TC_QuickJit=0", [("DOTNET_TieredCompilation", "1"), ("DOTNET_TC_QuickJit", "0")]),
    ];

    // What a replay repeats exactly: the report's figures of play, hashed.
    private static readonly string[] PlayFigures =
    [
        "frames", "gameTimeSeconds", "seed", "errors", "gameState", "score", "bestScore", "strokesLeft",
        "holesSunk", "gamesPlayed", "shots", "games", "windForce", "ballPosition", "distance",
    ];

    /// <summary>
    /// Returns 0 only if each seed gave a single hash of play, and 1 if the build failed or hashes
    /// differ; a failing game run throws instead. Needs at least one run and one seed, since the
    /// medians index into the collected values.
    /// </summary>
    public static int Run(int frames, int runs, int[] seeds)
    {
        string root = StartupMeasure.RepositoryRoot();
        string project = Path.Combine(root, "src", "Fairway.Desktop");
        var (built, buildOutput) = Launch("dotnet", ["build", "-c", "Release", project, "--nologo", "-v", "q"], []);
        if (built != 0)
        {
            Console.Error.WriteLine($"cannot build {project}:\n{buildOutput}");
            return 1;
        }
        // The folder name carries the target framework, so it has to change together with the
        // project's.
        string dll = Path.Combine(project, "bin", "Release", "net10.0", "fairway.dll");
        var dir = Directory.CreateTempSubdirectory("fairway-plan-game-");
        try
        {
            Console.WriteLine($"plan-game: {frames} frames of autoplay on each of seeds {string.Join(", ", seeds)}, {runs} runs each way, {Environment.ProcessorCount} cores, load {PlanMeasure.Load()}");
            var ms = Ways.Select(_ => new List<double>()).ToArray();
            var wall = Ways.Select(_ => new List<double>()).ToArray();
            var bytes = Ways.Select(_ => new Dictionary<int, HashSet<long>>()).ToArray();
            var play = new Dictionary<int, HashSet<string>>();
            for (int r = 0; r < runs; r++)
            {
                foreach (int seed in seeds)
                {
                    // The settings alternate innermost, so a slow drift in machine load falls on
                    // both about equally.
                    for (int w = 0; w < Ways.Length; w++)
                    {
                        string report = Path.Combine(dir.FullName, "report.json");
                        var args = new[] { dll, "--headless", "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture),
                            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir.FullName, "data"), "--report", report };
                        var (code, output) = Launch("dotnet", args, Ways[w].Environment);
                        if (code != 0)
                            throw new InvalidOperationException($"the game failed (exit {code}): {output}");
                        var doc = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
                        ms[w].Add(doc["planMsPerShot"]!.GetValue<double>());
                        wall[w].Add(doc["wallSeconds"]!.GetValue<double>());
                        (bytes[w].TryGetValue(seed, out var b) ? b : bytes[w][seed] = new HashSet<long>()).Add(doc["allocatedBytes"]!.GetValue<long>());
                        // Figures are copied in the fixed order of PlayFigures, so equal values
                        // give equal text to hash. DeepClone is needed because a JsonNode can have
                        // only one parent. A figure absent from the report is hashed as null.
                        var figures = new JsonObject();
                        foreach (string f in PlayFigures)
                            figures[f] = doc[f]?.DeepClone();
                        // Sixteen hex digits keep the first 8 bytes of the hash, short enough to
                        // print when seeds disagree.
                        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(figures.ToJsonString())))[..16];
                        (play.TryGetValue(seed, out var p) ? p : play[seed] = new HashSet<string>()).Add(hash);
                    }
                }
            }
            Console.WriteLine($"load after: {PlanMeasure.Load()}");
            for (int w = 0; w < Ways.Length; w++)
            {
                // With an even count this takes the upper middle value: 2 runs on 3 seeds give 6
                // values, and index 3 is the fourth smallest. The list printed beside it stays in
                // run order.
                var sorted = ms[w].Order().ToArray();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {Ways[w].Name,-27} planMsPerShot median {sorted[sorted.Length / 2]:0.0} (runs {string.Join(" ", ms[w].Select(x => x.ToString("0.0", CultureInfo.InvariantCulture)))}), wall s a run median {wall[w].Order().ElementAt(wall[w].Count / 2):0.00}"));
                foreach (int seed in seeds)
                    Console.WriteLine($"      seed {seed}: allocatedBytes {string.Join(", ", bytes[w][seed].Order())}{(bytes[w][seed].Count == 1 ? " (the same in every run)" : "")}");
            }
            bool same = play.Values.All(h => h.Count == 1);
            Console.WriteLine(same ? "  the figures of play are the same in every run, both ways" : "  the figures of play differ between runs: " + string.Join("; ", play.Select(kv => $"seed {kv.Key}: {string.Join(" ", kv.Value)}")));
            return same ? 0 : 1;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static (int Code, string Output) Launch(string file, string[] args, (string, string)[] environment)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
            start.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        using var p = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read; otherwise a
        // child filling the error pipe would block, and both processes would wait on each other.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish within ten minutes");
        }
        return (p.ExitCode, output + err.Result);
    }
}
