using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Fairway.Engine.Raylib.Fixture;
using Fairway.Tests.Support;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace Fairway.Engine.Raylib.Tests;

/// <summary>
/// The fixture scene drawn by a window process of its own (raylib has one window per process,
/// and a native fault there cannot take the test run down): what it drew and measured.
/// </summary>
public sealed class WindowRun : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private WindowRun(DirectoryInfo dir, JsonDocument result, Image<Rgba32> view, Image<Rgba32> window, string log)
    {
        Dir = dir;
        Result = result;
        View = view;
        Window = window;
        Log = log;
    }

    public DirectoryInfo Dir { get; }
    public JsonDocument Result { get; }
    /// <summary>The logical view, 1280 x 720, top row first.</summary>
    public Image<Rgba32> View { get; }
    /// <summary>The whole window, bars included.</summary>
    public Image<Rgba32> Window { get; }
    /// <summary>What the process wrote to standard error.</summary>
    public string Log { get; }

    /// <summary>The view as it was drawn, at its size in the window's pixels.</summary>
    public Image<Rgba32> Drawn() => SixLabors.ImageSharp.Image.Load<Rgba32>(Path.Combine(Dir.FullName, "drawn.png"));

    public static void SkipWithoutDisplay()
        => Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "no display: run under xvfb-run");

    /// <summary>Starts the fixture process; <paramref name="whileRunning"/> may drive its window before it exits.</summary>
    public static WindowRun Start(string args, DirectoryInfo? workingDirectory = null, Action<Process>? whileRunning = null, string? display = null)
    {
        var dir = Directory.CreateTempSubdirectory("fairway-window-");
        string dll = Path.Combine(AppContext.BaseDirectory, "Fairway.Engine.Raylib.Fixture.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing; the test project builds it through its reference to Fairway.Engine.Raylib.Fixture");
        var start = new ProcessStartInfo(DotnetHost.Path())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = (workingDirectory ?? dir).FullName,
        };
        if (display is not null)
            start.Environment["DISPLAY"] = display;
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--out");
        start.ArgumentList.Add(dir.FullName);
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
                errors.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        try
        {
            // The process says "ready" once its scene is built and the window is up.
            var ready = process.StandardOutput.ReadLineAsync();
            if (!ready.Wait(Limit) || ready.Result != "ready")
            {
                process.WaitForExit(5000);
                lock (errors)
                    Assert.Fail($"the window process did not get ready (it said \"{(ready.IsCompleted ? ready.Result : "")}\"); its standard error:\n{errors}");
            }
            whileRunning?.Invoke(process);
            if (!process.WaitForExit(Limit))
                Assert.Fail($"the window process did not finish within {Limit.TotalSeconds} s; its standard error:\n{errors}");
            process.WaitForExit();
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
        }
        string log;
        lock (errors)
            log = errors.ToString();
        Assert.True(process.ExitCode == 0, $"the window process exited with {process.ExitCode}; its standard error:\n{log}");
        var result = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, "result.json")));
        return new WindowRun(dir, result, SixLabors.ImageSharp.Image.Load<Rgba32>(Path.Combine(dir.FullName, "view.png")), SixLabors.ImageSharp.Image.Load<Rgba32>(Path.Combine(dir.FullName, "window.png")), log);
    }

    /// <summary>A pixel of the view at a logical point (y up from the bottom left).</summary>
    public Rgba32 At(float x, float y) => View[(int)x, Screen.LogicalHeight - 1 - (int)y];

    /// <summary>A pixel at the middle of a logical rect, offset by fractions of its size.</summary>
    public Rgba32 In(Rect r, float fx = 0.5f, float fy = 0.5f) => At(r.x + r.width * fx, r.y + r.height * fy);

    /// <summary>Pixels of the view inside the logical rect that pass the test.</summary>
    public int Count(Rect r, Func<Rgba32, bool> test)
    {
        int n = 0;
        for (int y = (int)r.yMin; y < (int)r.yMax; y++)
            for (int x = (int)r.xMin; x < (int)r.xMax; x++)
            {
                if (test(At(x, y)))
                    n++;
            }
        return n;
    }

    public JsonElement this[string name] => Result.RootElement.GetProperty(name);

    public static bool Near(Rgba32 p, Color32 c, int tolerance = 3)
        => Math.Abs(p.R - c.r) <= tolerance && Math.Abs(p.G - c.g) <= tolerance && Math.Abs(p.B - c.b) <= tolerance;

    public static string Show(Rgba32 p) => $"({p.R}, {p.G}, {p.B}, {p.A})";

    public void Dispose()
    {
        View.Dispose();
        Window.Dispose();
        Result.Dispose();
        Dir.Delete(recursive: true);
    }
}
