using Fairway.Engine;
using Fairway.Engine.Hosting;

namespace Fairway.Game.Replay;

/// <summary>
/// The recording of the best game played, kept as <see cref="FileName"/> in the data folder. It
/// is read and checked whole on a worker when the game starts and after each new best is kept;
/// a damaged file, a file of another game version or one that is not a game's recording is
/// refused with one warning and left for the next best game to replace.
/// </summary>
public static class BestGame
{
    public const string FileName = "best-game.run";

    /// <summary>A longer file is refused unread: six hours of play take about 30 MB.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The most frames a game's recording keeps; a longer game is not kept.</summary>
    public const int MaxFrames = 30 * 60 * 60 * 6;

    private static Task<(BestGameTape? Tape, string? Warning)>? s_check;
    private static BestGameTape? s_tape;
    private static bool s_taken;

    /// <summary>
    /// Whether games are recorded and the best one kept and offered. Off for runs that must
    /// leave the player's files alone and must not depend on them (the autoplayer, recorded
    /// and replayed runs).
    /// </summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Where the best game is kept; null when nothing is kept (no data folder, or switched off).</summary>
    public static string? FilePath
    {
        get
        {
            string data = EngineRuntime.Current.App.DataPath;
            return Enabled && data.Length > 0 ? Path.Combine(data, FileName) : null;
        }
    }

    /// <summary>Starts reading the kept recording on a worker, unless it is read or being read.</summary>
    public static void Check()
    {
        if (s_check is not null)
            return;
        s_taken = false;
        s_tape = null;
        string? path = FilePath;
        string version = EngineRuntime.Current.App.Version;
        s_check = path is null ? Task.FromResult<(BestGameTape?, string?)>((null, null)) : Task.Run(() => Read(path, version));
    }

    /// <summary>The best game's recording, checked; null when there is none, it was refused, or it is still being read.</summary>
    public static BestGameTape? Tape
    {
        get
        {
            Take();
            return s_tape;
        }
    }

    /// <summary>The holes of the game kept, 0 when none is: a game must beat it to take its place. Waits for the check.</summary>
    public static int KeptScore
    {
        get
        {
            Check();
            // A file that will not finish reading (it would take a pipe put there in the
            // meantime) must not hold the game: then nothing is replaced.
            if (!s_check!.Wait(TimeSpan.FromSeconds(5)))
                return int.MaxValue;
            Take();
            return s_tape?.Score ?? 0;
        }
    }

    /// <summary>A new best was written: read it again, so what is offered is what is on disk.</summary>
    internal static void Replaced()
    {
        s_check = null;
        Check();
    }

    private static void Take()
    {
        if (s_taken || s_check is not { IsCompleted: true } check)
            return;
        s_taken = true;
        (s_tape, string? warning) = check.Result;
        if (warning is not null)
            Debug.LogWarning(warning);
    }

    private static (BestGameTape?, string?) Read(string path, string version)
    {
        string Refused(string why) => $"the best game's recording {path} cannot be watched: {why}; it stays until a better game takes its place";
        try
        {
            var kind = FileKinds.Of(path, followLinks: false);
            if (kind == FileKind.Missing)
                return (null, null);
            if (kind != FileKind.RegularFile)
                return (null, Refused($"it is {FileKinds.Describe(kind)}, not a file"));
            if (new FileInfo(path).Length > MaxFileBytes)
                return (null, Refused($"it is larger than {MaxFileBytes / (1024 * 1024)} MB, more than any game's recording"));
            var recording = RunRecording.Load(path, version);
            var tape = BestGameTape.From(recording, out string? problem);
            return tape is null ? (null, Refused(problem!)) : (tape, null);
        }
        catch (RecordingException e)
        {
            return (null, $"{e.Message}; it is not offered, and it stays until a better game takes its place");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException or ArgumentException)
        {
            return (null, Refused(e.Message));
        }
    }

    internal static void ResetStatics()
    {
        Enabled = true;
        s_check = null;
        s_tape = null;
        s_taken = false;
    }
}
