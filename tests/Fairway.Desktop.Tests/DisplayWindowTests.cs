using System.Text.Json;
using Fairway.Engine;

namespace Fairway.Desktop.Tests;

/// <summary>
/// The game's window as a player meets it, on X servers of the tests' own played by xdotool:
/// fullscreen with F11 and Alt+Enter and kept for the next start, a window put back where it was
/// left (or centred when that place is on no monitor), a screen scaled by two, and clicks whose
/// press and release come at once.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class DisplayWindowTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("fairway-display-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    /// <summary>Starts the game on the display, lets <paramref name="play"/> act on its window, stops it as SIGTERM does, and reads its report.</summary>
    private JsonElement Play(XDisplay x, string data, Action<string> play, params string[] more)
    {
        string report = PathOf($"report-{Guid.NewGuid():N}.json");
        using (var game = GameProcess.Start(["--data-dir", data, "--report", report, .. more], x.Environment))
        {
            string window = x.GameWindow();
            Thread.Sleep(600);
            play(window);
            Thread.Sleep(600);
            game.Signal(GameProcess.SIGTERM);
            var (code, _, err) = game.WaitForExit();
            Assert.True(code == 0, $"exit code {code}; standard error:\n{err}");
        }
        return Report(report);
    }

    /// <summary>Runs the game on the display for a few frames and reads its report.</summary>
    private JsonElement Open(XDisplay x, string data)
    {
        string report = PathOf($"report-{Guid.NewGuid():N}.json");
        var (code, _, err) = GameProcess.Run(["--frames", "5", "--data-dir", data, "--report", report], x.Environment);
        Assert.True(code == 0, $"exit code {code}; standard error:\n{err}");
        return Report(report);
    }

    private static JsonElement Report(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.Clone();
    }

    private static int[] Window(JsonElement report) => report.GetProperty("window").EnumerateArray().Select(e => e.GetInt32()).ToArray();

    private static void Keys(XDisplay x, string window, string keys)
    {
        x.Xdo("windowfocus", "--sync", window);
        x.Xdo("key", keys);
    }

    [SkippableFact]
    public void F11_and_Alt_Enter_toggle_borderless_fullscreen_and_the_next_start_opens_as_it_was_left()
    {
        string? missing = XDisplay.Missing();
        Skip.If(missing is not null, missing);
        using var x = XDisplay.Start(1600, 900);
        string data = PathOf("data");

        var f11 = Play(x, data, w => Keys(x, w, "F11"));
        Assert.True(f11.GetProperty("fullscreen").GetBoolean());
        Assert.Equal([0, 0, 1600, 900], Window(f11));

        // Opens fullscreen, as it was left; Alt+Enter puts the window back where it stood, centred.
        var altEnter = Play(x, data, w => Keys(x, w, "alt+Return"));
        Assert.False(altEnter.GetProperty("fullscreen").GetBoolean());
        Assert.Equal([160, 90, 1280, 720], Window(altEnter));
        var opened = Open(x, data);
        Assert.False(opened.GetProperty("fullscreen").GetBoolean());
        Assert.Equal([160, 90, 1280, 720], Window(opened));
    }

    [SkippableFact]
    public void A_moved_and_resized_window_opens_where_it_was_left_and_centred_on_the_first_monitor_when_that_place_is_on_none()
    {
        string? missing = XDisplay.Missing();
        Skip.If(missing is not null, missing);
        using var x = XDisplay.Start(1920, 1080);
        string data = PathOf("data");

        var moved = Play(x, data, w =>
        {
            x.Xdo("windowsize", "--sync", w, "900", "600");
            x.Xdo("windowmove", "--sync", w, "50", "60");
            Thread.Sleep(900);      // the place settles before it is stored
        });
        Assert.Equal([50, 60, 900, 600], Window(moved));
        Assert.Equal([50, 60, 900, 600], Window(Open(x, data)));

        // A place kept from a monitor that is gone: the window keeps its size, centred on the one there is.
        using (var store = SqlitePrefsStore.Open(Path.Combine(data, "prefs.db"), new Log(null, null, () => (0, 0))))
        {
            store.SetString(DisplaySettings.WindowKey, "2500,300,900,600,0");
            store.Save();
        }
        Assert.Equal([510, 240, 900, 600], Window(Open(x, data)));
    }

    [SkippableFact]
    public void On_a_screen_scaled_by_two_the_window_opens_twice_as_large_and_on_an_unscaled_one_as_before()
    {
        string? missing = XDisplay.Missing(dpi: true);
        Skip.If(missing is not null, missing);
        using (var scaled = XDisplay.Start(3840, 2160, dpi: 192))
            Assert.Equal([640, 360, 2560, 1440], Window(Open(scaled, PathOf("scaled"))));
        using (var plain = XDisplay.Start(1920, 1080))
            Assert.Equal([320, 180, 1280, 720], Window(Open(plain, PathOf("plain"))));
    }

    [SkippableFact]
    public void Clicks_pressed_and_released_at_once_work_on_a_switch_on_Play_and_on_a_dialogs_button()
    {
        string? missing = XDisplay.Missing();
        Skip.If(missing is not null, missing);
        // Where the controls are, from the game's own report of each screen.
        var start = Centres([]);
        var settings = Centres(["30 tap " + At(start["settingsBtn"]), "40 move 0 0"]);
        var dialog = Centres(["30 tap " + At(start["playBtn"]), "60 key Escape"]);

        using var x = XDisplay.Start(1280, 720);
        string data = PathOf("data");
        var report = Play(x, data, w =>
        {
            foreach (var at in new[] { start["settingsBtn"], settings["smoothMotionBtn"], settings["settingsCloseBtn"], start["playBtn"] })
                Click(x, at);
            Keys(x, w, "Escape");
            Thread.Sleep(400);
            Click(x, dialog["No"]);
        });
        // Play started the game, and No closed the exit dialog without quitting it.
        Assert.Equal("Playing", report.GetProperty("gameState").GetString());
        Assert.DoesNotContain(report.GetProperty("ui").EnumerateArray(), n => n.GetProperty("name").GetString() == "AlertDialog");
        using var store = SqlitePrefsStore.Open(Path.Combine(data, "prefs.db"), new Log(null, null, () => (0, 0)));
        Assert.Equal(0, store.GetInt(DisplaySettings.SmoothMotionKey, 1));

        Dictionary<string, (int X, int Y)> Centres(string[] script)
        {
            string input = PathOf($"input-{Guid.NewGuid():N}.txt");
            File.WriteAllLines(input, script);
            string path = PathOf($"rects-{Guid.NewGuid():N}.json");
            var (code, _, err) = GameProcess.Run(["--headless", "--frames", "90", "--data-dir", PathOf("layout"), "--input", input, "--report", path]);
            Assert.True(code == 0, err);
            var found = new Dictionary<string, (int, int)>();
            foreach (var node in Report(path).GetProperty("ui").EnumerateArray())
            {
                var r = node.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray();
                var centre = ((int)(r[0] + r[2] / 2), (int)(r[1] + r[3] / 2));
                // A button by its name, and a dialog's button by its caption too.
                found.TryAdd(node.GetProperty("name").GetString()!, centre);
                if (node.TryGetProperty("text", out var text))
                    found.TryAdd(text.GetString()!, centre);
            }
            return found;
        }
    }

    private static string At((int X, int Y) p) => $"{p.X} {p.Y}";

    /// <summary>A click whose press and release reach the window together, as a touchpad's tap does.</summary>
    private static void Click(XDisplay x, (int X, int Y) at)
    {
        x.Xdo("mousemove", "--sync", at.X.ToString(System.Globalization.CultureInfo.InvariantCulture), at.Y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        x.Xdo("click", "1");
        Thread.Sleep(400);
    }
}
