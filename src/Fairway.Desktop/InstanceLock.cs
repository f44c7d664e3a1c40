namespace Fairway.Desktop;

/// <summary>
/// One running copy of the game per data folder: the file fairway.lock in the folder, held
/// locked for the whole run. The operating system lets go of it when the process ends however
/// it ends, killed included, so a lock file left behind never keeps the next start out.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "fairway.lock";

    private readonly FileStream _file;

    private InstanceLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the data folder for this run. Null with the message for the player when another
    /// copy of the game holds it (<paramref name="inUse"/> true) or the folder cannot be written.
    /// </summary>
    public static InstanceLock? TryTake(string dataDir, out string? problem, out bool inUse)
    {
        string path = Path.Combine(dataDir, FileName);
        inUse = false;
        try
        {
            // FileShare.None is an exclusive lock the kernel holds for this open file: flock on
            // Linux and macOS, a sharing lock on Windows.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = null;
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

    public void Dispose() => _file.Dispose();
}
