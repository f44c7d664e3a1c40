using System.Diagnostics;

namespace Fairway.Tests.Support;

/// <summary>
/// A small disk of its own that a test can fill: a tmpfs mounted on a temporary folder. Only
/// root on Linux may mount one, and a container may forbid even that; <see cref="TryMount"/>
/// then says why, and the test uses a stand-in or skips. Linked into each test project that
/// fills a disk.
/// </summary>
internal sealed class FullDisk : IDisposable
{
    private FullDisk(string dir) => Dir = dir;

    /// <summary>The mounted folder.</summary>
    public string Dir { get; }

    /// <summary>A tmpfs of <paramref name="kilobytes"/> kB on a new folder; null with the reason when none can be mounted here.</summary>
    public static FullDisk? TryMount(int kilobytes, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            why = "mounting a small tmpfs to fill needs root on Linux";
            return null;
        }
        string dir = Directory.CreateTempSubdirectory("fairway-full-").FullName;
        if (!Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", dir))
        {
            Directory.Delete(dir);
            why = "mount refused a tmpfs here (a container without the right to mount?)";
            return null;
        }
        return new FullDisk(dir);
    }

    /// <summary>Takes every byte left with one file, <c>filler</c>, so the next write fails with "no space left".</summary>
    public void Fill()
    {
        // Unbuffered, so each write meets the disk at once and nothing is left to fail at the close.
        using var filler = new FileStream(Path.Combine(Dir, "filler"), FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
                filler.Write(block);
        }
        catch (IOException)
        {
            // Full: smaller pieces take the last bytes of the last block.
        }
        try
        {
            while (true)
                filler.Write(block, 0, 1);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Frees the space <see cref="Fill"/> took.</summary>
    public void Free() => File.Delete(Path.Combine(Dir, "filler"));

    public void Dispose()
    {
        // Lazily: a file a failed test left open must not keep the tmpfs mounted.
        Run("umount", "-l", Dir);
        Directory.Delete(Dir, recursive: true);
    }

    private static bool Run(string name, params string[] args) => SystemCommand.Succeeds(name, args);
}
