using System.Text.Json;
using Fairway.Engine;
using Fairway.Game;
using Fairway.Game.Art;
using Fairway.Game.Scenes;
using SixLabors.ImageSharp.PixelFormats;

namespace Fairway.Desktop.Tests;

/// <summary>The report names the theme and the skin; a script opens the carousel from the menu; two themes look different in the window.</summary>
[Collection(DesktopCollection.Name)]
public sealed class ThemeAndSkinTests : ReportRunTests
{
    public ThemeAndSkinTests() : base("fairway-themes-") { }

    [Fact]
    public void The_menu_opens_the_carousel_where_the_report_puts_its_button_and_Escape_comes_back_to_the_start_screen()
    {
        var (code, report, error) = Run("--headless", "--frames", "20", "--seed", "3");
        Assert.True(code == 0, error);
        var themes = Scenery.Themes(GameArt.Shared).Select(t => t.name).ToList();
        Assert.Contains(report!.RootElement.GetProperty("theme").GetString(), themes);
        Assert.Equal("CLASSIC", report.RootElement.GetProperty("skin").GetString());
        var skins = Find(report, "skinsBtn") ?? throw new Xunit.Sdk.XunitException("no skinsBtn on the start screen");
        Assert.True(skins.GetProperty("button").GetBoolean());
        var (x, y) = Centre(skins);

        var (code2, carousel, error2) = Run("--headless", "--frames", "60", "--seed", "3", "--input", Script($"20 tap {x} {y}", "40 key Right"));
        Assert.True(code2 == 0, error2);
        Assert.Equal(SkinsScene.Name, carousel!.RootElement.GetProperty("scene").GetString());
        Assert.Equal("STRIPE", Find(carousel, "characterName")!.Value.GetProperty("text").GetString());
        Assert.NotNull(Find(carousel, "selectButon"));
        Assert.Equal("0", Find(carousel, "totalCoins")!.Value.GetProperty("text").GetString());
        Assert.Null(Find(carousel, "playBtn"));

        var (code3, back, error3) = Run("--headless", "--frames", "90", "--seed", "3", "--input", Script($"20 tap {x} {y}", "40 key Right", "60 key Escape"));
        Assert.True(code3 == 0, error3);
        Assert.Equal(MainScene.Name, back!.RootElement.GetProperty("scene").GetString());
        Assert.Equal("Prepare", back.RootElement.GetProperty("gameState").GetString());
        Assert.NotNull(Find(back, "playBtn"));
        Assert.Null(Find(back, "AlertTitle"));
        Assert.Equal("CLASSIC", back.RootElement.GetProperty("skin").GetString());
    }

    [SkippableFact]
    public void In_the_window_two_themes_differ_in_their_sky_and_their_ground()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: run under xvfb-run");
        var themes = Scenery.Themes(GameArt.Shared).ToDictionary(t => t.name);
        var shots = new List<(BackgroundType Theme, Rgba32 Sky, Rgba32 Ground)>();
        // Seeds until a second theme comes up: each seed draws its theme from its own stream.
        for (int seed = 1; seed <= 12 && shots.Count < 2; seed++)
        {
            string png = Path.Combine(Folder.FullName, $"theme-{seed}.png");
            var (code, report, error) = Run("--frames", "30", "--seed", seed.ToString(), "--skip-start", "--ads", "off", "--screenshot", png);
            Assert.True(code == 0, error);
            var theme = themes[report!.RootElement.GetProperty("theme").GetString()!];
            if (shots.Count == 1 && shots[0].Theme == theme)
                continue;
            using var image = SixLabors.ImageSharp.Image.Load<Rgba32>(png);
            // The sky between the first game's lesson and the far scenery, right of the lesson's pointer; the ground's body along the foot of the view.
            shots.Add((theme, Median(image, 700, 1180, 250, 290), Median(image, 0, 1280, 690, 716)));
        }
        Assert.Equal(2, shots.Count);
        var (a, b) = (shots[0], shots[1]);
        Assert.True(Distance(a.Sky, b.Sky) > 40, $"{a.Theme.name} sky {a.Sky}, {b.Theme.name} sky {b.Sky}");
        Assert.True(Distance(a.Ground, b.Ground) > 40, $"{a.Theme.name} ground {a.Ground}, {b.Theme.name} ground {b.Ground}");
        foreach (var (own, other) in new[] { (a, b), (b, a) })
        {
            // Each picture shows its own theme's colours: the sky's blend at that height, the ground's own colour.
            var sky = SkyAt(own.Theme, 270f);
            Assert.True(Distance(own.Sky, sky) < 24 && Distance(own.Sky, sky) < Distance(own.Sky, SkyAt(other.Theme, 270f)),
                $"{own.Theme.name}: the sky is {own.Sky}, its blend there is {sky}");
            Assert.True(Distance(own.Ground, Rgba(own.Theme.groundColor)) < 24, $"{own.Theme.name}: the ground is {own.Ground}, its colour {(Rgba32)Rgba(own.Theme.groundColor)}");
        }
    }

    /// <summary>
    /// The sky's colour at a row of the view (pixels from the top): the sky is 1.1 view heights
    /// tall about the view's middle and eases from its foot colour to its top colour.
    /// </summary>
    private static Rgba32 SkyAt(BackgroundType theme, float row)
    {
        float t = (720f * 1.05f - row) / (720f * 1.1f);
        return Rgba(Color.Lerp(theme.skyColor2, theme.skyColor, t * t * (3f - 2f * t)));
    }

    private static Rgba32 Rgba(Color c) => new((byte)MathF.Round(c.r * 255f), (byte)MathF.Round(c.g * 255f), (byte)MathF.Round(c.b * 255f), 255);

    private static double Distance(Rgba32 a, Rgba32 b)
        => Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));

    /// <summary>Each channel's median over the rect: a cloud, a star or a falling speck does not move it.</summary>
    private static Rgba32 Median(SixLabors.ImageSharp.Image<Rgba32> image, int x0, int x1, int y0, int y1)
    {
        var r = new List<byte>();
        var g = new List<byte>();
        var b = new List<byte>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = image[x, y];
                r.Add(p.R);
                g.Add(p.G);
                b.Add(p.B);
            }
        static byte Mid(List<byte> v)
        {
            v.Sort();
            return v[v.Count / 2];
        }
        return new Rgba32(Mid(r), Mid(g), Mid(b), 255);
    }
}
