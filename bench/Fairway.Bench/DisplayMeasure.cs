using System.Diagnostics;
using System.Globalization;
using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Raylib;
using Fairway.Game.Harness;

namespace Fairway.Bench;

/// <summary>
/// The window's two rates and what a picture costs: the game in the window as the player runs it
/// (the window's own pacing, smooth motion on, then off), the ball resting on the game screen and
/// then the autoplayer playing: steps and pictures a second, the time between two pictures shown
/// (median, 95th percentile, longest) and the process's CPU time a picture (the software
/// renderer's threads included); then the bare raylib window of bench/Fairway.BareWindow drawing
/// cleared frames at the same rate, for the cost of a window that draws nothing. Needs a display:
/// run it under Xvfb on a machine without a screen.
/// </summary>
public static class DisplayMeasure
{
    public static int Run(int frames)
    {
        if (!RaylibHost.TryOpen(new RaylibHostOptions { Audio = false }, out var host, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        using (host)
        using (var game = new HeadlessGame(new HeadlessGameOptions { Seed = 1, Graphics = host!.Graphics }).Start())
        {
            var runtime = game.Runtime;
            game.Run.Demo!.idleSeconds = float.PositiveInfinity;
            var pacer = new TimedPacer(host.Pacer);
            FrameLoop.Run(runtime, pacer, 150);           // every start, and tiered compilation done
            Console.WriteLine($"the game in a {host.WindowSize.Width} x {host.WindowSize.Height} window, {frames} steps each:");
            foreach (bool smooth in new[] { true, false })
            {
                runtime.Display.SmoothMotion = smooth;
                Measure(runtime, pacer, frames, $"smooth motion {(smooth ? "on " : "off")}, ball resting");
            }
            runtime.Display.SmoothMotion = true;
            GameComposer.Autoplay(runtime, game.Run, games: 0, planOffThread: true);
            Measure(runtime, pacer, frames, "smooth motion on , autoplay   ");
            int rate = (int)Math.Round(pacer.LastDrawnPerSecond);
            Bare(frames * 2, rate);
        }
        return 0;
    }

    private static void Measure(EngineRuntime runtime, TimedPacer pacer, int frames, string what)
    {
        pacer.Intervals.Clear();
        using var self = Process.GetCurrentProcess();
        var cpu = self.TotalProcessorTime;
        double thread = ThreadCpuSeconds();
        var stats = FrameLoop.Run(runtime, pacer, frames);
        self.Refresh();
        double used = (self.TotalProcessorTime - cpu).TotalSeconds;
        double threadUsed = ThreadCpuSeconds() - thread;
        var gaps = pacer.Intervals.Order().ToList();
        pacer.LastDrawnPerSecond = stats.DrawnFrames / stats.WallSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what}: {stats.Frames / stats.WallSeconds:0.0} steps/s, {pacer.LastDrawnPerSecond:0.0} pictures/s; between pictures {Ms(At(gaps, 0.5))} median, {Ms(At(gaps, 0.95))} 95th percentile ({At(gaps, 0.95) / At(gaps, 0.5):0.00} x), {Ms(gaps.LastOrDefault())} longest; CPU {used / Math.Max(1, stats.DrawnFrames) * 1000:0.00} ms a picture, the loop's thread {threadUsed / Math.Max(1, stats.DrawnFrames) * 1000:0.00} ms; {stats.AllocatedBytes / Math.Max(1, stats.DrawnFrames)} bytes a picture"));
    }

    // The frame loop's own thread, without the software renderer's; 0 where /proc is missing.
    private static double ThreadCpuSeconds()
    {
        const string stat = "/proc/thread-self/stat";
        if (!File.Exists(stat))
            return 0;
        // Fields after the command's closing parenthesis; utime and stime are the 12th and 13th, in 1/100 s.
        string text = File.ReadAllText(stat);
        var fields = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    private static double At(List<double> sorted, double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];

    private static string Ms(double seconds) => (seconds * 1000).ToString("0.0", CultureInfo.InvariantCulture) + " ms";

    private static void Bare(int frames, int rate)
    {
        string root = AppContext.BaseDirectory;
        for (var d = new DirectoryInfo(root); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Fairway.slnx")))
            {
                root = d.FullName;
                break;
            }
        }
        string project = Path.Combine(root, "bench", "Fairway.BareWindow");
        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", project, "--nologo", "-v", "q"]) { RedirectStandardOutput = true })!;
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        var start = new ProcessStartInfo("dotnet", [Path.Combine(project, "bin", "Release", "net10.0", "Fairway.BareWindow.dll"), "--frames",
            frames.ToString(CultureInfo.InvariantCulture), "--fps", rate.ToString(CultureInfo.InvariantCulture)])
        { RedirectStandardOutput = true };
        using var bare = Process.Start(start)!;
        string said = bare.StandardOutput.ReadToEnd();
        bare.WaitForExit();
        var line = said.Split('\n').FirstOrDefault(l => l.StartsWith("framesPerSecond", StringComparison.Ordinal)) ?? said;
        var parts = line.Split(' ');
        double perFrame = parts.Length >= 4 ? double.Parse(parts[3], CultureInfo.InvariantCulture) : double.NaN;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  bare raylib window, cleared frames at {rate} a second: {(parts.Length >= 2 ? parts[1] : "?")} frames/s, CPU {perFrame * 1000:0.00} ms a frame"));
    }

    /// <summary>The window's pacing, with the time between two pictures shown noted.</summary>
    private sealed class TimedPacer(IFramePacer inner) : IFramePacer
    {
        private long _lastShown;

        public List<double> Intervals { get; } = new(4096);

        public double LastDrawnPerSecond { get; set; }

        public bool StepsDraw => inner.StepsDraw;
        public double? FirstFrameSeconds => inner.FirstFrameSeconds;

        public void Begin(EngineRuntime runtime)
        {
            inner.Begin(runtime);
            _lastShown = 0;
        }

        public int StepsDue(EngineRuntime runtime) => inner.StepsDue(runtime);
        public float NextFrameLength(EngineRuntime runtime) => inner.NextFrameLength(runtime);
        public float? DrawBlend(EngineRuntime runtime) => inner.DrawBlend(runtime);

        public bool AfterFrame(EngineRuntime runtime, bool drew, bool last)
        {
            if (drew)
            {
                long now = Stopwatch.GetTimestamp();
                if (_lastShown != 0)
                    Intervals.Add(Stopwatch.GetElapsedTime(_lastShown, now).TotalSeconds);
                _lastShown = now;
            }
            return inner.AfterFrame(runtime, drew, last);
        }
    }
}
