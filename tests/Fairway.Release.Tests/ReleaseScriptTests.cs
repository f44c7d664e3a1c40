/*
 * Runs release.sh in bash with a runtime identifier it must reject, then checks the exit code, the
 * reason in its output and that its release folder holds no file. FAIRWAY_ARTIFACTS points the
 * script at a temporary folder, so the check does not see archives of earlier builds.
 */
namespace Fairway.Release.Tests;

/// <summary>./release.sh refuses what it cannot build well, before it writes an archive.</summary>
public sealed class ReleaseScriptTests
{
    [SkippableTheory]
    [InlineData("linux-arm64", "no libraylib.so for linux-arm64")]
    [InlineData("../../tmp/x", "is not a runtime identifier")]
    [InlineData("linux-x64 ; rm", "is not a runtime identifier")]
    public void A_system_it_cannot_build_for_is_refused_and_gets_no_archive(string rid, string reason)
    {
        Skip.IfNot(File.Exists("/bin/bash"), "release.sh runs in bash");
        using var temp = new TempFolder();
        var (code, output) = Run(rid, temp.Path);
        Assert.NotEqual(0, code);
        Assert.Contains(reason, output, StringComparison.Ordinal);
        string release = Path.Combine(temp.Path, "release");
        Assert.False(Directory.Exists(release) && Directory.EnumerateFiles(release).Any(), $"an archive was written: {output}");
    }

    private static (int Code, string Output) Run(string rid, string artifacts)
    {
        var start = new System.Diagnostics.ProcessStartInfo("/bin/bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(Releases.Root, "release.sh"));
        // ArgumentList hands the identifier over as one argument, so "linux-x64 ; rm" reaches the
        // script with its spaces and semicolon.
        start.ArgumentList.Add(rid);
        start.Environment["FAIRWAY_ARTIFACTS"] = artifacts;
        using var p = System.Diagnostics.Process.Start(start)!;
        // Standard error is drained in the background while standard output is read; otherwise a
        // full error pipe could stall the script and this read with it.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"release.sh {rid} took over five minutes");
        }
        return (p.ExitCode, output + err.Result);
    }
}
