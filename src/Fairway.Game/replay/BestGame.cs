using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Recording;

namespace Fairway.Game.Replay;

/// <summary>
/// The recording of the best game played, kept as <see cref="FileName"/> in the data folder. It
/// is read and checked whole on a worker when the game starts and after each new best is kept;
/// a damaged file, a file of another game version or one that is not a game's recording is
/// refused with one warning and left for the next best game to replace.
/// </summary>
public sealed class BestGame
{
    public const string FileName = "best-game.run";

    /// <summary>A longer file is refused unread: six hours of play take about 30 MB.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The most frames a game's recording keeps; a longer game is not kept.</summary>
    public const int MaxFrames = 30 * 60 * 60 * 6;

    private Task<(BestGameRecording? Recording, string? Warning)>? _check;
    private BestGameRecording? _recording;
    private bool _taken;

    internal BestGame(bool enabled) => Enabled = enabled;

    /// <summary>
    /// Whether games are recorded and the best one kept and offered. Off for runs that must
    /// leave the player's files alone and must not depend on them (the autoplayer, recorded
    /// and replayed runs).
    /// </summary>
    public bool Enabled { get; }

    /// <summary>Where the best game is kept; null when nothing is kept (no data folder, or switched off).</summary>
    public string? FilePath
    {
        get
        {
            string data = EngineRuntime.Current.App.DataPath;
            return Enabled && data.Length > 0 ? Path.Combine(data, FileName) : null;
        }
    }

    /// <summary>Starts reading the kept recording on a worker, unless it is read or being read.</summary>
    public void Check()
    {
        if (_check is not null)
            return;
        _taken = false;
        _recording = null;
        string? path = FilePath;
        string version = EngineRuntime.Current.App.Version;
        _check = path is null ? Task.FromResult<(BestGameRecording?, string?)>((null, null)) : Task.Run(() => Read(path, version));
    }

    /// <summary>The best game's recording, checked; null when there is none, it was refused, or it is still being read.</summary>
    public BestGameRecording? Recording
    {
        get
        {
            Take();
            return _recording;
        }
    }

    /// <summary>The holes of the game kept, 0 when none is: a game must beat it to take its place. Waits for the check.</summary>
    public int KeptScore
    {
        get
        {
            Check();
            // A file that will not finish reading (it would take a pipe put there in the
            // meantime) must not hold the game: then nothing is replaced.
            if (!_check!.Wait(TimeSpan.FromSeconds(5)))
                return int.MaxValue;
            Take();
            return _recording?.Score ?? 0;
        }
    }

    /// <summary>
    /// Waits, in real time and up to <paramref name="timeout"/>, for the read on the worker to
    /// finish; true once it has. What it found is taken in by the next look at <see cref="Recording"/>.
    /// </summary>
    internal bool WaitForRead(TimeSpan timeout)
    {
        Check();
        return _check!.Wait(timeout);
    }

    /// <summary>A new best was written: read it again, so what is offered is what is on disk.</summary>
    internal void Replaced()
    {
        _check = null;
        Check();
    }

    private void Take()
    {
        if (_taken || _check is not { IsCompleted: true } check)
            return;
        _taken = true;
        (_recording, string? warning) = check.Result;
        if (warning is not null)
            Debug.LogWarning(warning);
    }

    private static (BestGameRecording?, string?) Read(string path, string version)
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
            var best = BestGameRecording.From(recording, out string? problem);
            return best is null ? (null, Refused(problem!)) : (best, null);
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
}
