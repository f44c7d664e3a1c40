using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Fairway.Bench;

/// <summary>
/// What the game costs beside a bare raylib app, each a process of its own started in turn
/// (game, bare, game, bare ...), so both meet the same machine: on the game screen with the ball
/// resting, the start screen and the pause card, at the display's rate (smooth motion on, 60
/// pictures a second under Xvfb) and at one picture a step (30 a second, as with smooth motion
/// off): the process's CPU time a picture after the first (the software renderer's threads
/// included), the main thread's, the peak resident memory, the frames over 16.7 ms among the
/// first 600 and the time to the first frame, as the game's report gives them and as
/// bench/Fairway.BareWindow measures them drawing its small scene (a gradient sky, 200 ground
/// triangles, a ball and a line of text through a render texture). With --against another build
/// of the game (its fairway.dll, or the native fairway of a Linux release) is taken in the same
/// rounds, for a before and after.
/// </summary>
public static class CostMeasure
{
    private sealed record Case(string Screen, int Fps);

    private sealed record Figures(double CpuMs, double MainMs, double RssMB, int Slow, double FirstFrame);

    public static int Run(string[] args)
    {
        int rounds = 3;
        string? against = null;
        string[] screens = ["game", "start", "pause"];
        int[] rates = [60, 30];
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--against" && i + 1 < args.Length)
                against = Path.GetFullPath(args[++i]);
            else if (args[i] == "--screens" && i + 1 < args.Length)
                screens = args[++i].Split(',');
            else if (args[i] == "--rates" && i + 1 < args.Length)
                rates = [.. args[++i].Split(',').Select(r => int.Parse(r, CultureInfo.InvariantCulture))];
            else if (int.TryParse(args[i], out int n))
                rounds = n;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("cost needs a display: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Fairway.Bench -- cost");
            return 2;
        }
        string root = StartupMeasure.RepositoryRoot();
        string gameProject = Path.Combine(root, "src", "Fairway.Desktop");
        string bareProject = Path.Combine(root, "bench", "Fairway.BareWindow");
        if (!StartupMeasure.Build(gameProject) || !StartupMeasure.Build(bareProject))
            return 1;
        var builds = new List<(string Name, string Dll)> { ("game", Path.Combine(gameProject, "bin", "Release", "net10.0", "fairway.dll")) };
        if (against is not null)
            builds.Insert(0, ("before", against));
        string bareDll = Path.Combine(bareProject, "bin", "Release", "net10.0", "Fairway.BareWindow.dll");

        var dir = Directory.CreateTempSubdirectory("fairway-cost-");
        try
        {
            string script = Path.Combine(dir.FullName, "pause.txt");
            File.WriteAllText(script, "# pause the game on its first tee\n30 key P\n");
            // Once each unmeasured: the files are then in the system's cache and each build's data folder is set up, as on a player's second start.
            foreach (var (name, dll) in builds)
                RunGame(dll, Path.Combine(dir.FullName, name), ["--frames", "30"]);
            RunBare(bareDll, 30, 60);

            var cases = (from fps in rates from screen in screens select new Case(screen, fps)).ToList();
            var results = cases.ToDictionary(c => c, _ => builds.Select(_ => new List<Figures>()).Append([]).ToArray());
            for (int round = 0; round < rounds; round++)
            {
                foreach (var c in cases)
                {
                    var r = results[c];
                    for (int b = 0; b < builds.Count; b++)
                        r[b].Add(RunGame(builds[b].Dll, Path.Combine(dir.FullName, builds[b].Name), GameArgs(c, script)));
                    r[builds.Count].Add(RunBare(bareDll, 600, c.Fps));
                }
                Console.Error.WriteLine($"round {round + 1} of {rounds} done");
            }

            Console.WriteLine($"{rounds} rounds, each build and the bare app in turn; {Environment.ProcessorCount} cores, load average {LoadAverage()}");
            foreach (var c in cases)
            {
                var r = results[c];
                var bare = r[builds.Count];
                Console.WriteLine();
                Console.WriteLine($"{c.Screen} screen at {c.Fps} pictures a second ({(c.Fps == 30 ? "one a step, as with smooth motion off" : "smooth motion on, the display's rate")}), 600 pictures:");
                Console.WriteLine($"  | measure | {string.Join(" | ", builds.Select(b => b.Name))} | bare | {string.Join(" | ", builds.Select(b => b.Name + " / bare"))} |");
                Console.WriteLine($"  |---|{string.Concat(Enumerable.Repeat("---|", builds.Count * 2 + 1))}");
                Row("process CPU a picture (ms)", f => f.CpuMs, "0.0");
                Row("main thread a picture (ms)", f => f.MainMs, "0.00");
                Row("peak memory (RSS, MB)", f => f.RssMB, "0");
                Row("start to first frame (s)", f => f.FirstFrame, "0.000");
                Console.WriteLine($"  | frames over 16.7 ms, first 600 | {string.Join(" | ", builds.Select((_, b) => string.Join(" ", r[b].Select(f => f.Slow))))} | {string.Join(" ", bare.Select(f => f.Slow))} |{string.Concat(Enumerable.Repeat(" |", builds.Count))}");

                void Row(string what, Func<Figures, double> of, string format)
                {
                    var cells = new List<string>();
                    for (int b = 0; b <= builds.Count; b++)
                        cells.Add(Spread(r[b].Select(of).ToList(), format));
                    for (int b = 0; b < builds.Count; b++)
                        cells.Add(Spread(r[b].Zip(bare, (g, x) => of(g) / of(x)).ToList(), "0.00"));
                    Console.WriteLine($"  | {what} | {string.Join(" | ", cells)} |");
                }
            }
            return 0;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static string[] GameArgs(Case c, string pauseScript)
    {
        // 600 pictures: 300 steps at 60 pictures a second, 600 at one a step.
        var args = new List<string> { "--frames", (c.Fps == 30 ? 600 : 300).ToString(CultureInfo.InvariantCulture), "--fps", c.Fps.ToString(CultureInfo.InvariantCulture) };
        if (c.Screen != "start")
            args.Add("--skip-start");
        if (c.Screen == "pause")
            args.AddRange(["--input", pauseScript]);
        return [.. args];
    }

    private static string Spread(List<double> values, string format)
    {
        var sorted = values.Order().ToList();
        string F(double v) => v.ToString(format, CultureInfo.InvariantCulture);
        return $"{F(sorted[sorted.Count / 2])} ({F(sorted[0])}-{F(sorted[^1])})";
    }

    private static string LoadAverage()
    {
        try
        {
            return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static Figures RunGame(string dll, string data, string[] args)
    {
        string report = data + ".json";
        // A build's fairway.dll runs under dotnet; a natively compiled one (a Linux release's fairway) runs as it is.
        var (code, output) = dll.EndsWith(".dll", StringComparison.Ordinal)
            ? StartupMeasure.Launch("dotnet", [dll, "--data-dir", data, "--report", report, .. args])
            : StartupMeasure.Launch(dll, ["--data-dir", data, "--report", report, .. args]);
        if (code != 0)
            throw new InvalidOperationException($"the game failed (exit {code}): {output}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        double Get(string name) => r.TryGetProperty(name, out var v) ? v.GetDouble() : double.NaN;
        return new Figures(Get("cpuMsPerFrame"), Get("mainThreadMsPerFrame"), Get("peakRssMB"),
            r.TryGetProperty("slowFrames", out var s) ? s.GetInt32() : -1, Get("firstFrameSeconds"));
    }

    private static Figures RunBare(string dll, int frames, int fps)
    {
        var (code, output) = StartupMeasure.Launch("dotnet", [dll, "--scene", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fps", fps.ToString(CultureInfo.InvariantCulture)]);
        if (code != 0)
            throw new InvalidOperationException($"the bare window failed (exit {code}): {output}");
        var words = output.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries);
        double Get(string name)
        {
            int at = Array.IndexOf(words, name);
            return at >= 0 && at + 1 < words.Length ? double.Parse(words[at + 1], CultureInfo.InvariantCulture) : double.NaN;
        }
        return new Figures(Get("cpuSecondsPerFrame") * 1000, Get("mainThreadSecondsPerFrame") * 1000, Get("peakRssMB"), (int)Get("slowFrames"), Get("firstFrameSeconds"));
    }
}
