/*
 * Checks how FileKinds.Of classifies real paths, with links followed and not followed, on entries
 * that FileSystemFixture makes in a temporary folder deleted after each test.
 */
using Fairway.Engine.Hosting;

namespace Fairway.Engine.Tests.Hosting;

public sealed class FileKindTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each row, so each row gets an empty folder and
    /// the name "thing" can be reused.
    /// </summary>
    private readonly FileSystemFixture _files = new();

    public void Dispose() => _files.Dispose();

    [SkippableTheory]
    //          made as            looked at without following, and following links
    [InlineData("regular", FileKind.RegularFile, FileKind.RegularFile)]
    [InlineData("folder", FileKind.Directory, FileKind.Directory)]
    [InlineData("link to a file", FileKind.SymbolicLink, FileKind.RegularFile)]
    [InlineData("dangling link", FileKind.SymbolicLink, FileKind.Missing)]
    [InlineData("pipe", FileKind.Special, FileKind.Special)]
    [InlineData("device", FileKind.Special, FileKind.Special)]
    public void Each_kind_of_path_is_told_apart(string made, FileKind itself, FileKind followed)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || made is not ("pipe" or "device"), "pipes and devices are told apart on Linux only");
        string path = _files.Make(made, "thing");
        Assert.Equal(itself, FileKinds.Of(path, followLinks: false));
        Assert.Equal(followed, FileKinds.Of(path, followLinks: true));
    }

    [Fact]
    public void A_path_that_is_not_there_is_missing_even_through_a_file()
    {
        string file = _files.Make("regular", "file");
        Assert.Equal(FileKind.Missing, FileKinds.Of(_files.PathOf("absent"), followLinks: false));
        // The parent here is a regular file, not a folder; the answer must still be Missing and
        // not an exception.
        Assert.Equal(FileKind.Missing, FileKinds.Of(Path.Combine(file, "inside"), followLinks: true));
    }
}
