using Fairway.Engine;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>Escape is the back key: it asks before the game quits, and while the dialog is open the game beneath gets no input.</summary>
[Collection(GameCollection.Name)]
public sealed class BackButtonTests
{
    [Fact]
    public void Escape_asks_before_quitting_and_No_or_Escape_again_goes_back_to_the_game()
    {
        using var f = new GameFixture();
        f.Host.Step();
        f.Host.Input.KeyDown(KeyCode.Escape);
        f.Host.Step(5);
        Assert.Empty(f.Platform.Dialogs.Open);                   // held: nothing until it is released

        f.Host.Input.KeyUp(KeyCode.Escape);
        f.Host.Step();
        var first = Assert.Single(f.Platform.Dialogs.Open);
        Assert.Equal(("Exit Game", "Are you sure you want to exit?"), (first.Title, first.Message));
        Assert.Equal(new[] { "Yes", "No" }, first.Buttons);

        f.Tap(KeyCode.Escape);                                    // Escape answers the dialog: "No"
        Assert.Equal(1, first.Answer);
        Assert.Empty(f.Platform.Dialogs.Open);

        f.Tap(KeyCode.Escape);                                    // each release asks anew
        var second = Assert.Single(f.Platform.Dialogs.Open);
        Assert.NotSame(first, second);
        f.Click("AlertButton1");
        Assert.Equal(1, second.Answer);
        Assert.False(f.Runtime.App.QuitRequested);
    }

    [Fact]
    public void Yes_quits_after_the_frame_and_the_preferences_are_saved_on_the_way_out()
    {
        var dir = Directory.CreateTempSubdirectory("fairway-quit-");
        try
        {
            using (var f = new GameFixture(dataDir: dir))
            {
                f.Host.Step();
                CoinManager.Instance!.AddCoins(15);
                f.Tap(KeyCode.Escape);
                f.Click("AlertButton0");
                Assert.True(f.Runtime.App.QuitRequested);
                var stats = Fairway.Engine.Hosting.FrameLoop.Run(f.Runtime, f.Host.Pacer, 100);
                Assert.Equal(0, stats.Frames);                    // the loop ends at once
            }
            using var g = new GameFixture(dataDir: dir);
            g.Host.Step();
            Assert.Equal(15, CoinManager.Instance!.Coins);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void While_the_dialog_is_open_presses_and_keys_never_reach_the_game_not_even_a_drag_it_interrupted()
    {
        using var f = new GameFixture();
        Assert.True(f.StepUntilShotAllowed());
        int strokes = f.Ball.hitcount;

        // A drag is under way when the dialog opens; its release lands while the dialog is up.
        Vector2 from = GameFixture.ToScreen(f.BallPosition);
        int start = f.Host.Frame + 1;
        f.Host.Input.Press(from, start);
        f.Host.Input.Move(from + new Vector2(-120f, -60f), start + 1);
        f.Host.Input.KeyDown(KeyCode.Escape, start + 1);
        f.Host.Input.KeyUp(KeyCode.Escape, start + 2);
        f.Host.Input.Release(from + new Vector2(-150f, -70f), start + 4);
        f.Host.Step(6);
        Assert.Single(f.Platform.Dialogs.Open);

        // A fresh drag over the dimmed course is the dialog's too.
        f.Host.Input.Drag(from, from + new Vector2(-150f, -70f), 4);
        f.Host.Step(8);
        Assert.Equal(strokes, f.Ball.hitcount);
        Assert.Single(f.Platform.Dialogs.Open);

        f.Click("AlertButton1");
        Assert.Empty(f.Platform.Dialogs.Open);
        f.Shoot(new Vector2(-8f, -4f));
        Assert.Equal(strokes - 1, f.Ball.hitcount);
    }
}
