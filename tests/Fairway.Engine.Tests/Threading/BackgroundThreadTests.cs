using System.Runtime.InteropServices;

namespace Fairway.Engine.Tests.Threading;

/// <summary>Work on a background thread stands below the frame loop's priority, on Linux too, where .NET's own thread priority changes nothing.</summary>
public sealed class BackgroundThreadTests
{
    [SkippableFact]
    public void Work_on_a_background_thread_runs_nicer_than_the_thread_that_started_it_and_only_that_thread_changes()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "nice values are read from /proc on Linux");
        int before = NiceOf(gettid());
        int during = int.MinValue, plain = int.MinValue;
        BackgroundThread.Start("test work", () => during = NiceOf(gettid())).Join();
        var other = new Thread(() => plain = NiceOf(gettid())) { Priority = ThreadPriority.BelowNormal };
        other.Start();
        other.Join();

        Assert.Equal(Math.Min(19, before + BackgroundThread.NiceSteps), during);
        // .NET's BelowNormal alone leaves a Linux thread where it was; and the caller is untouched.
        Assert.Equal(before, plain);
        Assert.Equal(before, NiceOf(gettid()));
    }

    [Fact]
    public void The_work_runs_once_and_the_thread_is_a_named_background_thread()
    {
        int runs = 0;
        string? name = null;
        bool background = false;
        var t = BackgroundThread.Start("named work", () =>
        {
            runs++;
            name = Thread.CurrentThread.Name;
            background = Thread.CurrentThread.IsBackground;
        });
        Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal((1, "named work", true), (runs, name, background));
    }

    /// <summary>The nice value of a thread of this process, field 19 of its stat line.</summary>
    private static int NiceOf(int tid)
    {
        string stat = File.ReadAllText($"/proc/self/task/{tid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[16], System.Globalization.CultureInfo.InvariantCulture);
    }

    [DllImport("libc")]
#pragma warning disable IDE1006 // the C library's own name
    private static extern int gettid();
#pragma warning restore IDE1006
}
