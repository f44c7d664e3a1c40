/*
 * Times fresh processes from outside: Run builds both programs, launches each once to warm the
 * file cache, then alternates timed launches and prints the medians, and last plays longer
 * autoplay games for their longest frames. Every child goes through Launch, which waits for it and
 * returns its exit code and output. The bare window reports its time on its output, the game in a
 * JSON file that RunGame reads back. A failed build ends the run with 1, while a child that fails
 * later throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Fairway.Bench;

/// <summary>
/// The game's start beside a bare raylib window of the same size (bench/Fairway.BareWindow, one
/// cleared frame), each a process of its own launched the same way and taken in turn, so both
/// meet the same machine: seconds from the process's start to its first frame on screen. Then
/// the longest frame of the first frames of a game (the autoplayer shooting from the first tee),
/// which shows any hitch. Both programs are built in Release first. Needs a display: run it
/// under Xvfb on a machine without a screen.
/// </summary>
public static class StartupMeasure
{
    /// <summary>
    /// Needs at least one run, since the medians are taken from lists that hold one time per run.
    /// </summary>
    public static int Run(int runs)
    {
        // Checked before the builds, so a missing display is reported at once.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup needs a display: xvfb-run -a dotnet run -c Release --project bench/Fairway.Bench -- startup");
            return 2;
        }
        string root = RepositoryRoot();
        string game = Path.Combine(root, "src", "Fairway.Desktop");
        string bare = Path.Combine(root, "bench", "Fairway.BareWindow");
        if (!Build(game) || !Build(bare))
            return 1;
        // Both paths spell out the target framework folder and the assembly name, so they must
        // change along with the projects.
        string gameDll = Path.Combine(game, "bin", "Release", "net10.0", "fairway.dll");
        string bareDll = Path.Combine(bare, "bin", "Release", "net10.0", "Fairway.BareWindow.dll");
        var dir = Directory.CreateTempSubdirectory("fairway-startup-");
        try
        {
            string data = Path.Combine(dir.FullName, "data");
            string report = Path.Combine(dir.FullName, "report.json");
            string[] gameStart = ["--frames", "1", "--data-dir", data, "--report", report];

            // Once each unmeasured: the files are then in the system's cache, as on a player's second start.
            RunBare(bareDll);
            RunGame(gameDll, gameStart, report);

            var bareTimes = new List<double>();
            var gameTimes = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                bareTimes.Add(RunBare(bareDll));
                // The report is read before the next launch because every run of the game writes
                // to the same path.
                gameTimes.Add(RunGame(gameDll, gameStart, report).GetProperty("firstFrameSeconds").GetDouble());
            }
            Console.WriteLine("start to the first frame on screen, 1280 x 720, seconds:");
            Console.WriteLine($"  bare raylib window: {string.Join("  ", bareTimes.Select(Seconds))}   median {Seconds(Median(bareTimes))}");
            Console.WriteLine($"  the game:           {string.Join("  ", gameTimes.Select(Seconds))}   median {Seconds(Median(gameTimes))}");
            Console.WriteLine($"  the game / the bare window: {Median(gameTimes) / Median(bareTimes):0.00} x");

            foreach (int frames in new[] { 300, 600 })
            {
                var longest = new List<string>();
                for (int i = 0; i < runs; i++)
                {
                    var r = RunGame(gameDll, ["--autoplay", "--skip-start", "--seed", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture),
                        "--data-dir", data, "--report", report], report);
                    // The shots and holes sunk show how much play the frames covered; a longest
                    // frame of 0.0215 s prints as 21.5 ms.
                    longest.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{r.GetProperty("longestFrameSeconds").GetDouble() * 1000:0.0} ms (frame {r.GetProperty("longestFrame").GetInt32()}, {r.GetProperty("shots").GetInt32()} shots, {r.GetProperty("holesSunk").GetInt32()} sunk)"));
                }
                Console.WriteLine($"longest frame after the first, first {frames} frames of a game: {string.Join("; ", longest)}");
            }
            return 0;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static string Seconds(double s) => s.ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>
    /// Sorts a copy, so the caller's list still prints in run order. An odd count gives the middle
    /// value, an even one the mean of the middle two: 0.3, 0.5, 0.4 gives 0.4, and 0.3, 0.5 also
    /// gives 0.4.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>
    /// Climbs from the folder of the running binaries to the first one holding the solution file,
    /// so the current directory does not matter.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Fairway.slnx")))
                return d.FullName;
        }
        throw new InvalidOperationException($"no Fairway.slnx above {AppContext.BaseDirectory}: run the benchmark from the repository");
    }

    internal static bool Build(string project)
    {
        var (code, output) = Launch("dotnet", ["build", "-c", "Release", project, "--nologo", "-v", "q"]);
        if (code != 0)
            Console.Error.WriteLine($"cannot build {project}:\n{output}");
        return code == 0;
    }

    private static double RunBare(string dll)
    {
        var (code, output) = Launch("dotnet", [dll]);
        const string Key = "firstFrameSeconds ";
        int at = output.IndexOf(Key, StringComparison.Ordinal);
        if (code != 0 || at < 0)
            throw new InvalidOperationException($"the bare window failed (exit {code}): {output}");
        // All text after the key is parsed, and Launch appends standard error to standard output,
        // so the number must be the last thing the process prints.
        return double.Parse(output.AsSpan(at + Key.Length).Trim(), CultureInfo.InvariantCulture);
    }

    private static JsonElement RunGame(string dll, string[] args, string report)
    {
        var (code, output) = Launch("dotnet", [dll, .. args]);
        if (code != 0)
            throw new InvalidOperationException($"the game failed (exit {code}): {output}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The clone outlives the document, which is disposed as this method returns.
        return doc.RootElement.Clone();
    }

    internal static (int Code, string Output) Launch(string file, string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Arguments added one by one need no quoting, even for paths with spaces.
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read; read one
        // after the other, a child that filled the second pipe would block and neither side would
        // finish.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // Disposing a Process does not end it, so the child and anything it started are killed
            // before the throw.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish within five minutes");
        }
        return (p.ExitCode, output + err.Result);
    }
}
