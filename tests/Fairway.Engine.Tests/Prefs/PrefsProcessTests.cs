/*
 * Starts a separate probe process that writes preferences into the test's folder, kills it as soon
 * as it reports, then opens the same folder here and reads every entry back. StartProbe passes the
 * entries as command-line arguments, and the first line on the probe's standard output tells the
 * test when to kill. The theory runs once with a Save in the probe and once with --no-save, so
 * durability must not depend on Save.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Fairway.Tests.Support;

namespace Fairway.Engine.Tests.Prefs;

/// <summary>
/// Preferences written by another process that is then killed with SIGKILL, as a crash or a
/// forced quit would: the next run reads every entry.
/// </summary>
public sealed class PrefsProcessTests : IDisposable
{
    private static readonly TimeSpan ProbeStartLimit = TimeSpan.FromSeconds(60);
    private readonly PrefsFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // Argument-sized: one command-line argument is limited to 128 KiB on Linux.
    private static readonly (string key, int value)[] Ints = [("coins", 250), ("best", int.MaxValue), ("lowest", int.MinValue), ("Coins", 3)];
    private static readonly (string key, string value)[] Strings =
        [("skin", "ember"), ("Skin", "frost"), ("unicode", "Grüße, 球, 🏌️"), ("quote", "'); DROP TABLE prefs; --"), ("empty", ""), ("number text", "42")];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_process_killed_right_after_writing_loses_nothing(bool save)
    {
        using var probe = StartProbe(save);
        var errors = new StringBuilder();
        probe.ErrorDataReceived += (_, e) =>
        {
            // The handler runs on another thread while the test may be reading the builder for its
            // failure message, so both sides take this lock.
            lock (errors)
                errors.AppendLine(e.Data);
        };
        // Draining standard error in the background keeps the probe from blocking on a full pipe
        // before it prints its line.
        probe.BeginErrorReadLine();
        try
        {
            string? line;
            try
            {
                line = await probe.StandardOutput.ReadLineAsync().WaitAsync(ProbeStartLimit);
            }
            catch (TimeoutException)
            {
                // A timeout becomes a null line, as does a probe that exits without printing, so
                // both fail in the assertion below with the standard error shown.
                line = null;
            }
            string expected = save ? "saved" : "written";
            lock (errors)
                Assert.True(line == expected, $"the probe said \"{line}\", not \"{expected}\"; its standard error:\n{errors}");

            probe.Kill();
            await probe.WaitForExitAsync();
            // A Unix process ended by a signal reports 128 plus the signal number, so SIGKILL
            // gives 137. A probe that ended by itself would show another code and prove nothing
            // about a crash.
            Assert.True(probe.ExitCode == 128 + 9, $"the probe should have died of SIGKILL (exit code 137), got {probe.ExitCode}");
        }
        finally
        {
            // Reached with a live probe when an assertion failed before the kill; it would
            // otherwise outlive the test and keep the folder in use.
            if (!probe.HasExited)
                probe.Kill();
        }

        var store = _folder.Open();

        Assert.IsType<SqlitePrefsStore>(store);
        foreach (var (key, value) in Ints)
            Assert.Equal((key, value), (key, store.GetInt(key, 12345)));
        foreach (var (key, value) in Strings)
            Assert.Equal((key, value), (key, store.GetString(key, "<default>")));
        Assert.Empty(_folder.Warnings);
    }

    private Process StartProbe(bool save)
    {
        string probeDll = Path.Combine(AppContext.BaseDirectory, "Fairway.Engine.PrefsProbe.dll");
        Assert.True(File.Exists(probeDll), $"{probeDll} is missing; the test project builds it through its ProjectReference to Fairway.Engine.PrefsProbe");

        var start = new ProcessStartInfo(DotnetHost.Path())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probeDll);
        start.ArgumentList.Add(_folder.Dir);
        if (!save)
            start.ArgumentList.Add("--no-save");
        foreach (var (key, value) in Ints)
            start.ArgumentList.Add(string.Create(CultureInfo.InvariantCulture, $"int:{key}={value}"));
        foreach (var (key, value) in Strings)
            start.ArgumentList.Add($"string:{key}={value}");
        return Process.Start(start) ?? throw new InvalidOperationException($"could not start {start.FileName} {probeDll}");
    }
}
