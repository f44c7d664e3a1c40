using Fairway.Engine.Hosting;

namespace Fairway.Desktop;

/// <summary>
/// The path options, checked before the first frame so a run never plays to its end only to
/// find it cannot write what was asked. Only the shape is checked here (empty, a folder where a
/// file goes, a link or a device); whether a folder can be written is found when the run starts.
/// </summary>
internal static class PathChecks
{
    /// <summary>The first path option that cannot work, with what to do; null when every one can.</summary>
    public static string? Problem(RunSettings s)
        => DataDir(s.DataDir)
           ?? Output("--report", s.Report, "a file, or - for standard output")
           ?? Output("--screenshot", s.Screenshot, "a PNG file")
           ?? Record(s.Record)
           ?? Readable("--replay", s.Replay, "a recording file")
           ?? Readable("--input", s.Input, "an input script");

    private static string? DataDir(string? dir)
    {
        if (dir is null)
            return null;
        if (string.IsNullOrWhiteSpace(dir))
            return "--data-dir must name a folder, got an empty path";
        if (!TryFull(dir, out string full))
            return $"--data-dir \"{dir}\" is not a path this system can use";
        var kind = FileKinds.Of(full, followLinks: true);
        if (kind is not (FileKind.Missing or FileKind.Directory))
            return $"--data-dir {dir} is {FileKinds.Describe(kind)}, not a folder: name a folder (it is made when missing)";
        return FolderOnTheWay("--data-dir", dir, full);
    }

    private static string? Output(string option, string? path, string what)
    {
        if (path is null || (option == "--report" && path == "-"))
            return null;
        if (string.IsNullOrWhiteSpace(path))
            return $"{option} must name {what}, got an empty path";
        if (!TryFull(path, out string full))
            return $"{option} \"{path}\" is not a path this system can use";
        if (Path.EndsInDirectorySeparator(path) || FileKinds.Of(full, followLinks: true) == FileKind.Directory)
            return $"{option} {path} is a folder: name {what}";
        return FolderOnTheWay(option, path, Path.GetDirectoryName(full));
    }

    private static string? Record(string? path)
    {
        if (Output("--record", path, "a file") is { } problem)
            return problem;
        if (path is null)
            return null;
        var kind = FileKinds.Of(Path.GetFullPath(path), followLinks: false);
        if (kind is FileKind.Missing or FileKind.RegularFile)
            return null;
        return $"--record {path} is {FileKinds.Describe(kind)}: a recording only ever replaces a regular file; name a new file or a regular one";
    }

    /// <summary>A file the run reads before it starts: a pipe or a device would block it or never end.</summary>
    private static string? Readable(string option, string? path, string what)
    {
        if (path is null)
            return null;
        if (string.IsNullOrWhiteSpace(path))
            return $"{option} must name {what}, got an empty path";
        if (!TryFull(path, out string full))
            return $"{option} \"{path}\" is not a path this system can use";
        // A missing file is told by the file's own loader, with the system's reason.
        var kind = FileKinds.Of(full, followLinks: true);
        if (kind is FileKind.Missing or FileKind.RegularFile)
            return null;
        return $"{option} {path} is {FileKinds.Describe(kind)}, not {what}";
    }

    /// <summary>A file where a folder of the path must be ("out/report.json" with out a file): the folder could never be made.</summary>
    private static string? FolderOnTheWay(string option, string given, string? folder)
    {
        for (string? dir = folder; !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            var kind = FileKinds.Of(dir, followLinks: true);
            if (kind == FileKind.Directory)
                return null;
            if (kind != FileKind.Missing)
                return $"{option} {given} cannot be made: {dir} is {FileKinds.Describe(kind)}, not a folder";
        }
        return null;
    }

    private static bool TryFull(string path, out string full)
    {
        try
        {
            full = Path.GetFullPath(path);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = "";
            return false;
        }
    }
}
