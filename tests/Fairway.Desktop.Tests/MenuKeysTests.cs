using System.Text.Json;
using System.Text.RegularExpressions;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace Fairway.Desktop.Tests;

/// <summary>
/// The menus worked from an input script's keys and pad words, as the real game runs them: the
/// report's focus, a run recorded so replaying to the same report, and in the window the focus
/// ring drawn around the focused button after a Tab.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class MenuKeysTests : ReportRunTests
{
    public MenuKeysTests() : base("fairway-menukeys-") { }

    private static string? Focus(JsonDocument report)
        => report.RootElement.GetProperty("focus").ValueKind == JsonValueKind.Null ? null : report.RootElement.GetProperty("focus").GetString();

    [Fact]
    public void The_report_names_the_focus_and_a_script_of_keys_or_pad_words_works_the_menus()
    {
        var (code, start, error) = Run("--headless", "--frames", "20", "--seed", "3");
        Assert.True(code == 0, error);
        Assert.Equal("playBtn", Focus(start!));

        // Keys: Tab to the settings, open them, close them with Escape, up and over to Play, Enter.
        var (code2, keys, error2) = Run("--headless", "--frames", "80", "--seed", "3",
            "--input", Script("20 key Tab", "22 key Return", "40 key Escape", "50 key Up", "52 key Right", "60 key Return"));
        Assert.True(code2 == 0, error2);
        Assert.Equal("Playing", keys!.RootElement.GetProperty("gameState").GetString());
        Assert.Null(Focus(keys));                                      // in play nothing has the focus
        Assert.Null(Find(keys, "AlertTitle"));

        // The pad: down to the statistics, open and close them with A and B, then Start plays.
        var (code3, pad, error3) = Run("--headless", "--frames", "90", "--seed", "3",
            "--input", Script("20 pad Down", "22 pad Left", "24 pad A", "40 pad B", "50 pad Start"));
        Assert.True(code3 == 0, error3);
        Assert.Equal("Playing", pad!.RootElement.GetProperty("gameState").GetString());
        Assert.Null(Find(pad, "statsUI"));
        Assert.Null(Find(pad, "AlertTitle"));

        var (code4, stats, error4) = Run("--headless", "--frames", "40", "--seed", "3",
            "--input", Script("20 pad Down", "22 pad Left", "24 pad A"));
        Assert.True(code4 == 0, error4);
        Assert.Equal("statsCloseBtn", Focus(stats!));
        Assert.NotNull(Find(stats!, "statsCard"));
    }

    [Fact]
    public void A_run_whose_menus_the_keys_and_the_pad_worked_replays_to_the_same_report()
    {
        string recording = Path.Combine(Folder.FullName, "menus.run");
        // Settings by the keys, the effects a notch down, the Controls card, down to Shoot, bound to
        // K; back out, Play by the pad's Start, a shot by K; paused by Start, resumed by A.
        var (code, recorded, error) = Run("--headless", "--frames", "330", "--seed", "5", "--record", recording, "--input", Script(
            "20 key Tab", "22 key Return",
            "40 key Down", "42 key Left",
            "44 key Down", "46 key Down", "48 key Down", "50 key Down", "52 key Return",
            "70 key Down", "72 key Down", "74 key Down", "76 key Down", "80 key Return", "82 key K",
            "100 key Escape", "110 key Escape",
            "120 pad Start",
            "200 key K", "205 key K",
            "260 pad Start", "280 pad A"));
        Assert.True(code == 0, error);
        Assert.Contains("set menu-keys true", File.ReadAllText(recording));
        Assert.Equal("Playing", recorded!.RootElement.GetProperty("gameState").GetString());
        Assert.Equal(1, recorded.RootElement.GetProperty("shots").GetInt32());
        Assert.True(recorded.RootElement.GetProperty("paused").GetDouble() > 0.5);

        var (code2, replayed, error2) = Run("--headless", "--replay", recording);
        Assert.True(code2 == 0, error2);
        static string Plain(JsonDocument d) => Regex.Replace(
            Regex.Replace(d.RootElement.GetRawText(), "\"wallSeconds\": [0-9.eE+-]+", ""), "\"allocatedBytes\": [0-9]+", "");
        Assert.Equal(Plain(recorded), Plain(replayed!));
    }

    [SkippableFact]
    public void In_the_window_a_Tab_on_the_start_screen_draws_the_focus_ring_around_the_focused_button_on_every_theme()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run under xvfb-run");
        var ring = Fairway.Platform.Ui.UiArt.FocusBright;
        var themes = new HashSet<string>();
        for (int seed = 1; seed <= 12 && themes.Count < 3; seed++)
        {
            string plain = Path.Combine(Folder.FullName, $"plain-{seed}.png"), tabbed = Path.Combine(Folder.FullName, $"tab-{seed}.png");
            var (code, before, error) = Run("--frames", "40", "--seed", seed.ToString(), "--ads", "off", "--screenshot", plain);
            Assert.True(code == 0, error);
            string theme = before!.RootElement.GetProperty("theme").GetString()!;
            if (!themes.Add(theme))
                continue;
            var (code2, after, error2) = Run("--frames", "40", "--seed", seed.ToString(), "--ads", "off", "--screenshot", tabbed, "--input", Script("20 key Tab"));
            Assert.True(code2 == 0, error2);
            Assert.Equal("settingsBtn", Focus(after!));
            // The round settings button: its ring is a band a few pixels outside its edge.
            var r = Node(after!, "settingsBtn").GetProperty("rect");
            float cx = r[0].GetSingle() + r[2].GetSingle() / 2f, cy = r[1].GetSingle() + r[3].GetSingle() / 2f, radius = r[2].GetSingle() / 2f;
            using var without = Image.Load<Rgba32>(plain);
            using var with = Image.Load<Rgba32>(tabbed);
            int Bright(Image<Rgba32> image, out int dark, out int band)
            {
                int bright = 0;
                dark = band = 0;
                for (int y = (int)(cy - radius - 14); y <= (int)(cy + radius + 14); y++)
                    for (int x = (int)(cx - radius - 14); x <= (int)(cx + radius + 14); x++)
                    {
                        float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - radius;
                        if (d < 4f || d > 12f)
                            continue;
                        band++;
                        var p = image[x, y];
                        if (Math.Abs(p.R - ring.r * 255f) < 40 && Math.Abs(p.G - ring.g * 255f) < 40 && Math.Abs(p.B - ring.b * 255f) < 50)
                            bright++;
                        if (p.R + p.G + p.B < 120)
                            dark++;
                    }
                return bright;
            }
            int brightAfter = Bright(with, out int darkAfter, out int band);
            int brightBefore = Bright(without, out int darkBefore, out _);
            // Bright yellow between dark edges, where nothing like it stood before: visible on light and dark ground alike.
            Assert.True(brightAfter > band / 5 && brightBefore < band / 50, $"{theme}: ring yellow in {brightAfter} of {band} pixels after the Tab, {brightBefore} before");
            Assert.True(darkAfter > darkBefore + band / 10, $"{theme}: the ring's dark edge in {darkAfter} pixels after, {darkBefore} before");
        }
        Assert.True(themes.Count >= 2, $"only {themes.Count} theme came up");
    }
}
