/*
 * Checks which addresses and folders DesktopAppServices hands to the system's opener, which it
 * refuses, and what the player gets when the opener cannot be started. Tests build the service
 * through App, whose default start delegate records each ProcessStartInfo in _started and reports
 * success, so no real program runs. They then read _started, the service's Opened list, the
 * fixture's warnings or the notices on the overlay. xUnit makes a new instance of the class for
 * each test, so the engine and the list start afresh.
 */
using System.ComponentModel;
using System.Diagnostics;
using Fairway.Engine;

namespace Fairway.Platform.Tests;

[Collection(PlatformCollection.Name)]
public sealed class AppServicesTests : IDisposable
{
    private readonly PlatformFixture _f = new();
    private readonly List<ProcessStartInfo> _started = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Passes neither overlays nor a clipboard, so a failed open shows here only in the return
    /// value and the log.
    /// </summary>
    private DesktopAppServices App(Func<ProcessStartInfo, bool>? start = null)
        => new(_f.Runtime.App, _f.Runtime.Log, start ?? (s => { _started.Add(s); return true; }));

    [Theory]
    [InlineData("https://endless-fairway.example/store")]
    [InlineData("http://example.com/a?b=c&d=e")]
    [InlineData("mailto:support@example.com?subject=Hi%20there&body=")]
    [InlineData("market://details?id=com.endlessfairway.golf")]
    [InlineData("itms-apps://itunes.apple.com/app/id123")]
    [InlineData("HTTPS://EXAMPLE.COM/")]
    public void An_address_of_an_allowed_scheme_goes_to_the_opener_as_one_argument_with_no_shell(string url)
    {
        Assert.True(App().OpenURL(url));
        var start = Assert.Single(_started);
        Assert.False(start.UseShellExecute);
        Assert.Equal(new[] { url }, start.ArgumentList);
        // Process.Start throws when both Arguments and ArgumentList are filled, so this one must
        // stay empty.
        Assert.Equal("", start.Arguments);
        if (OperatingSystem.IsLinux())
            Assert.Equal("xdg-open", start.FileName);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "scheme \"file\"")]
    [InlineData("javascript:alert(1)", "scheme \"javascript\"")]
    [InlineData("ftp://example.com/x", "scheme \"ftp\"")]
    [InlineData("example.com/store", "not an absolute address")]
    [InlineData("", "empty")]
    [InlineData("https://example.com/a b", "spaces or control characters")]
    [InlineData("https://example.com/\n--help", "spaces or control characters")]
    [InlineData("-e https://example.com", "spaces or control characters")]
    public void Any_other_address_is_refused_with_a_warning_and_nothing_is_started(string url, string why)
    {
        var app = App();
        Assert.False(app.OpenURL(url));
        Assert.Empty(_started);
        Assert.Empty(app.Opened);
        Assert.Contains(_f.Warnings, w => w.StartsWith("not opening") && w.Contains(why));
    }

    [Fact]
    public void An_opener_that_cannot_be_started_is_a_warning_not_a_crash()
    {
        // Process.Start throws this exception when the program is missing; the service has to turn
        // it into false and a warning.
        var app = App(_ => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(app.OpenURL("https://example.com/"));
        Assert.Contains(_f.Warnings, w => w.Contains("could not be started") && w.Contains("No such file"));
    }

    /// <summary>The notices on the view now, as they read.</summary>
    private List<string> Notices()
    {
        var shown = new List<string>();
        var root = _f.Platform.Overlays.Root;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            // A destroyed notice may still be among the children, so it is left out.
            if (child.name == "Notice" && !child.gameObject.IsDestroyed)
                shown.Add(child.Find("NoticeText")!.GetComponent<Text>()!.text);
        }
        return shown;
    }

    [Theory]
    [InlineData("https://endless-fairway.example/store", "https://endless-fairway.example/store")]
    [InlineData("mailto:support@endless-fairway.example?subject=Endless%20Fairway%20Support&body=", "mailto:support@endless-fairway.example")]
    public void With_no_opener_on_the_system_the_player_is_told_and_the_address_is_on_the_clipboard(string url, string shown)
    {
        // xdg-open missing, as on a bare window manager.
        var app = new DesktopAppServices(_f.Runtime.App, _f.Runtime.Log, _ => throw new Win32Exception(2, "No such file or directory"),
            _f.Platform.Overlays, _f.Runtime.Clipboard);
        Assert.False(app.OpenURL(url));
        // The clipboard gets the whole address, while the notice leaves out the query: the mailto
        // case shows only the part before "?".
        Assert.Equal(url, _f.Runtime.Clipboard.GetText());
        Assert.Equal([$"Nothing here could open {shown}: it is on the clipboard"], Notices());
    }

    [Fact]
    public void A_folder_of_the_games_is_shown_by_the_opener_as_one_argument_and_anything_else_is_refused()
    {
        var app = App();
        string pictures = Directory.CreateDirectory(Path.Combine(_f.Dir.FullName, "pictures")).FullName;
        Assert.True(app.OpenFolder(pictures));
        Assert.Equal(new[] { pictures }, Assert.Single(_started).ArgumentList);
        // Two refusals: an absolute path that does not exist, then a relative one. The count of
        // one start below is still that of the first call.
        Assert.False(app.OpenFolder(Path.Combine(pictures, "not-there")));
        Assert.False(app.OpenFolder("pictures"));
        Assert.Single(_started);
        Assert.Equal(2, _f.Warnings.Count(w => w.StartsWith("not showing the folder")));
    }

    [Fact]
    public void Without_an_opener_the_address_is_only_recorded_and_quit_ends_the_run()
    {
        // With a null delegate OpenURL still returns true, and Opened is the only trace of the
        // call.
        var app = new DesktopAppServices(_f.Runtime.App, _f.Runtime.Log, startProcess: null);
        Assert.True(app.OpenURL("https://example.com/"));
        Assert.Equal(new[] { "https://example.com/" }, app.Opened);
        Assert.Equal(_f.Runtime.App.Version, app.Version);
        Assert.Equal(_f.Runtime.App.Platform, app.PlatformName);
        app.Quit();
        Assert.True(_f.Runtime.App.QuitRequested);
    }
}
