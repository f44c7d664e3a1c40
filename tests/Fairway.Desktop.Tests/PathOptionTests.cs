/*
 * Feeds the command line paths that cannot work and checks that each is refused before the game
 * starts. The constructor swaps the static game registration for a scene whose only component
 * counts its updates, then lays out a file, a folder, a link and, where possible, a pipe in a
 * temporary folder. Each row of the table gives options and the expected message, which the test
 * method runs in this process and compares. Because the registration and the frame count are
 * static, Dispose must put the registration back for later tests.
 */
using Fairway.Engine;

namespace Fairway.Desktop.Tests;

/// <summary>
/// Every path option is checked before the first frame: a path that cannot work is refused with
/// the option named and what to do, and the run does not start, let alone play to its end first.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class PathOptionTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("fairway-paths-");
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the registration as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly Action<EngineRuntime> _compose = RunComposition.RegisterGame;
    /// <summary>
    /// Static so that Counter, which has no reference to the test, can reach it. xUnit makes a new
    /// test object for each row, and the constructor sets the count back to zero.
    /// </summary>
    private static int s_frames;

    public PathOptionTests()
    {
        s_frames = 0;
        RunComposition.RegisterGame = runtime => runtime.Scenes.Register("Counting", () => new GameObject("counter").AddComponent<Counter>());
        File.WriteAllText(PathOf("a-file"), "a file, not a folder");
        Directory.CreateDirectory(PathOf("a-folder"));
        // The link leads to an existing regular file, so a refusal of it can only come from its
        // being a link.
        File.CreateSymbolicLink(PathOf("a-link"), PathOf("a-file"));
        _pipe = OperatingSystem.IsLinux() && MakePipe(PathOf("a-pipe"));
    }

    private readonly bool _pipe;

    /// <summary>
    /// Returns false both when mkfifo cannot be started and when it exits with an error; the pipe
    /// rows are then skipped rather than failed.
    /// </summary>
    private static bool MakePipe(string path)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
            // ExitCode throws while the process is still running, so the wait has to come first.
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        // Done before the delete, so the registration is restored even if removing the folder
        // throws.
        RunComposition.RegisterGame = _compose;
        _dir.Delete(recursive: true);
    }

    private sealed class Counter : MonoBehaviour
    {
        protected override void Update() => s_frames++;
    }

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    /// <summary>
    /// The table is static and cannot know the random folder name, so the test puts it in place of
    /// DIR in both columns. Options are split at the first space only: "--data-dir ' '" gives
    /// "--data-dir" and "' '", and the latter becomes a single space.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // options (DIR is this test's folder), what the refusal says
        { "--data-dir ''", "--data-dir must name a folder, got an empty path" },
        { "--data-dir ' '", "--data-dir must name a folder, got an empty path" },
        { "--data-dir DIR/a-file", "--data-dir DIR/a-file is a regular file, not a folder" },
        { "--data-dir DIR/a-file/data", "--data-dir DIR/a-file/data cannot be made: DIR/a-file is a regular file, not a folder" },
        { "--report ''", "--report must name a file, or - for standard output, got an empty path" },
        { "--report DIR/a-folder", "--report DIR/a-folder is a folder: name a file, or - for standard output" },
        { "--report DIR/out/", "--report DIR/out/ is a folder" },
        { "--report DIR/a-file/report.json", "--report DIR/a-file/report.json cannot be made: DIR/a-file is a regular file, not a folder" },
        { "--record ''", "--record must name a file, got an empty path" },
        { "--record DIR/a-folder", "--record DIR/a-folder is a folder" },
        { "--record DIR/a-link", "--record DIR/a-link is a symbolic link: a recording only ever replaces a regular file" },
        { "--record /dev/null", "--record /dev/null is a pipe, device or socket: a recording only ever replaces a regular file" },
        { "--replay ''", "--replay must name a recording file, got an empty path" },
        { "--replay DIR/a-folder", "--replay DIR/a-folder is a folder, not a recording file" },
        { "--replay /dev/zero", "--replay /dev/zero is a pipe, device or socket, not a recording file" },
        // Opening a pipe waits for a writer: refused without opening it.
        { "--replay DIR/a-pipe", "--replay DIR/a-pipe is a pipe, device or socket, not a recording file" },
        { "--record DIR/a-pipe", "--record DIR/a-pipe is a pipe, device or socket: a recording only ever replaces a regular file" },
        { "--input ''", "--input must name an input script, got an empty path" },
        { "--input DIR/a-folder", "--input DIR/a-folder is a folder, not an input script" },
        { "--input DIR/a-pipe", "--input DIR/a-pipe is a pipe, device or socket, not an input script" },
    };

    [SkippableTheory]
    [MemberData(nameof(Refused))]
    public void A_path_that_cannot_work_is_refused_before_the_first_frame(string options, string said)
    {
        Skip.If(options.Contains("/dev/", StringComparison.Ordinal) && !OperatingSystem.IsLinux(), "devices are told apart on Linux only");
        Skip.If(options.Contains("a-pipe", StringComparison.Ordinal) && !_pipe, "no pipe could be made here (mkfifo)");
        string dir = _dir.FullName;
        var args = new List<string> { "--headless", "--frames", "5" };
        // Rows about other options get a data folder that does not exist yet, which lets the last
        // assertion notice if the run made it.
        if (!options.StartsWith("--data-dir", StringComparison.Ordinal))
            args.AddRange(["--data-dir", PathOf("data")]);
        // Words split at spaces; '' is an empty argument and ' ' one space.
        foreach (string word in options.Split(' ', 2))
            args.Add(word.Replace("DIR", dir) switch { "''" => "", "' '" => " ", var w => w });
        var o = new StringWriter();
        var e = new StringWriter();

        int code = FairwayCommand.Run(args.ToArray(), o, e);

        Assert.Equal(GameRunner.ExitUsage, code);
        Assert.Contains(said.Replace("DIR", dir), e.ToString());
        Assert.Equal(0, s_frames);
        Assert.False(Directory.Exists(PathOf("data")), "nothing is made for a run that does not start");
    }
}
