using System.Diagnostics;

namespace Fairway.Engine.Tests.Hosting;

/// <summary>A temporary folder with the odd things a path can name: links, pipes, device nodes.</summary>
public sealed class FileSystemFixture : IDisposable
{
    public FileSystemFixture() => Dir = Directory.CreateTempSubdirectory("fairway-files-").FullName;

    public string Dir { get; }

    public string PathOf(string name) => Path.Combine(Dir, name);

    /// <summary>Makes <paramref name="name"/> the kind asked for and returns its path; "regular" files hold "original".</summary>
    public string Make(string kind, string name)
    {
        string path = PathOf(name);
        switch (kind)
        {
            case "regular":
                File.WriteAllText(path, "original");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "link to a file":
                File.WriteAllText(path + ".target", "original");
                File.CreateSymbolicLink(path, path + ".target");
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, PathOf("nowhere"));
                break;
            case "pipe":
                Skip.IfNot(Command("mkfifo", path), "mkfifo is not available here");
                break;
            case "device":
                // A null device node of our own, so a fault replaces it and not /dev/null.
                Skip.IfNot(OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess, "making a device node needs root on Linux");
                Skip.IfNot(Command("mknod", path, "c", "1", "3"), "mknod is not allowed here");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such kind in this fixture");
        }
        return path;
    }

    /// <summary>Runs a system command; true when it is there and succeeded.</summary>
    public static bool Command(string name, params string[] args) => Fairway.Tests.Support.SystemCommand.Succeeds(name, args);

    public void Dispose() => Directory.Delete(Dir, recursive: true);
}
