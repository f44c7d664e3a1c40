namespace Fairway.Engine;

/// <summary>The game's log calls; they write to the running engine's <see cref="Log"/>.</summary>
public static class Debug
{
    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);

    /// <summary>A warning-level diagnostic line (a score, a state change): in the log file as any warning, on the console only when it is verbose.</summary>
    public static void LogDiagnostic(object? message)
    {
        string text = message?.ToString() ?? "Null";
        if (EngineRuntime.CurrentOrNull is { } runtime)
            runtime.Log.WriteDiagnostic(LogLevel.Warning, text);
    }

    public static void LogException(Exception exception)
        => Write(LogLevel.Error, exception.ToString());

    private static void Write(LogLevel level, object? message)
    {
        // A null message, or one whose ToString returns null, is logged as the word Null.
        string text = message?.ToString() ?? "Null";
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null)
            Console.Error.WriteLine(text);
        else
            runtime.Log.Write(level, text);
    }
}
