/*
 * Takes whole games through recording, keeping, reading back and replaying, and compares what was
 * played with what the replay gives. Launches within a test share one temporary data folder, so a
 * second GameFixture acts as the next run of the program and finds the file the first one kept.
 * Figures turns a game's outcome into text, and the replay has to give the same text. The kept
 * file is read on a worker, so a test goes through UntilRead or WaitForTheRecording before it uses
 * Recording or the watch button. Further tests damage the file, change settings midway, or watch
 * with ads and awards due.
 */
using System.Security.Cryptography;
using System.Text;
using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Game.Autoplay;
using Fairway.Game.Replay;
using Microsoft.Data.Sqlite;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>
/// The best game's recording: every game is recorded as it is played, the best is kept whole in
/// the data folder, "Watch best" plays it back to the same holes, and watching leaves every
/// stored value as it was.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class BestGameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case starts with an empty folder of
    /// its own.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("fairway-bestgame-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// The tests also look for this name with ".part" added: no such file may remain beside it once
    /// a game is kept or dropped.
    /// </summary>
    private string KeptFile => Path.Combine(_dir.FullName, BestGame.FileName);

    // Six strokes and none added: the autoplayer's game ends after six shots, most of them sunk.
    private static void Short(GameManager gm)
    {
        gm.numberOfStroke = 6;
        gm.strokeAdd = 0;
    }

    /// <summary>
    /// A tune passed in takes the place of Short altogether, so a test that only stills the wind
    /// plays with the game's own stroke count.
    /// </summary>
    private GameFixture Launch(int seed, Action<GameManager>? tune = null)
        => new(seed: seed, skipStart: false, dataDir: _dir, tune: tune ?? Short);

    /// <summary>A window's frames are never quite alike: 1/30 s give or take a few milliseconds.</summary>
    private static float Jittered(int frame) => 1f / 30f + 0.004f * MathF.Sin(frame * 1.7f);

    /// <summary>
    /// The frame lengths come from the frame number, about 29 to 37 ms, so they vary within a run
    /// but are the same each time the test runs. The condition is asked before each frame, and one
    /// already met runs none.
    /// </summary>
    private static void RunJittered(GameFixture f, Func<bool> until, int maxFrames = 20_000)
    {
        for (int i = 0; i < maxFrames && !until(); i++)
            f.Runtime.RunFrame(Jittered(f.Host.Frame));
        Assert.True(until(), "the game did not get there");
        Assert.Equal(0, f.Runtime.ErrorCount);
    }

    /// <summary>The figures of the game played: holes, shots and where the ball ended, to the bit.</summary>
    private static string Figures(GameFixture f, int holesBefore, int shotsBefore)
        => $"score {f.Score.Score} holes {f.Run.Stats.HolesSunk - holesBefore} shots {f.Run.Stats.Shots - shotsBefore} " +
           $"ball {f.BallPosition.x:R},{f.BallPosition.y:R} distance {f.Origin.distance:R}";

    /// <summary>
    /// The ways into a game, which the recording tells apart: only FromTheStartScreen leaves
    /// BeganAtOnce false, and only DailyCourse sets Daily.
    /// </summary>
    public enum Start { FromTheStartScreen, PlayAgain, DailyCourse }

    /// <summary>Plays a whole game the way a person does, with the autoplayer's presses and drags through the engine's input.</summary>
    private string PlayAGame(Start start)
    {
        using var f = Launch(seed: 7);
        // The click comes after 47 uneven frames, so the game doesn't begin at frame 0 or on a
        // round clock.
        RunJittered(f, () => f.Host.Frame >= 47);
        switch (start)
        {
            case Start.FromTheStartScreen:
                f.Click("playBtn");
                break;
            case Start.PlayAgain:
                f.Click("playBtn");
                f.Game.GameOver();                                  // a game of no holes is kept by nobody
                f.Host.Step(40);
                f.Click("restartBtn");
                // The condition reads f.Game afresh each frame, because a restart can put a new
                // GameManager in its place.
                RunJittered(f, () => f.Game.GameState == GameState.Playing);
                break;
            case Start.DailyCourse:
                f.Click("dailyBtn");
                break;
        }
        // The run's totals go on from game to game, so they are noted here and Figures subtracts
        // them to count this game alone.
        int holes = f.Run.Stats.HolesSunk, shots = f.Run.Stats.Shots;
        f.Runtime.Input.Source = new AutoplayInput(f.Run.Stats, f.Host.Input, planOffThread: false);
        RunJittered(f, () => f.Game.GameState == GameState.GameOver);
        // Read as soon as the game is over, while the score and ball stand as it ended; the five
        // frames after it leave time for the file to be put in place.
        string figures = Figures(f, holes, shots);
        f.Host.Step(5);
        Assert.True(File.Exists(KeptFile), figures);
        Assert.False(File.Exists(KeptFile + ".part"));
        return figures;
    }

    /// <summary>
    /// Until the kept recording, read on a worker, is taken in: each round waits for the worker's
    /// result itself, however long a busy machine takes over it, then lets a frame take it in.
    /// </summary>
    private static bool UntilRead(GameFixture f, Func<bool> done)
    {
        for (int round = 0; round < 10 && !done(); round++)
        {
            // A finished read shows in Recording only after a frame has run, hence the step that
            // follows. The method gives false when a wait runs out after two minutes, or when ten
            // rounds pass without the condition being met.
            if (!f.Run.BestGame.WaitForRead(TimeSpan.FromMinutes(2)))
                return false;
            f.Host.Step();
        }
        return done();
    }

    private static void WaitForTheRecording(GameFixture f)
    {
        Assert.True(UntilRead(f, () => f.Run.BestGame.Recording is not null), "the kept game was not offered");
        // The button comes up some frames after Recording is set, and the callers click it next.
        f.Host.Step(10);
        Assert.True(Fader.IsShown(EngineObject.FindObjectOfType<UIManager>()!.watchBestBtn));
    }

    [Theory]
    [InlineData(Start.FromTheStartScreen)]
    [InlineData(Start.PlayAgain)]
    [InlineData(Start.DailyCourse)]
    public void The_kept_game_plays_back_to_the_same_holes_shots_and_last_ball_whatever_the_hosts_clock(Start start)
    {
        string played = PlayAGame(start);
        // At least one hole has to be sunk, so that the comparison covers more than missed shots.
        Assert.DoesNotContain("score 0 ", played);

        // Another seed than the 7 played with, so a matching replay can't come from both runs
        // having drawn the same course.
        using var f = Launch(seed: 99);
        WaitForTheRecording(f);
        var kept = f.Run.BestGame.Recording!;
        Assert.Equal(start == Start.FromTheStartScreen, !kept.BeganAtOnce);
        Assert.Equal(start == Start.DailyCourse, kept.Daily is not null);
        f.Click("watchBestBtn");
        f.Host.Step();
        Assert.NotNull(f.Run.Watching);
        // Noted once the replay is on, so that Figures counts its holes and shots alone.
        int holes = f.Run.Stats.HolesSunk, shots = f.Run.Stats.Shots;
        // Twice the frame rate of the recording: each frame still runs with its recorded length.
        for (int i = 0; i < 20_000 && f.Run.Watching is { Ended: false }; i++)
            f.Runtime.RunFrame(1f / 60f);
        // The loop also stops after 20,000 frames or when Watching turns null, so the replay must
        // be seen to have reached its own end.
        Assert.True(f.Run.Watching is { Ended: true });
        Assert.Equal(played, Figures(f, holes, shots));
        // The log is searched too, since a replay could leave the recorded course on the way and
        // still arrive at the same figures.
        Assert.DoesNotContain(f.Runtime.Log.Entries, e => e.Message.Contains("did not play as recorded"));
        Assert.Equal(0, f.Runtime.ErrorCount);
    }

    [Fact]
    public void A_game_paused_on_the_way_plays_back_as_it_was_played_without_the_pauses()
    {
        string played;
        int pauses = 0;
        using (var f = Launch(seed: 7))
        {
            RunJittered(f, () => f.Host.Frame >= 47);
            f.Click("playBtn");
            // Starting lastPause at the present frame puts the first pause more than 150 frames
            // into the game.
            int holes = f.Run.Stats.HolesSunk, shots = f.Run.Stats.Shots, lastPause = f.Host.Frame;
            f.Runtime.Input.Source = new AutoplayInput(f.Run.Stats, f.Host.Input, planOffThread: false);
            for (int i = 0; i < 20_000 && f.Game.GameState != GameState.GameOver; i++)
            {
                // Now and then while the ball flies: paused by P (the autoplayer's window never
                // loses the focus), the keys pressed meanwhile (none that presses the card's
                // Resume), then resumed by P.
                if (f.Host.Frame - lastPause > 150 && f.Game.GameState == GameState.Playing && f.BallBody.velocity.magnitude > 1f)
                {
                    // Counted from the present frame: P at 1 pauses, Left is held from 4 to 30, W
                    // is tapped at 8, and P at 40 resumes. Left goes up before the resume, so no
                    // key is still down when play goes on.
                    f.Host.Input.TapKey(KeyCode.P, f.Host.Frame + 1);
                    f.Host.Input.KeyDown(KeyCode.LeftArrow, f.Host.Frame + 4);
                    f.Host.Input.TapKey(KeyCode.W, f.Host.Frame + 8);
                    f.Host.Input.KeyUp(KeyCode.LeftArrow, f.Host.Frame + 30);
                    f.Host.Input.TapKey(KeyCode.P, f.Host.Frame + 40);
                    // Five frames beyond the second P, so that the game is playing again when it
                    // is checked.
                    int until = f.Host.Frame + 45;
                    RunJittered(f, () => f.Host.Frame >= until);
                    Assert.True(GameState.Playing == f.Game.GameState, $"pause {pauses}: {f.Game.GameState} at {f.Host.Frame}, {f.Run.Stats.PausedSeconds} s");
                    pauses++;
                    lastPause = f.Host.Frame;
                }
                f.Runtime.RunFrame(Jittered(f.Host.Frame));
            }
            Assert.Equal(GameState.GameOver, f.Game.GameState);
            Assert.True(pauses >= 2, $"{pauses} pauses");
            // A pause lasts 39 frames of about 1/30 s, some 1.3 s, so more than one second for
            // each must have been counted.
            Assert.True(f.Run.Stats.PausedSeconds > 1.0 * pauses, $"{f.Run.Stats.PausedSeconds} s paused");
            played = Figures(f, holes, shots);
            f.Host.Step(5);
            Assert.True(File.Exists(KeptFile), played);
        }
        Assert.DoesNotContain("score 0 ", played);

        using var g = Launch(seed: 99);
        WaitForTheRecording(g);
        g.Click("watchBestBtn");
        g.Host.Step();
        int h = g.Run.Stats.HolesSunk, s = g.Run.Stats.Shots;
        // Nothing pauses the replay: not P in its recorded keys, not the window losing the focus.
        g.Host.Input.SetFocus(false, g.Host.Frame + 30);
        g.Host.Input.TapKey(KeyCode.P, g.Host.Frame + 40);
        for (int i = 0; i < 20_000 && g.Run.Watching is { Ended: false }; i++)
        {
            g.Runtime.RunFrame(1f / 30f);
            // Asked after each frame, because a pause that came and went would leave no mark on
            // the final figures.
            Assert.NotEqual(GameState.Paused, g.Game.GameState);
            Assert.False(Fader.IsShown(EngineObject.FindObjectOfType<UIManager>()!.pauseBtn));
        }
        Assert.True(g.Run.Watching is { Ended: true });
        Assert.Equal(played, Figures(g, h, s));
        Assert.DoesNotContain(g.Runtime.Log.Entries, e => e.Message.Contains("did not play as recorded"));
    }

    [Fact]
    public void A_game_played_with_keys_the_player_bound_plays_back_with_them_though_they_were_changed_since()
    {
        string played;
        using (var f = Launch(seed: 7))
        {
            // Shoot on K, turn left on J, at 125 %: the first shot is the keys', the rest the autoplayer's drags.
            f.Run.Controls.BindKey(ControlAction.Shoot, 0, KeyCode.K);
            f.Run.Controls.BindKey(ControlAction.AimLeft, 0, KeyCode.J);
            f.Run.Access.SetUiScale(125);
            RunJittered(f, () => f.Host.Frame >= 47);
            f.Click("playBtn");
            int holes = f.Run.Stats.HolesSunk, shots = f.Run.Stats.Shots;
            // The keys below need a ball that is ready: it may be dragged and hit, and the camera
            // has come to rest.
            RunJittered(f, () => f.Ball.canDrag && f.Ball.canHit && !f.CameraMover.isMoving && f.Host.Frame > 100);
            // Two taps of K make one stroke: the first begins the aim and the second shoots. J,
            // held from frame 3 to 20 between them, turns the aim.
            f.Host.Input.TapKey(KeyCode.K, f.Host.Frame + 1);
            f.Host.Input.KeyDown(KeyCode.J, f.Host.Frame + 3);
            f.Host.Input.KeyUp(KeyCode.J, f.Host.Frame + 20);
            f.Host.Input.TapKey(KeyCode.K, f.Host.Frame + 24);
            // The pad's B on the way: the question, answered "No" by B again; the replay plays neither.
            f.Host.Input.TapPadButton(GamepadButton.East, f.Host.Frame + 26);
            f.Host.Input.TapPadButton(GamepadButton.East, f.Host.Frame + 30);
            // The question is looked at on frame 29, between the first B at 26 and the second at
            // 30, and its answer on frame 34.
            int asked = f.Host.Frame + 29, until = f.Host.Frame + 34;
            RunJittered(f, () => f.Host.Frame >= asked);
            var question = Assert.Single(f.Platform.Dialogs.Open);
            RunJittered(f, () => f.Host.Frame >= until);
            // Answer is the button's index, counted from 0: Yes is 0 and No is 1.
            Assert.Equal(1, question.Answer);
            Assert.Equal(shots + 1, f.Run.Stats.Shots);
            f.Runtime.Input.Source = new AutoplayInput(f.Run.Stats, f.Host.Input, planOffThread: false);
            RunJittered(f, () => f.Game.GameState == GameState.GameOver);
            played = Figures(f, holes, shots);
            f.Host.Step(5);
            Assert.True(File.Exists(KeptFile), played);
        }
        Assert.DoesNotContain("score 0 ", played);

        // The next run has the game's own keys and size again: K and J do nothing there, yet the replay plays as played.
        using var g = Launch(seed: 99);
        // Both runs use the same data folder, so the keys and size set by the first are put back
        // here and not taken to be gone.
        g.Run.Controls.ResetToDefaults();
        g.Run.Access.SetUiScale(100);
        WaitForTheRecording(g);
        // The recording carries the keys and size it was played with, which now differ from the
        // player's own.
        Assert.Equal(KeyCode.K, g.Run.BestGame.Recording!.Controls.Key(ControlAction.Shoot, 0));
        Assert.Equal(125, g.Run.BestGame.Recording.UiScale);
        g.Click("watchBestBtn");
        g.Host.Step();
        // The setting is a percentage and Scale a factor: 125 becomes 1.25 while the replay is on,
        // though the player's setting is 100.
        Assert.Equal(1.25f, g.Runtime.UI.Scale);
        int h = g.Run.Stats.HolesSunk, s = g.Run.Stats.Shots;
        for (int i = 0; i < 20_000 && g.Run.Watching is { Ended: false }; i++)
        {
            g.Runtime.RunFrame(1f / 30f);
            Assert.Empty(g.Platform.Dialogs.Open);
        }
        Assert.True(g.Run.Watching is { Ended: true });
        Assert.Equal(played, Figures(g, h, s));
        Assert.DoesNotContain(g.Runtime.Log.Entries, e => e.Message.Contains("did not play as recorded"));
        // The replay ends on its own card; its Back brings the start screen, and the player's own settings, back.
        g.Host.StepSeconds(2f);
        g.Click("replayBackBtn");
        g.Host.Step(3);
        Assert.Null(g.Run.Watching);
        Assert.Equal(1f, g.Runtime.UI.Scale);              // the player's own size again
        Assert.True(g.Run.PlayControls.IsDefault);
    }

    [Theory]
    [InlineData("a key bound")]
    [InlineData("the UI scale")]
    public void A_game_whose_keys_or_UI_scale_changed_on_the_way_is_not_kept_for_it_could_not_play_back_alike(string change)
    {
        using var f = Launch(seed: 7);
        RunJittered(f, () => f.Host.Frame >= 47);
        f.Click("playBtn");
        RunJittered(f, () => f.Host.Frame >= 120);
        // Shows that recording was under way before the change; without this, the missing file at
        // the end could mean that nothing had been recorded at all.
        Assert.True(EngineObject.FindObjectOfType<GameRecorder>()!.FramesRecorded > 0);
        if (change == "a key bound")
            f.Run.Controls.BindKey(ControlAction.Shoot, 1, KeyCode.K);
        else
            f.Run.Access.SetUiScale(150);
        f.Runtime.Input.Source = new AutoplayInput(f.Run.Stats, f.Host.Input, planOffThread: false);
        RunJittered(f, () => f.Game.GameState == GameState.GameOver);
        f.Host.Step(5);
        // With a hole sunk and no earlier game kept, this one would have been kept but for the
        // change.
        Assert.True(f.Score.Score > 0);
        Assert.False(File.Exists(KeptFile));
        Assert.False(File.Exists(KeptFile + ".part"));
        Assert.Contains(f.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("changed during this game"));
    }

    [Fact]
    public void Only_a_game_that_beats_the_kept_one_takes_its_place_and_nothing_is_left_beside_it()
    {
        using var f = Launch(seed: 3, gm => gm.minWindForce = gm.maxWindForce = 0f);
        // Four game overs in a row: no ad and no rating card between them.
        AdDisplayer.Instance!.showInterstitialAd = false;
        PlayerPrefs.SetInt(RatingRequester.LAST_REQUEST_GAMES_PLAYED_PPK, 1000);
        f.Host.Step(5);
        f.Click("playBtn");
        Sink(f, 2);
        f.Game.GameOver();
        f.Host.Step(3);
        // Held as bytes, so that even a rewrite by a game of the same score would show.
        byte[] kept = File.ReadAllBytes(KeptFile);
        Assert.True(UntilRead(f, () => f.Run.BestGame.Recording is not null));
        Assert.Equal((2, 2), (f.Run.BestGame.Recording!.Score, f.Run.BestGame.Recording.Holes));

        foreach (int holes in new[] { 1, 2 })                   // worse, then as good: the first stays
        {
            PlayAgain(f);
            Sink(f, holes);
            f.Game.GameOver();
            f.Host.Step(3);
            Assert.Equal(kept, File.ReadAllBytes(KeptFile));
            Assert.False(File.Exists(KeptFile + ".part"));
        }

        PlayAgain(f);
        Sink(f, 3);
        f.Game.GameOver();
        // Asks for the score of 3, because Recording may still hold the earlier game of 2 until
        // the new file has been read.
        Assert.True(UntilRead(f, () => f.Run.BestGame.Recording is { Score: 3 }));
        // This game came from Play again, not from the start screen.
        Assert.True(f.Run.BestGame.Recording!.BeganAtOnce);
        Assert.False(File.Exists(KeptFile + ".part"));
    }

    private static void PlayAgain(GameFixture f)
    {
        // Gives the game-over screen time to bring up its restart button before the click.
        f.Host.Step(40);
        f.Click("restartBtn");
        // The message tells the prompts and ads shown, since either could have come between the
        // click and the new game.
        Assert.True(f.Host.StepUntil(() => f.Game.GameState == GameState.Playing, 30), $"Play again did not play: {f.Platform.StoreReview.PromptsShown} prompts, {f.Platform.Advertising.Shown}");
    }

    [Fact]
    public void A_kept_game_lower_than_the_best_is_offered_and_played_as_what_it_is_not_as_the_best()
    {
        using (var first = Launch(seed: 3, gm => gm.minWindForce = gm.maxWindForce = 0f))
        {
            first.Host.Step(5);
            first.Click("playBtn");
            Sink(first, 1);
            first.Game.GameOver();
            first.Host.Step(3);
        }
        // A later run reached a best of 3 and was killed before its game ended: the best stayed, its game did not.
        using (var store = SqlitePrefsStore.Open(Path.Combine(_dir.FullName, "prefs.db"), new Log(null, null, () => (0, 0))))
            store.SetString(ScoreManager.BestScoreKey, "3");

        // The stored best is now 3 while the kept game has 1 hole, so the button may not call that
        // game the best.
        using var f = Launch(seed: 3);
        WaitForTheRecording(f);
        var caption = GameObject.Find("watchBestCaption")!.GetComponent<Text>()!;
        Assert.Equal(("WATCH REPLAY", "1 HOLE"), (caption.text, GameObject.Find("watchBestText")!.GetComponent<Text>()!.text));
        f.Click("watchBestBtn");
        f.Host.Step(3);
        Assert.StartsWith("REPLAY OF A GAME KEPT \u00b7 1 HOLE", GameObject.Find("replayText")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Waits for an allowed shot before each sinking and once more at the end, so that the last
    /// hole is dealt with before the caller ends the game.
    /// </summary>
    private static void Sink(GameFixture f, int holes)
    {
        for (int i = 0; i < holes; i++)
        {
            Assert.True(f.StepUntilShotAllowed());
            f.SinkBall();
        }
        Assert.True(f.StepUntilShotAllowed());
    }

    /// <summary>A recording's text with a new check sum, as a program other than ours could write it.</summary>
    private static string Resealed(string text)
    {
        // The closing line holds the SHA-256, in lower-case hex, of the UTF-8 text before it. The
        // last "end " is looked for, as the letters may also occur further up. A resealed file
        // passes the sum check, so its refusal has to come from its content.
        string body = text[..text.LastIndexOf("end ", StringComparison.Ordinal)];
        return body + "end " + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body))) + "\n";
    }

    /// <summary>
    /// The version, whole-run and settings cases are resealed and so reach the checks on content; a
    /// cut or a changed byte is left without a fitting sum.
    /// </summary>
    public static TheoryData<string> Damage => new()
    {
        "cut short", "a changed byte", "another game version", "a whole run's recording", "unreadable settings", "not a recording", "empty", "a folder",
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_recording_is_refused_with_a_warning_and_the_next_best_game_replaces_it(string damage)
    {
        using (var first = Launch(seed: 3, gm => gm.minWindForce = gm.maxWindForce = 0f))
        {
            first.Host.Step(5);
            first.Click("playBtn");
            Sink(first, 1);
            first.Game.GameOver();
            first.Host.Step(3);
        }
        string good = File.ReadAllText(KeptFile);
        switch (damage)
        {
            case "cut short":
                // The second half goes, and the closing sum with it.
                File.WriteAllText(KeptFile, good[..(good.Length / 2)]);
                break;
            case "a changed byte":
                // Finds the first line that begins with 3d and turns its d into e: the length
                // stays the same, one character differs, and the sum no longer fits.
                int at = good.IndexOf("\n3d", StringComparison.Ordinal) + 2;
                File.WriteAllText(KeptFile, good[..at] + "e" + good[(at + 1)..]);
                break;
            case "another game version":
                // The pattern takes the game line whatever version it names, so the test needn't
                // know the current one.
                File.WriteAllText(KeptFile, Resealed(System.Text.RegularExpressions.Regex.Replace(good, "\ngame [^\n]+\n", "\ngame 0.0.1\n")));
                break;
            case "a whole run's recording":
                // Without its kind line the file no longer says that it is a best game.
                File.WriteAllText(KeptFile, Resealed(good.Replace("set kind best-game\n", "set seed 3\n")));
                break;
            case "unreadable settings":
                File.WriteAllText(KeptFile, Resealed(System.Text.RegularExpressions.Regex.Replace(good, "\nset began [^\n]+\n", "\nset began lots of wind\n")));
                break;
            case "not a recording":
                File.WriteAllText(KeptFile, "PNG pretending\u0000\u0001 to be a game\n");
                break;
            case "empty":
                File.WriteAllText(KeptFile, "");
                break;
            case "a folder":
                // A folder under the file's name can be neither read nor written as a file, so
                // this case also shows that a game which can't be kept still plays to its end
                // without an error.
                File.Delete(KeptFile);
                Directory.CreateDirectory(KeptFile);
                break;
        }

        using var f = Launch(seed: 3, gm => gm.minWindForce = gm.maxWindForce = 0f);
        f.Host.Step(20);
        Assert.True(f.Run.BestGame.WaitForRead(TimeSpan.FromMinutes(2)), "the kept recording was never read");
        Assert.True(UntilRead(f, () => f.Runtime.Log.Entries.Any(e => e.Message.Contains(BestGame.FileName))), "no warning named the recording");
        // Recording is null before a read as well as after a refusal, so this says something only
        // because the read and its warning were waited for above.
        Assert.Null(f.Run.BestGame.Recording);
        Assert.False(Fader.IsShown(EngineObject.FindObjectOfType<UIManager>()!.watchBestBtn));
        // The refusal is told a single time, not again on later frames.
        Assert.Single(f.Runtime.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(BestGame.FileName));

        f.Click("playBtn");
        Sink(f, 1);
        f.Game.GameOver();
        f.Host.Step(3);
        Assert.Equal(0, f.Runtime.ErrorCount);
        if (damage == "a folder")
        {
            Assert.True(Directory.Exists(KeptFile));
            Assert.Contains(f.Runtime.Log.Entries, e => e.Message.Contains("cannot be recorded") || e.Message.Contains("cannot be kept"));
        }
        else
        {
            // The refused file came from a game of one hole, and one hole doesn't beat one: the
            // new game is kept because a refused recording doesn't count as a rival.
            Assert.True(UntilRead(f, () => f.Run.BestGame.Recording is { Score: 1 }));
        }
    }

    /// <summary>
    /// Puts the player's figures and the counters of ads, prompts and notices into one string, so
    /// that a failed comparison shows at once which of them moved.
    /// </summary>
    private static string Held(GameFixture f)
        => $"coins {CoinManager.Instance!.Coins} best {f.Score.HighScore} games {f.Run.Stats.GamesPlayed} holes {f.Run.Stats.HolesSunk} shots {f.Run.Stats.Shots} " +
           $"ads {f.Platform.Advertising.Shown} prompts {f.Platform.StoreReview.PromptsShown} adGames {AdDisplayer.gameCount} " +
           $"daily {f.Run.Daily.LastGameWasDaily} notices {Notices()}";

    /// <summary>
    /// Counts the overlay layer's direct children named Notice; when there is no such layer, the
    /// count is 0.
    /// </summary>
    private static int Notices()
        => GameObject.Find("PlatformOverlays") is { } layer
            ? Enumerable.Range(0, layer.transform.childCount).Count(i => layer.transform.GetChild(i).name == "Notice")
            : 0;

    /// <summary>
    /// The ground's outline, the wind and the theme, with floats printed in full, so that a course
    /// drawn anew can't pass for the same one.
    /// </summary>
    private static string Course(GameFixture f)
        => string.Join(" ", f.CurrentGround.pCollider.points.Select(p => $"{p.x:R},{p.y:R}")) + $" wind {f.Game.windForce:R} {f.Run.ChosenTheme}";

    [Fact]
    public void Watching_changes_no_stored_value_shows_no_ad_prompt_or_award_and_ends_on_the_start_screen_as_it_was()
    {
        // The kept game is a daily one, so a replay taken for real play could also show in the
        // daily part of Held.
        PlayAGame(Start.DailyCourse);
        byte[] kept = File.ReadAllBytes(KeptFile);

        using var f = Launch(seed: 12);
        // Everything is due: an interstitial at the next game over, a rating prompt, an award at the next hole.
        PlayerPrefs.SetInt(RatingRequester.GAMES_PLAYED_PPK, 11);
        PlayerPrefs.SetString(AchievementUnlocker.LevelKey, "24");
        PlayerPrefs.SetInt(CoinManager.PPK, 30);
        CoinManager.Instance!.Reset();
        AdDisplayer.gameCount = 2;
        WaitForTheRecording(f);
        f.Host.Step(60);                                        // the ads are ready
        // Taken after the values above are set and the ads are ready, so that only what watching
        // does can make a difference.
        string stored = PrefsOnDisk.Dump(f), held = Held(f), startScreen = Course(f);

        f.Click("watchBestBtn");
        f.Host.Step(30);
        // The watcher's presses and keys reach nothing: not the game, not a button.
        f.Host.Input.Press(new Vector2(640f, 200f), f.Host.Frame + 1);
        f.Host.Input.Move(new Vector2(900f, 100f), f.Host.Frame + 3);
        f.Host.Input.Release(new Vector2(900f, 100f), f.Host.Frame + 5);
        f.Host.Input.TapKey(KeyCode.Space);
        Assert.True(f.Host.StepUntil(() => f.Run.Watching is { Ended: true }, 20_000));
        // The drag and the Space sent above left no mark: the score comes out as recorded.
        Assert.Equal(f.Run.BestGame.Recording!.Score, f.Score.Score);
        f.Host.Step(45);
        // The replay ends on its own card, whose one button answers: nothing of the game-over screen shows.
        var ui = EngineObject.FindObjectOfType<UIManager>()!;
        Assert.True(Fader.IsShown(ui.replayEndCard));
        Assert.False(Fader.IsShown(ui.gameOverPanel) || Fader.IsShown(ui.shareUI) || Fader.IsShown(ui.menuButtons) || Fader.IsShown(ui.restartBtn));
        var shown = ViewBoxes.Shown(f.Runtime);
        Assert.Contains(shown, n => n.Text == "END OF REPLAY");
        Assert.Equal(["replayBackBtn"], shown.Where(n => n.Button).Select(n => n.Name));
        f.Host.Step(300);
        Assert.NotNull(f.Run.Watching);                         // it waits for the player
        f.Click("replayBackBtn");
        Assert.True(f.Host.StepUntil(() => f.Run.Watching is null, 30));
        f.Host.Step(5);

        Assert.Equal((GameState.Prepare, ScenePlan.Kind.Normal, false), (f.Game.GameState, f.Run.Scene.Current, f.Run.Sandbox.IsActive));
        Assert.Equal(startScreen, Course(f));
        Assert.Equal(stored, PrefsOnDisk.Dump(f));
        Assert.Equal(held, Held(f));
        Assert.Equal(kept, File.ReadAllBytes(KeptFile));
        Assert.True(f.Runtime.Input.PointerReachesUI);
        // No frame length is imposed any more, so the clock is the host's again.
        Assert.Null(f.Runtime.FrameLength);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("pad B")]
    public void Escape_ends_the_replay_at_once_without_asking_to_exit_and_the_start_screen_plays_as_before(string back)
    {
        PlayAGame(Start.FromTheStartScreen);
        using var f = Launch(seed: 12);
        WaitForTheRecording(f);
        string startScreen = Course(f);
        f.Click("watchBestBtn");
        // Ninety frames in, the replay is still on, so the key cuts it short.
        f.Host.Step(90);
        Assert.NotNull(f.Run.Watching);
        if (back == "pad B")
            f.Host.Input.TapPadButton(GamepadButton.East);
        else
            f.Tap(KeyCode.Escape);
        f.Host.Step(3);
        Assert.Null(f.Run.Watching);
        // In a game the same key opens the exit question; here it may only end the replay.
        Assert.Empty(f.Platform.Dialogs.Open);
        Assert.Equal((GameState.Prepare, startScreen), (f.Game.GameState, Course(f)));

        // The start screen is the player's again: Play plays, and the game is recorded.
        f.Click("playBtn");
        f.Host.Step(2);
        Assert.Equal(GameState.Playing, f.Game.GameState);
        Assert.True(f.Host.StepUntil(() => EngineObject.FindObjectOfType<GameRecorder>()!.FramesRecorded > 0, 5));
    }
}
