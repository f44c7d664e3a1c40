using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using Fairway.Tests.Support;

namespace Fairway.Desktop.Tests;

/// <summary>
/// The built game in a process of its own, as a player or a script starts it: with its own
/// environment, optionally as an unprivileged user, and ended by a signal like any process.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(2);
    private readonly Process _process;
    private readonly StringBuilder _err = new();
    private readonly Task<string> _out;

    private GameProcess(Process process)
    {
        _process = process;
        _process.ErrorDataReceived += (_, e) =>
        {
            lock (_err)
                _err.AppendLine(e.Data);
        };
        _process.BeginErrorReadLine();
        _out = _process.StandardOutput.ReadToEndAsync();
    }

    /// <summary>The user id tests run the game as when they need one that file modes apply to.</summary>
    public const int Nobody = 65534;

    /// <summary>
    /// Whether the game can be run as a user the file modes apply to: this process itself when it
    /// is not root, otherwise "nobody" through setpriv. False with the reason when it cannot.
    /// </summary>
    [SupportedOSPlatformGuard("linux")]
    public static bool CanRunUnprivileged(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            why = "file modes and setpriv are tried on Linux only";
            return false;
        }
        if (Environment.IsPrivilegedProcess && !File.Exists("/usr/bin/setpriv"))
        {
            why = "running as root, and setpriv (util-linux) is not there to run the game as nobody";
            return false;
        }
        return true;
    }

    /// <summary>Starts <c>fairway</c> with the arguments; <paramref name="unprivileged"/> runs it as nobody when this process is root.</summary>
    public static GameProcess Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, bool unprivileged = false)
    {
        var start = new ProcessStartInfo { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (unprivileged && Environment.IsPrivilegedProcess)
        {
            start.FileName = "/usr/bin/setpriv";
            foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "--", DotnetHost.Path() })
                start.ArgumentList.Add(a);
        }
        else
        {
            start.FileName = DotnetHost.Path();
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "fairway.dll"));
        foreach (var a in args)
            start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        return new GameProcess(Process.Start(start) ?? throw new InvalidOperationException("could not start the game"));
    }

    /// <summary>Runs the game to its end: its exit code, standard output and standard error.</summary>
    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, bool unprivileged = false)
    {
        using var game = Start(args, environment, unprivileged);
        return game.WaitForExit();
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;

    public string ErrorSoFar
    {
        get
        {
            lock (_err)
                return _err.ToString();
        }
    }

    public (int Code, string Out, string Err) WaitForExit()
    {
        if (!_process.WaitForExit(RunLimit))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {RunLimit.TotalMinutes} minutes; its standard error:\n{ErrorSoFar}");
        }
        _process.WaitForExit(); // the end of its output
        return (_process.ExitCode, _out.Result, ErrorSoFar);
    }

    /// <summary>Waits until the condition holds, failing the test with what the game said if it ends or takes too long first.</summary>
    public void WaitUntil(Func<bool> condition, string what)
    {
        var limit = Stopwatch.StartNew();
        while (!condition())
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"the game ended (exit code {_process.ExitCode}) before {what}; its standard error:\n{ErrorSoFar}");
            if (limit.Elapsed > RunLimit)
                throw new TimeoutException($"{what} did not happen within {RunLimit.TotalMinutes} minutes; the game's standard error:\n{ErrorSoFar}");
            Thread.Sleep(20);
        }
    }

    public const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0)
            throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed with errno {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
