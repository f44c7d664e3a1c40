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

    [Fact]
    public void The_clipboard_without_a_window_reads_empty_and_refuses_to_write()
    {
        var clipboard = new RaylibClipboard();
        Assert.Equal("", clipboard.GetText());
        Assert.False(clipboard.SetText("hello"));
    }
}
