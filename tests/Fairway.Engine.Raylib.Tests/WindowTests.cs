using System.Diagnostics;
using Fairway.Engine.Raylib.Fixture;
using Fairway.Tests.Support;
using static Fairway.Engine.Raylib.Tests.WindowRun;

namespace Fairway.Engine.Raylib.Tests;

/// <summary>
/// The fixture scene drawn in a real window (under Xvfb on machines without a screen): every
/// primitive shows in its colour, the right way up, at its place; text is really drawn where
/// the layout put it; render textures read back bottom row first; the view is letterboxed.
/// </summary>
public sealed class WindowTests
{
    [SkippableFact]
    public void Every_primitive_is_drawn_at_its_place_the_right_way_up()
    {
        SkipWithoutDisplay();
        using var run = Start("--frames 45");
        Assert.Equal(0, run["errors"].GetInt32());

        Assert.True(Near(run.At(5, 5), FixtureScene.Background), $"background {Show(run.At(5, 5))}");
        Assert.True(Near(run.In(FixtureScene.MeshRect), FixtureScene.MeshColor), $"mesh {Show(run.In(FixtureScene.MeshRect))}");
        // Both triangles show, whatever their winding: the two halves either side of the diagonal.
        Assert.True(Near(run.In(FixtureScene.MeshRect, 0.8f, 0.2f), FixtureScene.MeshColor));
        Assert.True(Near(run.In(FixtureScene.MeshRect, 0.2f, 0.8f), FixtureScene.MeshColor));

        var foot = run.In(FixtureScene.VertexColorRect, 0.5f, 0.05f);
        var top = run.In(FixtureScene.VertexColorRect, 0.5f, 0.95f);
        Assert.True(foot.R > 200 && foot.B < 40, $"vertex colours at the foot {Show(foot)}");
        Assert.True(top.B > 200 && top.R < 40, $"vertex colours at the top {Show(top)}");

        (Rect rect, Color32 low, Color32 high, bool across)[] sprites =
        [
            (FixtureScene.SpriteRect, FixtureScene.Yellow, FixtureScene.Magenta, false),
            (FixtureScene.FlippedSpriteRect, FixtureScene.Magenta, FixtureScene.Yellow, false),
            (FixtureScene.TurnedSpriteRect, FixtureScene.Magenta, FixtureScene.Yellow, true),
        ];
        foreach (var (rect, low, high, across) in sprites)
        {
            // Below and above the middle, or for the turned one left and right of it.
            var a = across ? run.In(rect, 0.25f, 0.5f) : run.In(rect, 0.5f, 0.25f);
            var b = across ? run.In(rect, 0.75f, 0.5f) : run.In(rect, 0.5f, 0.75f);
            Assert.True(Near(a, low) && Near(b, high), $"sprite at {rect}: {Show(a)} then {Show(b)}");
        }
        // The corner pivot puts the sprite's bottom left exactly on its position.
        Assert.False(Near(run.At(FixtureScene.SpriteRect.x - 2, FixtureScene.SpriteRect.y + 2), FixtureScene.Yellow));
        Assert.True(Near(run.At(FixtureScene.SpriteRect.x + 2, FixtureScene.SpriteRect.y + 2), FixtureScene.Yellow));

        // The gradient material: its top colour along the top, its second along the foot, eased between.
        var skyTop = run.In(FixtureScene.GradientRect, 0.5f, 0.98f);
        var skyFoot = run.In(FixtureScene.GradientRect, 0.5f, 0.02f);
        var middle = run.In(FixtureScene.GradientRect, 0.5f, 0.5f);
        Assert.True(Near(skyTop, FixtureScene.GradientTop, 12) && Near(skyFoot, FixtureScene.GradientFoot, 12), $"gradient {Show(skyTop)} over {Show(skyFoot)}");
        Assert.True(Near(middle, new Color32(135, 90, 130, 255), 14), $"gradient middle {Show(middle)}");
        Assert.True(Near(run.In(FixtureScene.TrailRect, 0.6f), FixtureScene.TrailColor), $"trail {Show(run.In(FixtureScene.TrailRect, 0.6f))}");
        int sparks = run.Count(FixtureScene.ParticleRect, p => Near(p, FixtureScene.ParticleColor, 10));
        Assert.True(sparks > 2000, $"only {sparks} particle pixels");
        Assert.Equal(0, run.Count(new Rect(FixtureScene.ParticleRect.xMax + 20, FixtureScene.ParticleRect.y, 60, 60), p => Near(p, FixtureScene.ParticleColor, 10)));
    }

    [SkippableFact]
    public void A_blurred_camera_softens_the_world_and_leaves_the_UI_sharp()
    {
        SkipWithoutDisplay();
        using var sharp = Start("--frames 10");
        using var blurred = Start("--frames 10 --blur 12");
        Assert.Equal(0, blurred["errors"].GetInt32());
        // Just outside and just inside the mesh's left edge: a sharp step becomes a ramp.
        float x = FixtureScene.MeshRect.x, y = FixtureScene.MeshRect.center.y;
        Assert.True(Near(sharp.At(x - 4, y), FixtureScene.Background) && Near(sharp.At(x + 4, y), FixtureScene.MeshColor));
        var outside = blurred.At(x - 4, y);
        var inside = blurred.At(x + 4, y);
        Assert.True(outside.G > FixtureScene.Background.g + 15, $"outside the edge {Show(outside)}");
        Assert.True(inside.G < FixtureScene.MeshColor.g - 15, $"inside the edge {Show(inside)}");
        // Far from any edge the colour is the mesh's own, and the UI panel drawn over the world is untouched.
        Assert.True(Near(blurred.In(FixtureScene.MeshRect), FixtureScene.MeshColor, 6));
        Assert.True(Near(blurred.In(FixtureScene.PanelRect, 0.02f, 0.5f), FixtureScene.PanelColor), $"panel edge {Show(blurred.In(FixtureScene.PanelRect, 0.02f, 0.5f))}");
    }

    [SkippableTheory]
    // Kept: the picture of the first frame, when the tracer had barely set off.
    [InlineData("", false)]
    // Another card (the blur switched off and on) and a view of another size each make it anew.
    [InlineData(" --new-blur-card-at 40", true)]
    [InlineData(" --resize-at 40@1100x620", true)]
    public void A_blur_over_a_still_world_keeps_its_picture_until_the_card_or_the_view_changes(string change, bool madeAnew)
    {
        SkipWithoutDisplay();
        using var run = Start("--frames 60 --blur 12 --keep-blur" + change);
        Assert.Equal(0, run["errors"].GetInt32());
        // The tracer's trail runs to x 540 by frame 30; the kept first picture shows none of it there.
        var trailEnd = run.In(FixtureScene.TrailRect, 0.85f);
        bool trailShows = trailEnd.R > FixtureScene.Background.r + 40;
        Assert.True(trailShows == madeAnew, $"the trail's end {Show(trailEnd)}");
        // Either way the world is blurred and the UI drawn over it sharp.
        float x = FixtureScene.MeshRect.x, y = FixtureScene.MeshRect.center.y;
        Assert.True(run.At(x - 4, y).G > FixtureScene.Background.g + 15, $"outside the mesh's edge {Show(run.At(x - 4, y))}");
        Assert.True(Near(run.In(FixtureScene.PanelRect, 0.02f, 0.5f), FixtureScene.PanelColor, 6), $"panel edge {Show(run.In(FixtureScene.PanelRect, 0.02f, 0.5f))}");
    }

    [SkippableTheory]
    [InlineData("")]
    // As the game starts: the scene built and its text measured on a worker before the window is open.
    [InlineData(" --build-while-opening")]
    public void The_UI_draws_panels_fills_slices_and_real_text_where_the_layout_says(string start)
    {
        SkipWithoutDisplay();
        using var run = Start("--frames 20" + start);
        Assert.Equal(0, run["errors"].GetInt32());
        if (start.Length > 0)
        {
            // Measured from the glyphs alone, before any GPU: the same as measured once drawn.
            Assert.Equal(run["label"][0].GetSingle(), run["labelBeforeWindow"][0].GetSingle());
            Assert.Equal(run["label"][1].GetSingle(), run["labelBeforeWindow"][1].GetSingle());
        }

        Assert.True(Near(run.In(FixtureScene.PanelRect), FixtureScene.PanelColor), $"panel {Show(run.In(FixtureScene.PanelRect))}");
        Assert.True(Near(run.In(FixtureScene.ButtonRect, 0.05f, 0.5f), FixtureScene.ButtonColor), "button");
        Assert.True(run.Count(FixtureScene.ButtonRect, p => p.R < 60 && p.G < 60 && p.B < 60) > 150, "the button's dark caption");

        // A quarter radial fill from the bottom, clockwise: the lower left quarter only.
        Assert.True(Near(run.In(FixtureScene.FillRect, 0.25f, 0.25f), FixtureScene.FillColor));
        Assert.True(Near(run.In(FixtureScene.FillRect, 0.75f, 0.25f), FixtureScene.Background));
        Assert.True(Near(run.In(FixtureScene.FillRect, 0.25f, 0.75f), FixtureScene.Background));

        // Nine slices: the 4-pixel edge stays 4 pixels however wide the image is drawn.
        var s = FixtureScene.SlicedRect;
        Assert.True(Near(run.At(s.x + 1, s.y + s.height / 2), FixtureScene.SliceEdge));
        Assert.True(Near(run.At(s.x + FixtureScene.SliceBorder + 1, s.y + s.height / 2), FixtureScene.SliceMiddle));
        Assert.True(Near(run.At(s.xMax - 2, s.y + s.height / 2), FixtureScene.SliceEdge));

        // The label: white ink inside its rect, spread over as much width as the font measured.
        var label = FixtureScene.LabelRect;
        int xMin = int.MaxValue, xMax = int.MinValue, yMin = int.MaxValue, yMax = int.MinValue, ink = 0;
        for (int y = 0; y < Screen.LogicalHeight; y++)
            for (int x = 700; x < Screen.LogicalWidth; x++)
            {
                var p = run.At(x, y);
                if (p.R < 200 || p.G < 200 || p.B < 200)
                    continue;
                ink++;
                xMin = Math.Min(xMin, x); xMax = Math.Max(xMax, x);
                yMin = Math.Min(yMin, y); yMax = Math.Max(yMax, y);
            }
        Assert.True(ink > 800, $"only {ink} pixels of text");
        Assert.True(xMin >= label.xMin && xMax < label.xMax && yMin >= label.yMin && yMax < label.yMax, $"ink spans x {xMin}..{xMax}, y {yMin}..{yMax}, outside {label}");
        float measured = run["label"][0].GetSingle();
        // Ink is a little narrower than the advances (side bearings), never wider.
        Assert.InRange(xMax - xMin + 1, measured - 12, measured + 1);
        Assert.InRange((xMin + xMax) / 2f, label.center.x - 4, label.center.x + 4);
        Assert.InRange((yMin + yMax) / 2f, label.center.y - 10, label.center.y + 10);
        // Its shadow: black, 4 pixels down and right, showing beside the ink.
        Assert.True(run.Count(label, p => p.R < 4 && p.G < 4 && p.B < 4) > 300, "the label's shadow");
    }

    [SkippableFact]
    public void Text_drawn_from_its_one_byte_coverage_atlas_looks_exactly_as_from_raylibs_grey_and_alpha()
    {
        SkipWithoutDisplay();
        using var coverage = Start("--frames 20");
        using var twoChannels = Start("--frames 20 --two-channel-text");
        Assert.Equal(0, coverage["errors"].GetInt32());
        Assert.Equal(0, twoChannels["errors"].GetInt32());
        Assert.Equal(2, twoChannels["textAtlasBytesPerPixel"].GetInt32());
        // One byte wherever the GL's swizzle can be reached (raylib's Linux build exports its loader's pointers).
        if (OperatingSystem.IsLinux())
            Assert.Equal(1, coverage["textAtlasBytesPerPixel"].GetInt32());

        // The label (48 px, drawn from a larger atlas through its smaller levels) and the button's caption, pixel for pixel.
        foreach (var rect in new[] { FixtureScene.LabelRect, FixtureScene.ButtonRect })
        {
            int differing = 0, ink = 0;
            for (int y = (int)rect.yMin; y < (int)rect.yMax; y++)
                for (int x = (int)rect.xMin; x < (int)rect.xMax; x++)
                {
                    var a = coverage.At(x, y);
                    if (a != twoChannels.At(x, y))
                        differing++;
                    if (a.R > 200 || a.R < 60)
                        ink++;
                }
            Assert.True(ink > 150, $"no text drawn in {rect}");
            Assert.True(differing == 0, $"{differing} pixels of the text in {rect} differ between the two atlases");
        }
    }

    [SkippableFact]
    public void Sound_plays_pauses_overlaps_and_stops_or_the_game_runs_silent_after_one_warning()
    {
        SkipWithoutDisplay();
        using var run = Start("--frames 10");
        var audio = run["audio"];
        int Get(string name) => audio.GetProperty(name).GetInt32();
        // The engine records every one-shot whether or not anything is heard.
        Assert.Equal(3, Get("oneShotEvents"));
        if (!audio.GetProperty("ready").GetBoolean())
        {
            Assert.Equal(1, Get("soundWarnings"));
            Assert.Equal(0, Get("streamsAtEnd"));
            return;
        }
        Assert.Equal(0, Get("soundWarnings"));
        Assert.Equal((1, 0, 1), (Get("streamsAtEnd"), Get("streamsPaused"), Get("streamsResumed")));
        Assert.Equal(3, Get("oneShots")); // one clip, three voices at once
        Assert.Equal((0, 0), (Get("streamsStopped"), Get("oneShotsStopped")));
    }

    [SkippableFact]
    public void Text_measures_like_it_is_drawn_at_every_size()
    {
        SkipWithoutDisplay();
        using var run = Start("--frames 2");
        float label = run["label"][0].GetSingle(), bold = run["labelBold"][0].GetSingle();
        float small = run["small"][0].GetSingle(), large = run["large"][0].GetSingle();
        Assert.Equal(FixtureScene.LabelSize, run["label"][1].GetSingle());
        Assert.Equal(2 * FixtureScene.LabelSize, run["twoLines"][1].GetSingle());
        Assert.Equal(label, run["twoLines"][0].GetSingle());
        Assert.True(bold > label, "the bold face is wider");
        Assert.True(run["clipboard"].GetBoolean(), "text put on the clipboard through the window reads back the same");
        // Width grows with the size, within the rounding of each atlas's advances.
        Assert.InRange(small / 14f, label / 48f * 0.85f, label / 48f * 1.15f);
        Assert.InRange(large / 120f, label / 48f * 0.95f, label / 48f * 1.05f);
    }

    [SkippableFact]
    public void A_camera_drawing_into_a_render_texture_reads_back_bottom_row_first()
    {
        SkipWithoutDisplay();
        using var run = Start("--frames 3");
        Assert.True(run["readOk"].GetBoolean());
        Assert.Equal(new[] { 255, 0, 0, 255 }, run["targetBottom"].EnumerateArray().Select(e => e.GetInt32()).ToArray());
        Assert.Equal(new[] { 0, 0, 255, 255 }, run["targetTop"].EnumerateArray().Select(e => e.GetInt32()).ToArray());
    }

    [SkippableFact]
    public void A_window_of_another_shape_shows_the_whole_view_between_black_bars()
    {
        SkipWithoutDisplay();
        using var run = Start("--frames 5 --window 960x720");
        var box = run["letterbox"].EnumerateArray().Select(e => e.GetSingle()).ToArray();
        Assert.Equal(new[] { 0f, 90f, 960f, 540f }, box);
        Assert.Equal((960, 720), (run.Window.Width, run.Window.Height));
        foreach (var (x, y) in new[] { (480, 40), (10, 10), (950, 700) })
        {
            var bar = run.Window[x, y];
            Assert.True(bar.R < 3 && bar.G < 3 && bar.B < 3, $"bar at ({x}, {y}) is {Show(bar)}");
        }
        // The mesh's middle, scaled by 0.75 into the picture below the top bar.
        var mesh = FixtureScene.MeshRect;
        var p = run.Window[(int)(mesh.center.x * 0.75f), 90 + (int)((Screen.LogicalHeight - mesh.center.y) * 0.75f)];
        Assert.True(Near(p, FixtureScene.MeshColor, 6), $"mesh in the window {Show(p)}");
        // The logical view stays 1280 x 720 whatever the window.
        Assert.Equal((1280, 720), (run.View.Width, run.View.Height));
    }

    [SkippableFact]
    public void A_window_asked_larger_than_the_screen_shrinks_to_fit_it_keeping_its_shape()
    {
        Skip.IfNot(PrivateXServer.IsInstalled, "Xvfb is needed (apt-get install xvfb)");
        using var x = PrivateXServer.Start(); // a 1280 x 720 screen
        using var run = Start("--frames 3 --window 1920x1080", display: x.Display);
        Assert.Equal(new[] { 0f, 0f, 1152f, 648f }, run["letterbox"].EnumerateArray().Select(e => e.GetSingle()).ToArray());
    }
}
