using Fairway.Engine;
using Fairway.Engine.Hosting;

namespace Fairway.Desktop;

/// <summary>
/// One running copy of the game per data folder: the file fairway.lock in the folder, held
/// locked for the whole run. The operating system lets go of it when the process ends however
/// it ends, killed included, so a lock file left behind never keeps the next start out.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "fairway.lock";

    private readonly FileStream? _file;
    private readonly string? _notHeld;
    private readonly string? _whatToDo;

    private InstanceLock(FileStream? file, string? notHeld = null, string? whatToDo = null)
    {
        _file = file;
        _notHeld = notHeld;
        _whatToDo = whatToDo;
    }

    /// <summary>
    /// How the run opens its preferences: null for the folder's own store (the lock is held);
    /// otherwise the lock could not be had, and the store is read into memory and left unwritten,
    /// with one warning saying why.
    /// </summary>
    public Func<EngineOptions, Log, IPrefsStore>? OpenPrefs => _notHeld is { } why
        ? (options, log) => SqlitePrefsStore.OpenCopy(Path.Combine(options.DataDirectory!, SqlitePrefsStore.FileName), log, why, _whatToDo)
        : null;

    /// <summary>
    /// Takes the data folder for this run. Null with the message for the player when another
    /// copy of the game holds it (<paramref name="inUse"/> true) or the folder cannot be written.
    /// A lock file that is not a file (a folder, a pipe, a device) cannot be held; the run then
    /// plays with a lock that holds nothing and keeps its preferences in memory (<see cref="OpenPrefs"/>).
    /// </summary>
    public static InstanceLock? TryTake(string dataDir, out string? problem, out bool inUse)
    {
        string path = Path.Combine(dataDir, FileName);
        inUse = false;
        problem = null;
        var kind = FileKinds.Of(path, followLinks: true);
        if (kind is not (FileKind.Missing or FileKind.RegularFile))
        {
            return new InstanceLock(null,
                $"{path} is {FileKinds.Describe(kind)}, where the game keeps the lock that lets one copy at a time use the data folder {dataDir}, so the folder cannot be held",
                $"move {path} away and start again; the game makes a new one");
        }
        try
        {
            // FileShare.None is an exclusive lock the kernel holds for this open file: flock on
            // Linux and macOS, a sharing lock on Windows.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new InstanceLock(file);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            inUse = true;
            problem = $"another copy of the game is running with the data folder {dataDir} (it holds {path}): close it first, or give this one a folder of its own with --data-dir DIR";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot write in the data folder {dataDir} ({e.Message.TrimEnd('.')}): make it writable, or pass a writable folder with --data-dir DIR";
        }
        return null;
    }

    // The lock is refused with EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs), which .NET
    // reports as the error number itself; Windows says sharing or lock violation (32, 33).
    private static bool HeldElsewhere(IOException e)
    {
        int code = e.HResult;
        if (OperatingSystem.IsWindows())
            return (code & 0xFFFF) is 32 or 33;
        return OperatingSystem.IsLinux() ? code == 11 : code == 35;
    }

    public void Dispose() => _file?.Dispose();
}
