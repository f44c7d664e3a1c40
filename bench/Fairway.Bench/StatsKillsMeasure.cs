using System.Diagnostics;
using Fairway.Engine;

namespace Fairway.Bench;

/// <summary>
/// Whether a run killed as a game ends leaves the statistics whole: the built game plays games
/// of five taps (each a stroke, none sinks a hole) one after another on a data folder of its own,
/// headless, about fifty game overs a second, and is killed (SIGKILL) at a random moment. The
/// store is then read: every game counted must have brought its five strokes and its zero holes,
/// so the strokes are five times the games. Prints how many of the killed runs left totals that
/// do not add up. `stats-kills [kills] [fairway.dll]`; the game's Debug build by default.
/// </summary>
public static class StatsKillsMeasure
{
    private const int GamesPerRun = 40, FramesPerGame = 700;

    public static int Run(int kills, string? gameDll)
    {
        string root = StartupMeasure.RepositoryRoot();
        gameDll ??= Path.Combine(root, "src", "Fairway.Desktop", "bin", "Debug", "net10.0", "fairway.dll");
        if (!File.Exists(gameDll))
        {
            Console.Error.WriteLine($"no game at {gameDll}: build it first (dotnet build src/Fairway.Desktop)");
            return 2;
        }
        var work = Directory.CreateTempSubdirectory("fairway-kills-");
        try
        {
            string script = Path.Combine(work.FullName, "games.txt");
            File.WriteAllLines(script, Script());
            string template = Path.Combine(work.FullName, "template");
            Prepare(gameDll, template);

            var random = new Random(17);
            double[] delays = Enumerable.Range(0, kills).Select(_ => 0.3 + random.NextDouble() * 1.2).ToArray();
            int inconsistent = 0, empty = 0, done = 0;
            long gamesCounted = 0;
            var clock = Stopwatch.StartNew();
            Parallel.For(0, kills, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            {
                string data = Path.Combine(work.FullName, "run" + i);
                CopyFolder(template, data);
                using var game = Start(gameDll, ["--headless", "--frames", (GamesPerRun * FramesPerGame).ToString(), "--ads", "off", "--data-dir", data, "--input", script]);
                Thread.Sleep(TimeSpan.FromSeconds(delays[i]));
                try
                {
                    game.Kill();
                }
                catch (InvalidOperationException)
                {
                    // It ended by itself first: its totals are read all the same.
                }
                game.WaitForExit();
                var (games, holes, strokes) = Totals(data);
                lock (delays)
                {
                    gamesCounted += games;
                    if (games == 0)
                        empty++;
                    if (holes != 0 || strokes != 5L * games)
                    {
                        inconsistent++;
                        Console.WriteLine($"  run {i}: {games} games, {holes} holes, {strokes} strokes: the totals do not add up");
                    }
                    done++;
                }
                Directory.Delete(data, recursive: true);
            });
            Console.WriteLine($"{done} runs killed at a random moment of {GamesPerRun} quick games each, in {clock.Elapsed.TotalSeconds:0} s: "
                + $"{gamesCounted} games counted in all ({empty} runs killed before their first game over), {inconsistent} with totals that do not add up");
            return inconsistent == 0 ? 0 : 1;
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    /// <summary>Play at once, five taps in the sky a game, Play again on the game-over card.</summary>
    private static IEnumerable<string> Script()
    {
        for (int g = 0; g < GamesPerRun; g++)
        {
            int at = g * FramesPerGame;
            yield return g == 0 ? $"{at + 30} tap 640 430" : $"{at + 30} tap 440 500";
            for (int k = 0; k < 5; k++)
                yield return $"{at + 100 + 90 * k} tap 900 200";
        }
    }

    /// <summary>A data folder the game has made once, with the rating prompt already asked, so no card stands in the games' way.</summary>
    private static void Prepare(string gameDll, string template)
    {
        using (var first = Start(gameDll, ["--headless", "--frames", "5", "--data-dir", template]))
            first.WaitForExit();
        File.Delete(Path.Combine(template, "fairway.lock"));
        var log = new Log(null, null, () => (0, 0));
        using var store = SqlitePrefsStore.Open(Path.Combine(template, "prefs.db"), log);
        store.SetInt("TARVO_LAST_REQUEST_GAMES_PLAYED", 1_000_000_000);
        store.Save();
    }

    private static (long Games, long Holes, long Strokes) Totals(string data)
    {
        var log = new Log(null, null, () => (0, 0));
        using var store = SqlitePrefsStore.Open(Path.Combine(data, "prefs.db"), log);
        return (store.GetInt("STATS_GAMES"), store.GetInt("STATS_HOLES"), store.GetInt("STATS_STROKES"));
    }

    private static Process Start(string dll, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(dll);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        var p = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
