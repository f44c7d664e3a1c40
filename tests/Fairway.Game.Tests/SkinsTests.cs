using Fairway.Engine;
using Fairway.Game.Art;
using Fairway.Game.Scenes;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>
/// The ball-skin carousel as a player uses it: opened from the menu, swiped with the mouse and
/// the arrow keys, a skin bought with coins and selected, and the ball in the golf scene
/// wearing it, in this game and the next.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SkinsTests
{
    // A point of the carousel's view clear of every control: left of the centre ball, right of the back arrow.
    private static readonly Vector2 Clear = new(300f, 425f);

    private static CharacterScroller Carousel => EngineObject.FindObjectOfType<CharacterScroller>()!;

    private static GameFixture OpenCarousel(int coins = 0, int? stored = null, DirectoryInfo? dataDir = null)
    {
        var f = new GameFixture(skipStart: false, dataDir: dataDir, beforeLoad: _ =>
        {
            if (coins != 0)
                PlayerPrefs.SetInt(CoinManager.PPK, coins);
            if (stored is { } n)
                PlayerPrefs.SetInt(CharacterManager.CURRENT_CHARACTER_KEY, n);
        });
        f.Host.Step(10);
        f.Click("skinsBtn");
        f.Host.Step(2);
        Assert.Equal(SkinsScene.Name, f.Runtime.ActiveScene.name);
        return f;
    }

    private static float[] Xs(CharacterScroller c) => c.listCharacter.Select(m => m.transform.position.x).ToArray();

    private static string[] Clips(GameFixture f, string clip)
        => f.Runtime.Audio.Events.Where(e => e.Kind == AudioEventKind.OneShot && e.Clip == clip).Select(e => e.Clip).ToArray();

    /// <summary>The row stands still, its current skin in the middle and the others a space apart on either side.</summary>
    private static void AssertCentredOn(CharacterScroller c, int current)
    {
        Assert.Equal(current, c.currentCharacter!.characterSequenceNumber);
        for (int i = 0; i < c.listCharacter.Count; i++)
            Assert.Equal(c.centerPoint.x + c.characterSpace * (i - current), c.listCharacter[i].transform.position.x, 3);
        Assert.Equal(c.originalScale.x * c.maxScale, c.currentCharacter.transform.localScale.x, 3);
    }

    [Fact]
    public void Each_arrow_shows_only_while_a_skin_lies_its_way_and_a_skin_out_of_reach_says_so_in_light_letters_on_dark()
    {
        using var f = OpenCarousel();
        var c = Carousel;
        string[] Arrows() => ViewBoxes.Shown(f.Runtime).Where(n => n.Name is "prevBtn" or "nextBtn" && n.Button).Select(n => n.Name).ToArray();
        Assert.Equal(["nextBtn"], Arrows());
        f.Tap(KeyCode.RightArrow);
        f.Host.Step(12);
        Assert.Equal(["prevBtn", "nextBtn"], Arrows());
        for (int i = 1; i < c.listCharacter.Count; i++)
        {
            f.Tap(KeyCode.RightArrow);
            f.Host.Step(12);
        }
        AssertCentredOn(c, c.listCharacter.Count - 1);
        Assert.Equal(["prevBtn"], Arrows());

        // The last skin costs more than a fresh install has: the plate says so, and it is no button.
        Assert.True(c.lockButton.activeSelf);
        Assert.Null(c.lockButton.GetComponent<Button>());
        var words = c.lockButton.GetComponentInChildren<Text>()!;
        Assert.Equal("NOT ENOUGH COINS", words.text);
        var plate = c.lockButton.GetComponent<Image>()!.color;
        Assert.True(Luminance(words.color) > 0.7f && plate.a > 0.5f && Luminance(plate) < 0.05f, $"{words.color} on {plate}");
    }

    /// <summary>The relative luminance of a colour (0 black, 1 white), its alpha left aside.</summary>
    private static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);
    }

    [Fact]
    public void A_fresh_install_opens_the_carousel_on_the_first_skin_turning_in_the_middle_and_Escape_goes_back_without_asking_to_quit()
    {
        using var f = OpenCarousel();
        var c = Carousel;
        Assert.Equal(SkinCatalog.Characters(GameArt.Shared).Length, c.listCharacter.Count);
        AssertCentredOn(c, 0);
        Assert.Equal(c.centerPoint.z + c.moveForwardAmount, c.currentCharacter!.transform.position.z, 4);
        Assert.Equal("CLASSIC", c.characterNameText.text);
        Assert.True(c.selectButon.activeSelf && c.inUseMark.activeSelf);
        Assert.False(c.priceText.gameObject.activeSelf);

        // The centre skin turns at 30 degrees a second, and its ball shows the turn while facing the player.
        float before = c.currentCharacter.transform.localEulerAngles.y;
        f.Host.Step(30);
        Assert.Equal(before + 30f, c.currentCharacter.transform.localEulerAngles.y, 1);
        var globe = c.currentCharacter.GetComponent<SkinGlobe>()!;
        Assert.Equal(Quaternion.identity, globe.view.rotation);

        // Down in one frame, up three frames later: the golf scene comes back, with no exit question.
        int frame = f.Host.Frame + 1;
        f.Host.Input.KeyDown(KeyCode.Escape, frame);
        f.Host.Input.KeyUp(KeyCode.Escape, frame + 3);
        f.Host.Step(8);
        Assert.Equal(MainScene.Name, f.Runtime.ActiveScene.name);
        Assert.Null(GameObject.Find("AlertTitle"));
        Assert.Equal(GameState.Prepare, f.Game.GameState);
        Assert.Equal(0, CharacterManager.Instance!.CurrentCharacterIndex);
    }

    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(int.MinValue, 0, true)]
    [InlineData(10, 9, true)]
    [InlineData(12, 9, true)]
    [InlineData(int.MaxValue, 9, true)]
    [InlineData(0, 0, false)]
    [InlineData(9, 9, false)]
    public void A_stored_skin_outside_the_list_starts_the_carousel_on_the_nearest_skin_with_one_warning_and_is_kept_until_a_choice(int stored, int start, bool warns)
    {
        using var f = OpenCarousel(stored: stored);
        AssertCentredOn(Carousel, start);
        // Back to the golf scene and into the carousel again: still one warning.
        f.Tap(KeyCode.Escape);
        f.Host.Step(2);
        Assert.Same(SkinCatalog.Characters(GameArt.Shared)[start].ball, GameObject.FindWithTag("Player")!.GetComponent<SpriteRenderer>()!.sprite);
        f.Click("skinsBtn");
        f.Host.Step(2);
        AssertCentredOn(Carousel, start);
        int warnings = f.Runtime.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("stored ball skin"));
        Assert.Equal(warns ? 1 : 0, warnings);
        Assert.Equal(stored, PlayerPrefs.GetInt(CharacterManager.CURRENT_CHARACTER_KEY, 0));
    }

    public static TheoryData<int[], int[], int[]> Moves => new()
    {
        // Sideways moves per frame (pixels), up or down moves per frame, and the moves after which the row moves.
        { [4, 4, 4, 4], [0, 0, 0, 0], [1, 3] },
        { [2, 2, 2, 2, 2, 2], [0, 0, 0, 0, 0, 0], [2, 5] },
        { [5], [0], [0] },
        { [-6, -6], [0, 0], [0, 1] },
        { [10, 10], [40, 0], [] },
        { [10, 10, 10], [30, 0, 0], [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_row_moves_only_once_the_pointer_has_gone_far_enough_sideways_and_not_too_far_up_or_down(int[] dx, int[] dy, int[] moving)
    {
        using var f = OpenCarousel();
        var c = Carousel;
        var at = Clear;
        f.Host.Input.Press(at, f.Host.Frame + 1);
        f.Host.Step();
        for (int i = 0; i < dx.Length; i++)
        {
            float before = c.listCharacter[0].transform.position.x;
            at += new Vector2(dx[i], dy[i]);
            f.Host.Input.Move(at, f.Host.Frame + 1);
            f.Host.Step();
            float moved = c.listCharacter[0].transform.position.x - before;
            if (moving.Contains(i))
                // The skins follow the finger.
                Assert.True(MathF.Sign(moved) == MathF.Sign(dx[i]) && moved != 0f, $"move {i} ({dx[i]}, {dy[i]}) moved the row by {moved}");
            else
                Assert.Equal(0f, moved);
        }
        Assert.Equal(moving.Length > 0, c.hasMoved);
    }

    [Theory]
    [InlineData(new[] { -1.5f, 1.5f }, 0)]
    [InlineData(new[] { 1.5f, -1.5f }, 0)]
    [InlineData(new[] { -3f, -0.2f, 0.3f }, 1)]
    [InlineData(new[] { -3f, 0.2f, -0.2f }, 1)]
    [InlineData(new[] { 4f, 4f, 4f }, 0)]
    [InlineData(new float[0], -1)]
    public void The_nearest_skin_to_the_centre_becomes_current_and_of_two_as_near_the_earlier_in_the_list(float[] xs, int nearest)
        => Assert.Equal(nearest, CharacterScroller.NearestToCentre(xs, 0f));

    [Fact]
    public void A_swipe_snaps_the_nearest_skin_to_the_centre_with_a_tick_and_a_second_swipe_during_the_snap_still_ends_centred()
    {
        using var f = OpenCarousel();
        var c = Carousel;
        // A quick drag to the left brings in the skins on the right.
        f.Host.Input.Drag(Clear, Clear + new Vector2(-160f, 0f), frames: 4);
        f.Host.Step(6);
        Assert.True(c.currentCharacter!.characterSequenceNumber > 0);
        Assert.Single(Clips(f, "tick"));
        // While the row is still snapping, another drag and release: one snap alone finishes it.
        f.Host.Step(2);
        f.Host.Input.Drag(Clear, Clear + new Vector2(-120f, 0f), frames: 3);
        f.Host.Step(30);
        AssertCentredOn(c, c.currentCharacter!.characterSequenceNumber);
        Assert.Equal(2, Clips(f, "tick").Length);
        // The skin that came to the middle turns; the one that left it turns back to its rest.
        Assert.True(c.isCurrentCharacterRotating);
        Assert.Equal(0f, c.listCharacter[0].transform.localEulerAngles.y, 2);
    }

    [Fact]
    public void A_release_with_the_skin_already_in_the_middle_ticks_and_the_row_stays()
    {
        using var f = OpenCarousel();
        var c = Carousel;
        // Out and back by the same amount: the row ends where it began.
        f.Host.Input.Press(Clear, f.Host.Frame + 1);
        f.Host.Input.Move(Clear + new Vector2(30f, 0f), f.Host.Frame + 2);
        f.Host.Step(2);
        var moved = Xs(c);
        for (int i = 0; i < c.listCharacter.Count; i++)
            c.MoveAndScale(c.listCharacter[i].transform, new Vector3(-(moved[i] - c.characterSpace * i), 0f, 0f));
        f.Host.Input.Release(Clear + new Vector2(30f, 0f), f.Host.Frame + 1);
        f.Host.Step(2);
        Assert.Single(Clips(f, "tick"));
        AssertCentredOn(c, 0);
    }

    [Theory]
    [InlineData(150, true, 50)]
    [InlineData(100, true, 0)]
    [InlineData(99, false, 99)]
    public void A_locked_skin_is_bought_when_the_coins_reach_its_price_and_offered_only_then(int coins, bool bought, int after)
    {
        using var f = OpenCarousel(coins: coins);
        var c = Carousel;
        f.Tap(KeyCode.RightArrow);
        f.Tap(KeyCode.RightArrow);
        f.Host.Step(12);
        AssertCentredOn(c, 2);
        var tennis = c.currentCharacter!;
        Assert.Equal("TENNIS", tennis.characterName);
        Assert.Equal(100, tennis.price);
        Assert.False(tennis.IsUnlocked);
        Assert.Equal("100", c.priceText.text);
        var tint = tennis.GetComponent<SkinGlobe>()!.surface.material.color;
        Assert.Equal(c.lockColor, tint);
        Assert.False(c.selectButon.activeSelf);
        Assert.Equal(bought, c.unlockButton.activeSelf);
        Assert.Equal(!bought, c.lockButton.activeSelf);

        if (bought)
            f.Click("unlockButton");
        else
            Assert.False(tennis.Unlock());
        f.Host.Step();

        Assert.Equal(after, CoinManager.Instance!.Coins);
        Assert.Equal(after, PlayerPrefs.GetInt(CoinManager.PPK));
        Assert.Equal(bought ? 1 : 0, PlayerPrefs.GetInt("TENNIS", 0));
        Assert.Equal(bought, tennis.IsUnlocked);
        Assert.Equal(bought ? Color.white : c.lockColor, tennis.GetComponent<SkinGlobe>()!.surface.material.color);
        Assert.Equal(bought, c.selectButon.activeSelf);
        Assert.False(c.unlockButton.activeSelf);
        Assert.Equal(bought ? 1 : 0, Clips(f, "unlock").Length);
        // A bought skin keeps showing its price.
        Assert.True(c.priceText.gameObject.activeSelf);
    }

    [Fact]
    public void The_selected_skin_is_worn_by_the_ball_in_this_game_and_the_next_and_keeps_its_own_colours_whatever_the_theme()
    {
        var dir = Directory.CreateTempSubdirectory("fairway-skins-");
        try
        {
            var stripe = GameArt.Shared.Skins.Stripe.Ball;
            using (var f = OpenCarousel(dataDir: dir))
            {
                // The plain ball takes the theme's tint.
                Assert.True(CharacterManager.Instance!.SelectedCharacter.takesThemeTint);
                f.Tap(KeyCode.RightArrow);
                f.Host.Step(12);
                f.Click("selectButon");
                f.Host.Step(2);
                Assert.Equal(MainScene.Name, f.Runtime.ActiveScene.name);
                Assert.Equal(1, CharacterManager.Instance!.CurrentCharacterIndex);
                AssertWorn(stripe);
            }
            using (var next = new GameFixture(dataDir: dir))
            {
                next.Host.Step(2);
                Assert.Equal("STRIPE", CharacterManager.Instance!.SelectedCharacter.Key);
                AssertWorn(stripe);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }

        static void AssertWorn(Sprite skin)
        {
            var ball = GameObject.FindWithTag("Player")!.GetComponent<SpriteRenderer>()!;
            Assert.Same(skin, ball.sprite);
            Assert.Equal(Color.white, ball.color);
            // The marker shown while the ball is out of sight shows the same ball.
            Assert.Same(skin, ball.GetComponent<BallSkin>()!.marker!.sprite);
        }
    }

    [Fact]
    public void The_plain_ball_wears_the_tint_of_the_theme_it_is_played_in()
    {
        using var f = new GameFixture();
        f.Host.Step(2);
        var generator = EngineObject.FindObjectOfType<BackgroundGenerator>()!;
        var ball = GameObject.FindWithTag("Player")!.GetComponent<SpriteRenderer>()!;
        Assert.Same(GameArt.Shared.Skins.Classic.Ball, ball.sprite);
        Assert.Equal(generator.backgr[generator.rand].ballColor, ball.color);
    }
}
