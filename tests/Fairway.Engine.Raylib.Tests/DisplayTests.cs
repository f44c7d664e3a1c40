namespace Fairway.Engine.Raylib.Tests;

public sealed class DisplayTests
{
    [SkippableFact]
    public void Without_a_display_opening_a_window_fails_with_a_message_that_names_headless_and_xvfb()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display variables are only consulted on Linux");
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            Assert.False(RaylibHost.TryOpen(new RaylibHostOptions(), out var host, out var error));
            Assert.Null(host);
            Assert.Contains("--headless", error);
            Assert.Contains("xvfb-run", error);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    public static TheoryData<string?, string?, string> BadDisplays => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, what the message says of it
        { ":55", null, "\":55\"" },                  // a display number no X server listens on
        { "foo", null, "\"foo\"" },                  // not a display name at all
        { "localhost:9", null, "\"localhost:9\"" },  // a TCP display nobody serves
        { null, "wayland-0", "DISPLAY is not set" },  // Wayland without XWayland: the window needs X11
    };

    /// <summary>
    /// The window library crashes the process on these, so each must be refused before it is
    /// reached. The check reads the variables as this process sees them, while raylib would read
    /// the real environment: a missing check shows as a window opened on the test's own display.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BadDisplays))]
    public void A_display_that_does_not_answer_is_refused_before_the_window_library_is_called(string? display, string? wayland, string named)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display variables are only consulted on Linux");
        string? oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        string? oldWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            bool opened = RaylibHost.TryOpen(new RaylibHostOptions(), out var host, out var error);
            host?.Dispose();
            Assert.False(opened);
            Assert.Contains(named, error);
            Assert.Contains("--headless", error);
            Assert.Contains("xvfb-run", error);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", oldDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", oldWayland);
        }
    }

    [SkippableFact]
    public void A_display_that_never_answers_is_waited_for_once_however_often_the_run_asks()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is only checked on Linux");
        // An X server's port that takes the connection and never says a word, as a display
        // behind a firewall that drops packets would.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        int port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        Skip.If(port <= 6000 || port > 6000 + 65000, "the port given is not one an X display number names");
        string display = $"127.0.0.1:{port - 6000}";
        string? old = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Assert.False(Display.IsAvailable(out string? first));
            Assert.False(Display.IsAvailable(out string? again));
            var took = clock.Elapsed;

            Assert.Contains("no X server answered within 5 seconds", first);
            Assert.Equal(first, again);
            // Said to take five seconds, it takes five, not five for each time it is asked.
            Assert.True(took < TimeSpan.FromSeconds(8), $"the two checks took {took.TotalSeconds:0.0} s");
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", old);
        }
    }

    [Fact]
    public void The_clipboard_without_a_window_reads_empty_and_refuses_to_write()
    {
        var clipboard = new RaylibClipboard();
        Assert.Equal("", clipboard.GetText());
        Assert.False(clipboard.SetText("hello"));
    }
}
