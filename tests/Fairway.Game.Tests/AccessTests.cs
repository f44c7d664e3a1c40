/*
 * Plays the game without a window and checks the access options by what comes out of them: drawn
 * rectangles, label text, an animator's state, stored preferences. Each test builds its own
 * GameFixture, acts through clicks, keys and pointer moves, and steps frames in between, since a
 * card must have appeared before it can be pressed or measured. The layout theory takes its cases
 * from the Screens table and compares the nodes listed at 100 % with those listed at 150 %. Tests
 * of stored values run two fixtures in turn over one temporary folder, the first disposed before
 * the second is built. Lookups by type or name are global, so they only make sense while a fixture
 * is alive.
 */
using Fairway.Engine;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>
/// The access options: the UI scale grows every screen's nodes and keeps them inside the view and
/// clear of one another; "Reduce motion" stills the reward's shaking, spinning and flying coins;
/// the aim's strength is written beside the arrow and its head grows with it. All kept in the preferences.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class AccessTests
{
    private static UIManager Ui => EngineObject.FindObjectOfType<UIManager>()!;

    /// <summary>
    /// Each action expects a fixture on the start screen, already stepped a few frames, and leaves
    /// the named screen opening; the caller steps on until it has settled. The keys are also the
    /// theory's case names, so a screen added here is tested without further change.
    /// </summary>
    private static readonly Dictionary<string, Action<GameFixture>> Screens = new()
    {
        ["start screen"] = _ => { },
        ["game screen"] = f =>
        {
            f.Click("playBtn");
            f.Host.Step(20);
        },
        ["pause card"] = f =>
        {
            // The pause key is pressed over a running game, so Play comes first and gets a few
            // frames to take effect.
            f.Click("playBtn");
            f.Host.Step(5);
            f.Tap(KeyCode.P);
        },
        ["settings card"] = f => f.Click("settingsBtn"),
        ["controls card"] = f =>
        {
            f.Click("settingsBtn");
            // The controls button sits on the settings card, so that card gets six frames to open
            // before the second click.
            f.Host.Step(6);
            f.Click("controlsBtn");
        },
        ["access card"] = f =>
        {
            f.Click("settingsBtn");
            f.Host.Step(6);
            f.Click("accessBtn");
        },
        ["statistics card"] = f => f.Click("statsBtn"),
        ["reward panel"] = f =>
        {
            f.Click("giftBtn");
            // Nine seconds of game time carry the reward well past its opening, so the panel is
            // measured with its later nodes showing.
            f.Host.StepSeconds(9f);
        },
        ["game over and share panel"] = f =>
        {
            f.Click("playBtn");
            f.Host.Step(5);
            // Ends the game directly instead of using up its strokes; the 40 frames after it give
            // the panels time to come.
            f.Game.GameOver();
            f.Host.Step(40);
        },
        ["exit dialog"] = f => f.Tap(KeyCode.Escape),
        ["leaderboard panel"] = f =>
        {
            f.Host.Step(30);
            f.Click("leaderboardBtn");
        },
        ["achievements panel"] = f =>
        {
            f.Host.Step(30);
            f.Click("achievementBtn");
        },
        ["rating card"] = f => f.Platform.StoreReview.RequestRating(),
        ["skins carousel"] = f =>
        {
            f.Click("skinsBtn");
            f.Host.Step(3);
        },
    };

    /// <summary>
    /// Only the names are handed to the theory: strings can be serialized by the test runner,
    /// delegates cannot, so each screen is listed as a case of its own and the test looks its
    /// action up again by name.
    /// </summary>
    public static TheoryData<string> ScreenNames() => new(Screens.Keys);

    private static List<UINodeInfo> Shown(GameFixture f)
    {
        // A new list for each call, so a listing taken before a change can be held against one
        // taken after it.
        var nodes = new List<UINodeInfo>();
        f.Runtime.UI.ListShownNodes(nodes);
        return nodes;
    }

    /// <summary>For each node: a button whose middle (from the top left, as listed) the pointer reaches.</summary>
    private static bool[] Reachable(List<UINodeInfo> nodes)
    {
        var ui = EngineRuntime.Current.UI;
        return nodes.Select(n =>
        {
            if (!n.Button)
                return false;
            // The listing measures y from the top and the raycast from the bottom, so y is
            // flipped: in a view 540 high, a centre listed at 100 is asked for at 440.
            var centre = new Vector2(n.Rect.center.x, Screen.LogicalHeight - n.Rect.center.y);
            // The hit may be a label or icon inside the button, so the walk goes up the parents
            // until the button's name turns up. Hitting nothing, or a card lying over the button,
            // ends the walk without a match. The match is by name, not by object.
            for (var t = ui.Raycast(centre)?.transform; t is not null; t = t.parent)
            {
                if (t.name == n.Name)
                    return true;
            }
            return false;
        }).ToArray();
    }

    /// <summary>
    /// Rectangles must overlap on both axes, and by more than half a pixel, so rounding at a shared
    /// edge does not count. With a ending at x = 100, a b starting at 99.5 is still clear of it,
    /// while one starting at 99 overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void At_150_percent_every_node_of_the_screen_is_inside_the_view_and_no_two_buttons_come_to_overlap(string screen)
    {
        using var f = new GameFixture(skipStart: false);
        // An idle time that is never reached keeps the demo from starting while the test steps
        // frames without input.
        f.Run.Demo!.idleSeconds = float.PositiveInfinity;
        f.Host.Step(3);
        Screens[screen](f);
        f.Host.Step(12);                                       // every fade in is over
        var before = Shown(f);
        f.Run.Access.SetUiScale(150);
        f.Host.Step(12);
        Assert.Equal(1.5f, f.Runtime.UI.Scale);
        var after = Shown(f);
        // The same names in the same order: this catches nodes lost or added by scaling, and lets
        // the loops below treat index i as the same node in both lists.
        Assert.Equal(before.Select(n => n.Name), after.Select(n => n.Name));
        // Every node inside the view; the reward's turning rays alone reach past it, at any size, as they turn.
        static bool Outside(UINodeInfo n) => n.Rect.xMin < -0.5f || n.Rect.yMin < -0.5f || n.Rect.xMax > Screen.LogicalWidth + 0.5f || n.Rect.yMax > Screen.LogicalHeight + 0.5f;
        // Offenders are gathered first, so a failure names all of them with their rectangles
        // instead of stopping at the first.
        var outside = after.Where(n => Outside(n) && n.Name != "sunburst").Select(n => $"{n.Name} {n.Rect}").ToList();
        Assert.True(outside.Count == 0, $"{screen} at 150 %: outside the view: {string.Join("; ", outside)}");
        // The same rule at 100 %, which tells a screen that never fitted from one pushed out by
        // the scale.
        Assert.All(before, n => Assert.False(Outside(n) && n.Name != "sunburst", $"{screen} at 100 %: {n.Name} {n.Rect} is outside the view"));

        // Buttons apart at their own size stay apart, among those the pointer can reach (not those under a card).
        var reachBefore = Reachable(before);
        var reachAfter = Reachable(after);
        var met = new List<string>();
        // j starts after i, so each pair is compared once and no button with itself.
        for (int i = 0; i < after.Count; i++)
            for (int j = i + 1; j < after.Count; j++)
            {
                if (!reachAfter[i] || !reachAfter[j] || !reachBefore[i] || !reachBefore[j])
                    continue;
                // Only a pair that was apart before and meets now is reported; buttons that
                // already overlap at 100 % are let through.
                if (!Overlap(before[i].Rect, before[j].Rect) && Overlap(after[i].Rect, after[j].Rect))
                    met.Add($"{after[i].Name} {after[i].Rect} and {after[j].Name} {after[j].Rect}");
            }
        Assert.True(met.Count == 0, $"{screen} at 150 %: buttons that came to overlap: {string.Join("; ", met)}");
        // With no reachable button the loops above would have nothing to compare and pass for
        // nothing, so at least one is required.
        Assert.Contains(true, reachAfter);
        Assert.Equal(0, f.Runtime.ErrorCount);
    }

    [Fact]
    public void The_UI_scale_grows_cards_and_the_game_screen_text_drawn_at_the_size_and_presses_land_where_it_shows_kept_across_runs()
    {
        var dir = Directory.CreateTempSubdirectory("fairway-access-");
        try
        {
            using (var f = new GameFixture(skipStart: false, dataDir: dir))
            {
                f.Host.Step(3);
                f.Click("settingsBtn");
                f.Host.Step(8);
                var card = GameObject.Find("settingsCard")!.GetComponent<RectTransform>()!;
                // The width at 100 % is the baseline, so it is read before the scale is chosen and
                // after the card has had eight frames to open.
                float width = card.GetDrawnRect().width;
                f.Click("accessBtn");
                f.Host.Step(8);
                f.Click("accessScale150");                  // the press lands on the button as drawn
                f.Host.Step(3);
                Assert.Equal(150, f.Run.Access.UiScalePercent);
                // Grown as far as it fits the view's height: 540 pixels tall, it can grow by some 29 %.
                Assert.True(card.GetDrawnRect().width > width * 1.25f, $"the settings card is {card.GetDrawnRect().width} wide, from {width}");
                Assert.True(card.GetDrawnRect().yMax <= Screen.LogicalHeight);
                f.Click("accessCloseBtn");
                f.Host.Step(8);
                // The sliders follow the pointer where they are drawn: a click at the track's right end is 100 %.
                var track = GameObject.Find("soundVolumeSliderTrack")!.GetComponent<RectTransform>()!.GetDrawnRect();
                // A press a quarter of the way along the track as drawn should give a volume near
                // 25; the check below accepts 20 to 30 instead of an exact figure.
                f.Host.Input.Press(new Vector2(track.xMin + track.width * 0.25f, track.center.y));
                f.Host.Input.Release(new Vector2(track.xMin + track.width * 0.25f, track.center.y));
                f.Host.Step(2);
                Assert.InRange(SoundManager.Instance!.GetSoundVolume(), 20, 30);
            }
            // A second run over the same folder. The test never saves the preferences itself, so
            // the scale found here was stored by the game.
            using var g = new GameFixture(skipStart: true, dataDir: dir);
            g.Host.Step(3);
            Assert.Equal(150, g.Run.Access.UiScalePercent);
            Assert.Equal(1.5f, g.Runtime.UI.Scale);
            // The game screen's boxes grow in their corners.
            var strokes = GameObject.Find("strokeBox")!.GetComponent<RectTransform>()!;
            Assert.Equal(1.5f, strokes.uiScale);
            Assert.True(strokes.GetDrawnRect().xMax <= Screen.LogicalWidth);
        }
        finally
        {
            // The test made the folder, so the test removes it. Both fixtures are disposed on
            // leaving the try block, before this runs.
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_stored_UI_scale_that_is_not_offered_is_drawn_at_100_percent_with_a_warning()
    {
        var dir = Directory.CreateTempSubdirectory("fairway-access-");
        try
        {
            using (var f = new GameFixture(dataDir: dir))
            {
                f.Host.Step();
                // Written straight to the preferences, past the option's own setter, as a damaged
                // or hand-edited store would hold them: 400 is not an offered scale, and 7 is
                // neither 0 nor 1.
                PlayerPrefs.SetInt(AccessOptions.UiScaleKey, 400);
                PlayerPrefs.SetInt(AccessOptions.ReduceMotionKey, 7);
                PlayerPrefs.Save();
            }
            using var g = new GameFixture(dataDir: dir);
            g.Host.Step();
            // Both bad values fall back to their defaults, 100 and off. The aim strength was not
            // stored at all and shows its default, on.
            Assert.Equal((100, false, true), (g.Run.Access.UiScalePercent, g.Run.Access.ReduceMotion, g.Run.Access.AimStrength));
            Assert.Equal(1f, g.Runtime.UI.Scale);
            // One warning for each bad value; filtering on the message keeps unrelated warnings
            // out of the count.
            Assert.Equal(2, g.Runtime.Log.Entries.Count(e => e.Level == LogLevel.Warning && (e.Message.Contains("UI scale") || e.Message.Contains(AccessOptions.ReduceMotionKey))));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// The false case is the control: it proves that the shaking, turning and waiting coins do
    /// occur, so the true case cannot pass merely because nothing ever moves.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_motion_keeps_the_gift_still_the_rays_unturned_and_the_coins_from_flying(bool reduce)
    {
        using var f = new GameFixture(skipStart: false);
        f.Host.Step(3);
        f.Run.Access.SetReduceMotion(reduce);
        // Looked up before the gift is clicked, while the panel may still be hidden, hence
        // includeInactive.
        var panel = EngineObject.FindObjectOfType<RewardUIController>(includeInactive: true)!;
        f.Click("giftBtn");
        var turns = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            turns.Add(panel.animatedGiftBox.localEulerAngles.z);
        }
        // With the option on, all 30 sampled angles must be exactly 0; with it off, a single other
        // angle is enough.
        Assert.Equal(reduce, turns.All(z => z == 0f));
        Assert.True(f.Host.StepUntil(() => !panel.isRewarding, 600));
        var rays = panel.sunburst.GetComponent<Animator>()!;
        Assert.Equal(!reduce, rays.enabled);
        var coins = EngineObject.FindObjectOfType<RewardCoins>()!;
        // With the option on no coins wait to fly; with it off at least one does, until Collect is
        // pressed.
        Assert.Equal(reduce, coins.Waiting.Count == 0);
        int balance = CoinManager.Instance!.Coins;
        Assert.True(balance > 0);                              // credited either way
        f.Click("collectBtn");
        f.Host.Step(60);
        // The reward was credited before Collect, so pressing it must not add the coins a second
        // time.
        Assert.Equal(balance, CoinManager.Instance.Coins);
    }

    [Fact]
    public void The_aim_strength_is_written_beside_the_arrow_and_its_head_grows_and_both_go_with_the_option_off()
    {
        using var f = new GameFixture(tune: gm => gm.minWindForce = gm.maxWindForce = 0f);
        f.Host.Step(2);
        Assert.True(f.StepUntilShotAllowed());
        f.Host.Step(40);
        var label = EngineObject.FindObjectOfType<AimStrengthLabel>()!.label;
        var head = f.Ball.AimHead!;
        f.Tap(KeyCode.Space);                                  // the keys' aim: 60 % of a drive
        Assert.True(label.gameObject.activeInHierarchy);
        Assert.Equal("60%", label.text);
        // The expected size comes from the game's own HeadScale, so a change to that formula does
        // not break this check; the growth itself is tested further down.
        Assert.Equal(PlayerController.HeadScale(0.6f), head.localScale.x, 4);
        float small = head.localScale.x;
        // Up is held for 30 frames to raise the strength; one more frame after the release lets
        // the label show the final figure.
        f.Host.Input.KeyDown(KeyCode.UpArrow);
        f.Host.Step(30);
        f.Host.Input.KeyUp(KeyCode.UpArrow);
        f.Host.Step();
        int percent = int.Parse(label.text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(percent > 60, label.text);
        Assert.True(head.localScale.x > small);
        // Beside the head, along the arrow: inside the view, and never over the ball.
        var at = label.rectTransform.GetDrawnRect();
        Assert.True(at.xMin >= 0f && at.yMin >= 0f && at.xMax <= Screen.LogicalWidth && at.yMax <= Screen.LogicalHeight);
        Assert.False(at.Contains(GameFixture.ToScreen(f.BallPosition)));

        f.Run.Access.SetAimStrength(false);
        // One more key of the same aim, so the aim is handled again with the option off: the label
        // must go and the head return to its plain size.
        f.Tap(KeyCode.LeftArrow);
        Assert.False(label.gameObject.activeInHierarchy);
        Assert.Equal(1f, head.localScale.x);

        // A drag shows it too, once the option is back on.
        f.Run.Access.SetAimStrength(true);
        Vector2 ball = GameFixture.ToScreen(f.BallPosition);
        f.Host.Input.Press(ball);
        // A drag about 89 pixels long (80 across, 40 along y). Only the percent sign is checked,
        // as the figure depends on how the drag is measured.
        f.Host.Input.Move(ball + new Vector2(-80f, -40f));
        f.Host.Step(3);
        Assert.True(label.gameObject.activeInHierarchy);
        Assert.EndsWith("%", label.text);
        f.Host.Input.Release(ball + new Vector2(-80f, -40f));
        f.Host.Step(2);
        // The release ends the aim, and the label goes with it.
        Assert.False(label.gameObject.activeInHierarchy);
    }
}
