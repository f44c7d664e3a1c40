using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Fairway.Engine.Raylib;

/// <summary>
/// Takes raylib's own log lines off standard output (where a JSON report may be going) and
/// hands its warnings and errors to the engine's log, or to standard error before an engine
/// runs. Its many information lines are dropped. While a step of start-up is being watched
/// (<see cref="BeginCapture"/>), the lines raylib writes on that step's thread are kept for the
/// message that step reports instead; fonts are rasterised on workers, each watched on its own.
/// </summary>
internal sealed unsafe class RaylibLog
{
    private static RaylibLog? s_current;
    [ThreadStatic]
    private static List<string>? t_captured;

    private RaylibLog()
    {
    }

    /// <summary>The router, once installed.</summary>
    public static RaylibLog? Current => s_current;

    /// <summary>Routes raylib's log through this process's one router.</summary>
    public static RaylibLog Install()
    {
        if (s_current is null)
        {
            s_current = new RaylibLog();
            // Information lines are dropped anyway: raylib then never formats them nor calls in.
            Rl.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            Rl.SetTraceLogCallback(&OnTrace);
        }
        return s_current;
    }

    public void BeginCapture() => t_captured = new List<string>();

    /// <summary>The warnings and errors raylib wrote since <see cref="BeginCapture"/>.</summary>
    public List<string> EndCapture()
    {
        var lines = t_captured ?? new List<string>();
        t_captured = null;
        return lines;
    }

    private void Write(int level, string message)
    {
        if (level < (int)RL.TraceLogLevel.Warning)
            return;
        if (t_captured is not null)
        {
            t_captured.Add(message);
            return;
        }
        var log = EngineRuntime.CurrentOrNull?.Log;
        var engineLevel = level >= (int)RL.TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning;
        if (log is not null)
            log.Write(engineLevel, "raylib: " + message);
        else
            Console.Error.WriteLine($"[{(engineLevel == LogLevel.Error ? "error" : "warn")}] raylib: {message}");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level < (int)RL.TraceLogLevel.Warning)
                return;
            s_current?.Write(level, RL.Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
        }
        catch (Exception e)
        {
            // An exception must never unwind into native code.
            Console.Error.WriteLine($"[warn] raylib log line lost: {e.Message}");
        }
    }
}
