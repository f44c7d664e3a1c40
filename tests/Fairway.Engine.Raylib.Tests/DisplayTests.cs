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

    [Fact]
    public void The_clipboard_without_a_window_reads_empty_and_refuses_to_write()
    {
        var clipboard = new RaylibClipboard();
        Assert.Equal("", clipboard.GetText());
        Assert.False(clipboard.SetText("hello"));
    }
}
