using System.Diagnostics;
using System.Globalization;
using System.Text;
using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Recording;
using Fairway.Engine.Scripting;
using Fairway.Game.Replay;

namespace Fairway.Bench;

/// <summary>
/// The memory a large but valid input takes to read, each in a process of its own: a recording of
/// alternating frames (--replay), a best game's recording of frames that all differ (read at
/// every start), and an input script (--input). The files are written once into a folder; each
/// is then read by a fresh copy of this program, which reports its peak resident memory before
/// and after the read.
/// </summary>
public static class LargeInputsMeasure
{
    // The game version the files are written for: the game's own, given, lets `fairway --replay` play them.
    private static string Version = "0.0.0-bench";

    public static int Run(string[] args)
    {
        if (args.Length >= 4 && args[0] == "load")
        {
            Version = args[3];
            return Load(args[1], args[2]);
        }
        string folder = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "fairway-large-inputs");
        if (args.Length > 1)
            Version = args[1];
        Directory.CreateDirectory(folder);
        var files = new (string Kind, string Path, long Bytes, Action<string> Write)[]
        {
            ("recording", Path.Combine(folder, "alternating.run"), 150L << 20, WriteAlternatingRecording),
            ("best-game", Path.Combine(folder, BestGame.FileName), 40L << 20, WriteBestGame),
            ("script", Path.Combine(folder, "script.txt"), 16L << 20, WriteScript),
        };
        Console.WriteLine($"{"input",-10} {"file MB",8} {"frames/steps",13} {"peak MB before",15} {"peak MB after",14} {"MB per file MB",15} {"seconds",8}");
        foreach (var (kind, path, bytes, write) in files)
        {
            if (!File.Exists(path))
            {
                Console.Error.WriteLine($"writing {path} ({bytes >> 20} MB)…");
                s_target = bytes;
                write(path);
            }
            var (code, output) = Child(kind, path);
            if (code != 0)
            {
                Console.WriteLine($"{kind,-10} failed ({code}): {output.Trim()}");
                continue;
            }
            var w = output.Trim().Split(' ');
            double fileMb = new FileInfo(path).Length / 1048576.0;
            double before = long.Parse(w[1], CultureInfo.InvariantCulture) / 1024.0, after = long.Parse(w[2], CultureInfo.InvariantCulture) / 1024.0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{kind,-10} {fileMb,8:0.0} {w[0],13} {before,15:0} {after,14:0} {(after - before) / fileMb,15:0.00} {w[3],8}"));
        }
        return 0;
    }

    private static long s_target;

    /// <summary>Two frames taking turns, as a run of a pointer rocking between two pixels would record.</summary>
    private static void WriteAlternatingRecording(string path)
    {
        var header = new RunRecording(Version);
        foreach (var (name, value) in new[] { ("seed", "1"), ("skip-start", "false"), ("autoplay", "false"), ("games", "1"), ("ads", "false"), ("aim-keys", "true") })
            header.Set(name, value);
        using var writer = RunRecordingWriter.Create(path, header);
        var a = new RecordedFrame(1f / 30f, new InputFrame { pointer = new Vector2(640f, 360f) });
        var b = new RecordedFrame(1f / 30f, new InputFrame { pointer = new Vector2(641f, 360f) });
        // A frame line is 25 bytes.
        long frames = s_target / 25;
        for (long i = 0; i < frames; i++)
            writer.Write(i % 2 == 0 ? a : b);
        writer.Complete();
    }

    /// <summary>A best game's recording of the longest game kept, every frame different: the pointer moves, keys and the pad are held.</summary>
    private static void WriteBestGame(string path)
    {
        var none = RandomSnapshot.Parse("1 seeded")!;
        var header = BestGameRecording.Header(Version, none, none, 0, 0, [], null, "CLASSIC");
        using var writer = RunRecordingWriter.Create(path, header, BestGameRecording.LateSettings);
        var keys = new KeySet();
        keys.Add(KeyCode.LeftArrow);
        var buttons = new GamepadButtonSet();
        buttons.Add(GamepadButton.South);
        long written = 0;
        for (int i = 0; i < BestGame.MaxFrames && written < s_target; i++)
        {
            var input = new InputFrame
            {
                pointer = new Vector2(100f + i % 1000 * 1.0371f, 100f + i % 613 * 0.9173f),
                primaryHeld = i % 2 == 0,
                keysHeld = keys,
                pad = new GamepadFrame { leftStick = new Vector2(i % 97 / 97f, -(i % 89) / 89f), buttonsHeld = buttons },
            };
            writer.Write(new RecordedFrame(1f / 30f + i % 7 * 1e-7f, input));
            written += 74;
        }
        writer.SetLate("score", 1000);
        writer.Complete();
    }

    /// <summary>Taps all over the view, a few a frame.</summary>
    private static void WriteScript(string path)
    {
        using var file = new StreamWriter(path, false, new UTF8Encoding(false));
        long written = 0;
        for (int i = 0; written < s_target - 64; i++)
        {
            string line = string.Create(CultureInfo.InvariantCulture, $"{1 + i / 3} tap {i * 7 % 1280} {i * 13 % 720}");
            file.Write(line);
            file.Write('\n');
            written += line.Length + 1;
        }
    }

    private static (int Code, string Output) Child(string kind, string path)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as `dotnet Fairway.Bench.dll`, the host is dotnet and the program its first argument.
        if (Path.GetFileName(Environment.ProcessPath!) is "dotnet" or "dotnet.exe")
            start.ArgumentList.Add(typeof(LargeInputsMeasure).Assembly.Location);
        foreach (string a in new[] { "large-inputs", "load", kind, path, Version })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>In the child: reads one file as the game does; prints its frames or steps, peak kB before and after, and seconds.</summary>
    private static int Load(string kind, string path)
    {
        long before = PeakKilobytes();
        var clock = Stopwatch.StartNew();
        long count;
        switch (kind)
        {
            case "recording":
                count = RunRecording.Load(path, Version).FrameCount;
                break;
            case "best-game":
                var best = BestGameRecording.From(RunRecording.Load(path, Version), out string? problem) ?? throw new InvalidOperationException(problem);
                count = best.Run.FrameCount;
                break;
            case "script":
                count = InputScript.Load(path).Count;
                break;
            default:
                Console.Error.WriteLine($"no input of the kind \"{kind}\"");
                return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{count} {before} {PeakKilobytes()} {clock.Elapsed.TotalSeconds:0.00}"));
        return 0;
    }

    /// <summary>The process's peak resident memory in kB (VmHWM).</summary>
    private static long PeakKilobytes()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        return 0;
    }
}
