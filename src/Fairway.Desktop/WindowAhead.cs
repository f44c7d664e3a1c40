using Fairway.Engine.Raylib;
using Fairway.Game;

namespace Fairway.Desktop;

/// <summary>
/// A window's run opens its window before anything else, on the main thread, while a worker
/// reads the command line and builds the game beside it; the main thread then runs the frames.
/// Opening a window is most of a start's time, so nothing else waits for it. The window stays
/// hidden until its first frame: a run that stops before one (a mistyped value, a folder another
/// copy holds) shows nothing but its message. Runs that need no window (headless, help, the
/// version) never open one.
/// </summary>
internal sealed class WindowAhead
{
    // Words after which no window opens: a headless run, the help and the version, and the
    // parser's own directives and response files, which answer without running the game.
    private static readonly string[] NoWindow = ["--headless", "--help", "-h", "-?", "/?", "/h", "--version"];

    private readonly TaskCompletionSource<string?> _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<(Func<int> Frames, TaskCompletionSource<int> Done)> _frames =
        new(TaskCreationOptions.RunContinuationsAsynchronously);

    private WindowAhead(RaylibHost host) => Host = host;

    /// <summary>The window, prepared and opening; the run's composition takes it instead of opening one.</summary>
    public RaylibHost Host { get; }

    /// <summary>Whether the command line asks for the game in a window (it may still be refused once read).</summary>
    public static bool Wanted(IReadOnlyList<string> args)
    {
        foreach (string a in args)
        {
            if (Array.IndexOf(NoWindow, a) >= 0 || a.StartsWith('[') || a.StartsWith('@'))
                return false;
        }
        return true;
    }

    /// <summary>Runs the command line, with the window opened ahead where it asks for one; the process's exit code.</summary>
    public static int Run(string[] args)
    {
        // Without a display the command line runs as it is and reports that itself.
        if (!Wanted(args) || !RaylibHost.TryPrepare(new RaylibHostOptions { Hidden = true }, out var host, out _))
            return FairwayCommand.Run(args);
        var ahead = new WindowAhead(host!);
        var reading = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var worker = new Thread(() =>
        {
            try
            {
                // The pictures and sounds are painted on workers from now on.
                GameSetup.PaintAhead();
                reading.SetResult(FairwayCommand.Run(args, run: (settings, output, error) => GameRunner.Run(settings, output, error, ahead)));
            }
            catch (Exception e)
            {
                reading.SetException(e);
            }
        })
        { Name = "command line and game", IsBackground = true };
        worker.Start();
        return ahead.Serve(reading.Task);
    }

    /// <summary>
    /// On the main thread: opens the window, then runs the frames the worker hands over, if it
    /// does, and closes the window once the worker is done.
    /// </summary>
    private int Serve(Task<int> reading)
    {
        try
        {
            string? problem = "the window could not be opened";
            try
            {
                problem = Host.TryOpenWindow(out string? error) ? null : error ?? problem;
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or System.Runtime.InteropServices.ExternalException)
            {
                problem = $"{problem}: {e.Message}";
            }
            finally
            {
                // Whatever happened, the worker waiting for the window hears of it.
                _opened.TrySetResult(problem);
            }

            // The frames, once the game is built; or nothing, when the run stops before its first frame.
            Task.WaitAny(_frames.Task, reading);
            if (_frames.Task.IsCompletedSuccessfully)
            {
                var (frames, done) = _frames.Task.Result;
                try
                {
                    done.SetResult(frames());
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            }
            return reading.GetAwaiter().GetResult();
        }
        finally
        {
            // Closed here, on the window's own thread, whether or not a session closed it already.
            Host.Dispose();
        }
    }

    /// <summary>On the worker: waits for the window; null once it is open, otherwise why it could not open.</summary>
    public string? WaitForWindow() => _opened.Task.GetAwaiter().GetResult();

    /// <summary>On the worker: runs <paramref name="frames"/> on the main thread, the window's, and returns what it returns.</summary>
    public int RunOnMainThread(Func<int> frames)
    {
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_frames.TrySetResult((frames, done)))
            throw new InvalidOperationException("the main thread runs the frames of one run only");
        return done.Task.GetAwaiter().GetResult();
    }
}
