/*
 * Drives the share panel and the recording behind it through a whole game run without a window,
 * from the settings that allow a clip or a still picture to the saved file, the upload and the
 * copied link. Lost plays a game to its end, Open hands the resulting pictures to the panel and
 * shows it, and Notices reads the messages on the view. Exports and uploads finish later than the
 * press that starts them, so the tests wait on a condition before they look at the outcome.
 * Uploads go to a loopback server whose canned answers decide success or failure.
 */
using Fairway.Engine;
using Fairway.Platform;
using Fairway.Platform.Tests;
using Tarvo;

namespace Fairway.Game.Tests;

/// <summary>The still picture and the clip of each game, and the share panel that shares them.</summary>
[Collection(GameCollection.Name)]
public sealed class SharingTests
{
    /// <summary>
    /// Looked up anew on each use, inactive objects included, because the panel is inactive while
    /// closed.
    /// </summary>
    private static ShareUIController Panel => EngineObject.FindObjectOfType<ShareUIController>(includeInactive: true)!;

    /// <summary>Opens the panel with the game's pictures, as the game-over screen does.</summary>
    private static ShareUIController Open(GameFixture f)
    {
        // The pictures are set before the panel is shown, so it opens with them in place. Either
        // may be null when no game has been lost, and the panel then has a notice to show instead.
        var panel = Panel;
        panel.ImgTex = ScreenshotSharer.Instance!.CapturedScreenshot;
        panel.AnimClip = ScreenshotSharer.Instance!.RecordedClip;
        Fader.Set(panel.gameObject, true);
        f.Host.Step(2);
        return panel;
    }

    /// <summary>The notices on the view now, as they read.</summary>
    private static List<string> Notices(GameFixture f)
    {
        var shown = new List<string>();
        var root = f.Platform.Overlays.Root;
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            // A notice that has been hidden or destroyed may still be among the children, so the
            // name alone is not enough.
            if (child.name == "Notice" && child.gameObject.activeSelf && !child.gameObject.IsDestroyed)
                shown.Add(child.Find("NoticeText")!.GetComponent<Text>()!.text);
        }
        return shown;
    }

    /// <summary>A game played for four seconds and lost: the clip is recorded and the still picture taken.</summary>
    private static GameFixture Lost(GiphyOptions? giphy = null)
    {
        var f = new GameFixture(giphy: giphy);
        // 120 steps are four seconds, so a step is 1/30 of a second. That is longer than the three
        // seconds a clip holds by default.
        f.Host.Step(120);
        f.Ball.Die();
        // The pictures are not ready at once when the ball dies; a few steps let the game over run
        // its course.
        f.Host.Step(3);
        return f;
    }

    /// <summary>
    /// [#AppName] loses its spaces but keeps other white space, so "Tee\tTime Golf" gives
    /// "#Tee\tTimeGolf". Placeholders are case-sensitive: [Score] stays as written.
    /// </summary>
    [Theory]
    [InlineData("Awesome! I've just scored [score] in [AppName]! [#AppName]", "My Game", "Awesome! I've just scored 12 in My Game! #MyGame")]
    [InlineData("Nothing to fill in", "My Game", "Nothing to fill in")]
    [InlineData("[#AppName] [AppName] [Score]", "Tee\tTime Golf", "#Tee\tTimeGolf Tee\tTime Golf [Score]")]
    public void The_share_message_takes_the_score_and_the_games_name(string template, string appName, string message)
    {
        using var f = new GameFixture();
        f.Host.Step();
        AppInfo.Instance!.APP_NAME = appName;
        ScreenshotSharer.Instance!.shareMessage = template;
        f.Score.AddScore(12);
        Assert.Equal(message, Panel.ConstructShareMessage());
    }

    /// <summary>
    /// The first value picks a case in the test's switch. "both" matches none and so runs with the
    /// settings as they are.
    /// </summary>
    public static TheoryData<string, bool, bool> Rules => new()
    {
        // what is set              clip   still picture
        { "both",                   true,  true },
        { "gif only",               true,  false },
        { "png only",               false, true },
        { "sharing off",            false, false },
        { "premium off",            false, false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_game_records_and_captures_only_what_is_allowed(string setting, bool clip, bool still)
    {
        // The start screen is kept so that the settings can be changed before StartGame, which is
        // where recording begins.
        using var f = new GameFixture(skipStart: false);
        f.Host.Step();
        var sharer = ScreenshotSharer.Instance!;
        switch (setting)
        {
            case "gif only": sharer.sharedImageFormat = ScreenshotSharer.SharedImageType.GIF; break;
            case "png only": sharer.sharedImageFormat = ScreenshotSharer.SharedImageType.PNG; break;
            case "sharing off": sharer.disableSharing = true; break;
            case "premium off": PremiumFeaturesManager.Instance!.enablePremiumFeatures = false; break;
        }
        f.Game.StartGame();
        f.Host.Step(45);
        // The pattern is false both when the camera has no recorder and when it has one that is
        // idle, so either counts as not recording.
        Assert.Equal(clip, Camera.main!.GetComponent<ClipRecorder>() is { IsRecording: true });
        f.Ball.Die();
        f.Host.Step(3);
        Assert.Equal(clip, sharer.RecordedClip is { FrameCount: > 0 });
        Assert.Equal(still, sharer.CapturedScreenshot is not null);
    }

    /// <summary>
    /// 2.5 goes down to 2 and 3.5 up to 4, the even neighbour each time. At 15 frames a second the
    /// recorder then holds 30 and 60 frames.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(3f, 3)]
    public void The_clip_length_is_rounded_to_whole_seconds_halves_to_even(float length, int seconds)
    {
        using var f = new GameFixture(skipStart: false);
        f.Host.Step();
        ScreenshotSharer.Instance!.gifLength = length;
        f.Game.StartGame();
        var recorder = Camera.main!.GetComponent<ClipRecorder>()!;
        Assert.Equal((seconds, 320, 180, 15 * seconds), (recorder.LengthSeconds, recorder.Width, recorder.Height, recorder.Capacity));
    }

    [Fact]
    public void Each_game_keeps_its_clip_until_the_next_game_over_and_the_next_game_gives_the_old_one_back()
    {
        using var f = Lost();
        var first = ScreenshotSharer.Instance!.RecordedClip!;
        // Four seconds would give 60 frames, but the recorder keeps 3 * 15 = 45.
        Assert.Equal(45, first.FrameCount);                       // the last three seconds at 15 a second
        var picture = ScreenshotSharer.Instance.CapturedScreenshot;
        Assert.Equal((1280, 720), (picture!.width, picture.height));

        f.Game.RestartGame(0f);
        f.Host.Step(3);
        // The restart releases the clip's frames, yet the property still refers to the released
        // clip until the next game over replaces it. Code that reads RecordedClip during a game
        // must allow for that.
        Assert.True(first.IsReleased);
        Assert.Same(first, ScreenshotSharer.Instance.RecordedClip);
        f.Host.Step(30);
        f.Ball.Die();
        f.Host.Step(3);
        Assert.NotSame(first, ScreenshotSharer.Instance.RecordedClip);
        Assert.Same(picture, ScreenshotSharer.Instance.CapturedScreenshot);   // one texture for every capture
    }

    [Fact]
    public void The_panel_opens_on_the_clip_and_shows_a_notice_where_a_picture_is_missing()
    {
        // No game is played, so both pictures are null when the panel opens.
        using var f = new GameFixture(skipStart: false);
        f.Host.Step();
        var panel = Open(f);
        Assert.Equal(ShareUIController.ImageFormat.GIF, panel.ImageType);
        Assert.True(panel.noClipMsg.activeSelf);
        Assert.True(panel.toolbar.activeSelf && !panel.statusbar.activeSelf && !panel.modal.activeSelf);
        panel.SwitchFormat();
        Assert.True(panel.noImageMsg.activeSelf);
        // The notice changes within SwitchFormat itself, while the button colours are read after a
        // further step.
        f.Host.Step();
        Assert.Equal(panel.buttonEnableColor, panel.pngButtonImage.color);
        Assert.Equal(panel.buttonDisableColor, panel.gifButtonImage.color);

        panel.Share();
        Assert.Contains(f.Runtime.Log.Entries, e => e.Message == "SharePNG failed: no captured screenshot.");
        panel.SwitchFormat();
        panel.Share();
        Assert.Contains(f.Runtime.Log.Entries, e => e.Message == "ShareGIF failed: nothing was recorded.");
        // A press with nothing to share is logged but not counted as a share, not even a failed
        // one.
        Assert.Empty(f.Run.Shares);
    }

    [Fact]
    public void The_picture_is_shared_as_a_PNG_with_its_message()
    {
        using var f = Lost();
        var panel = Open(f);
        // The panel opens on the clip, so one switch brings up the still picture.
        panel.SwitchFormat();
        Assert.True(panel.staticImage.gameObject.activeSelf && !panel.clipPlayer.activeSelf);
        panel.Share();
        var share = Assert.Single(f.Run.Shares);
        Assert.Equal("image", share.Kind);
        Assert.True(share.Succeeded);
        Assert.Equal(Path.Combine(f.DataDir.FullName, "pictures", "screenshot.png"), share.File);
        Assert.True(File.Exists(share.File));
        // Lost never takes a shot, hence the score of 0.
        Assert.StartsWith("Awesome! I've just scored 0 in Endless Fairway! #EndlessFairway", f.Runtime.Clipboard.GetText());
        Assert.Equal(["Saved to Pictures: screenshot.png  \u00b7  message copied"], Notices(f));

        // With no message to copy, the notice says nothing was: only the file's name, never its folder.
        f.Host.Step(200);
        f.Runtime.Clipboard.SetText("before");
        ScreenshotSharer.Instance!.shareMessage = "";
        panel.Share();
        // The first file is still in the folder, so the second gets a number instead of
        // overwriting it.
        Assert.Equal(["Saved to Pictures: screenshot-2.png"], Notices(f));
        Assert.Equal("before", f.Runtime.Clipboard.GetText());
    }

    [Fact]
    public void Without_an_upload_key_the_clip_is_saved_and_said_so_with_a_button_that_shows_its_folder()
    {
        using var f = Lost();
        // Lost was given no Giphy options, so there is no key, and sharing ends with the saved
        // file.
        Assert.False(f.Platform.GifUpload.HasApiKey);
        var panel = Open(f);
        Assert.False(panel.CanUpload);
        panel.Share();
        // The flag is up as soon as Share returns, but the file is written later, so the test
        // waits for the dialog.
        Assert.True(panel.isExportingGif);
        Assert.True(f.WaitFor(() => f.Platform.Dialogs.Open.Count > 0));
        var saved = f.Platform.Dialogs.Open.Single();
        Assert.Equal(("GIF Saved", "Saved to Pictures: animated_screenshot.gif"), (saved.Title, saved.Message));
        Assert.Equal(["Open folder", "OK"], saved.Buttons);
        Assert.False(f.Platform.GifUpload.IsUsingAPI);
        // The panel must be back in its resting state, toolbar shown and both flags down, or the
        // next press could not share.
        Assert.True(panel.toolbar.activeSelf && !panel.isExportingGif && !panel.isUploadingGif);
        Assert.DoesNotContain(f.Runtime.Log.Entries, e => e.Message.Contains("upload", StringComparison.OrdinalIgnoreCase));
        var share = Assert.Single(f.Run.Shares);
        Assert.Equal(("gif", true), (share.Kind, share.Succeeded));
        Assert.True(File.Exists(share.File));

        f.Click("AlertButton0");
        string pictures = Path.Combine(f.DataDir.FullName, "pictures");
        Assert.Equal([pictures], ((DesktopAppServices)f.Platform.App).Opened);

        // Another press says it again: the same file, nothing exported or uploaded anew.
        panel.Share();
        // No wait is needed this time, since the file exists already. Single also shows that the
        // click closed the first dialog.
        Assert.Equal("Saved to Pictures: animated_screenshot.gif", f.Platform.Dialogs.Open.Single().Message);
        Assert.Single(Directory.GetFiles(pictures, "*.gif"));
    }

    [Fact]
    public void The_panels_dialog_goes_with_its_game_and_an_export_ending_after_Play_again_says_nothing()
    {
        using var f = Lost();
        var panel = Open(f);
        panel.Share();
        Assert.True(f.WaitFor(() => f.Platform.Dialogs.Open.Count > 0));
        Assert.Equal("GIF Saved", f.Platform.Dialogs.Open.Single().Title);
        // Play again with the dialog still up (a script's click, or Enter): the dialog does not stand over the next game.
        f.Game.RestartGame(0.2f);
        // The restart comes after 0.2 seconds, which is 6 steps, so 10 steps take the test past
        // it.
        f.Host.Step(10);
        Assert.Empty(f.Platform.Dialogs.Open);
        Assert.False(f.Platform.Overlays.IsOpen);

        // The next game lost, its GIF asked for, and Play again pressed before the export ends.
        Assert.True(f.StepUntilShotAllowed());
        f.Host.Step(120);
        f.Ball.Die();
        f.Host.Step(3);
        // Open finds the panel again, because the restart may have replaced the one held from the
        // last game.
        panel = Open(f);
        panel.Share();
        f.Game.RestartGame(0.2f);
        Assert.True(f.WaitFor(() => !f.Platform.GifEncoder.IsExporting));
        // The export's end may be reported a little after IsExporting drops, so some more steps
        // give a late dialog the chance to appear.
        f.Host.Step(10);
        Assert.Empty(f.Platform.Dialogs.Open);
    }

    /// <summary>
    /// False closes the panel within the same game; true starts a new game and leaves the panel
    /// behind. In both the export is still running at that moment.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_panel_closed_or_gone_with_its_game_shows_nothing_of_its_late_export_or_upload(bool playAgain)
    {
        // The 503 would raise a failure dialog if an upload were started, so a wrong upload shows
        // up twice: as a dialog and as a body on the server.
        using var server = new LoopbackServer(() => new(503, """{"meta":{"status":503,"msg":"Service Unavailable"}}"""));
        using var f = Lost(new GiphyOptions { Endpoint = server.Url, ApiKey = "test-key" });
        var panel = Open(f);
        panel.Share();
        Assert.True(panel.isExportingGif);
        if (playAgain)
            f.Game.RestartGame(0f);
        else
            f.Click("shareCloseBtn");
        f.Host.Step(3);
        string pictures = Path.Combine(f.DataDir.FullName, "pictures");
        // Leaving the panel does not cancel the export: the GIF must still be written to the
        // pictures folder.
        Assert.True(f.WaitFor(() => !f.Platform.GifEncoder.IsExporting && Directory.GetFiles(pictures, "*.gif").Length == 1));
        // Time enough for an upload to the loopback server to start, fail and call back.
        Assert.False(f.WaitFor(() => f.Platform.Dialogs.Open.Count > 0 || server.Bodies.Count > 0, seconds: 3));
        Assert.Empty(f.Platform.Dialogs.Open);
        Assert.False(f.Platform.Overlays.IsOpen);
        Assert.Empty(Notices(f));
        Assert.Empty(server.Bodies);                      // no upload started for a panel nobody sees
        if (playAgain)
        {
            // The next game is the player's: a drag on it is a shot.
            Assert.True(f.StepUntilShotAllowed());
            f.Shoot(new Vector2(-3f, -2f));
            // The drag counts as a shot just when no leftover overlay takes the input first.
            Assert.Equal(1, f.Run.Stats.Shots);
            return;
        }
        // Opened again, the panel has its file, and its next press uploads it.
        Assert.NotNull(panel.gifPath);
        Fader.Set(panel.gameObject, true);
        f.Host.Step(2);
        panel.Share();
        Assert.True(panel.isUploadingGif);
    }

    [Fact]
    public void The_clip_is_exported_once_uploaded_and_its_link_shared_again_on_the_next_press()
    {
        using var server = new LoopbackServer(() => new(200, """{"data":{"id":"fairway42"}}"""));
        using var f = Lost(new GiphyOptions { Endpoint = server.Url, ApiKey = "test-key" });
        var panel = Open(f);
        Assert.True(panel.clipPlayer.activeSelf);

        panel.Share();
        Assert.True(panel.isExportingGif);
        // Share sets the status text and the empty bar itself, so both are checked before any
        // step. The modal is checked one step later.
        Assert.Equal(("GENERATING GIF", 0f), (panel.statusText.text, panel.progressBar.fillAmount));
        Assert.True(panel.statusbar.activeSelf && !panel.toolbar.activeSelf);
        f.Host.Step();
        Assert.True(panel.modal.activeSelf);

        // The loopback server answers quickly, so the upload may be over before it is seen. Either
        // state ends the wait, and the status text is checked only while the upload still runs.
        Assert.True(f.WaitFor(() => panel.isUploadingGif || panel.giphyUrl is not null));
        if (panel.isUploadingGif)
            Assert.Equal("UPLOADING TO GIPHY", panel.statusText.text);
        Assert.True(f.WaitFor(() => panel.giphyUrl is not null));
        // The link is built from the id in the server's answer, "fairway42".
        Assert.Equal("https://giphy.com/gifs/fairway42", panel.giphyUrl);
        Assert.Equal("https://giphy.com/gifs/fairway42", f.Runtime.Clipboard.GetText());
        Assert.True(panel.toolbar.activeSelf && !panel.statusbar.activeSelf);
        Assert.True(File.Exists(panel.gifPath));

        // Emptied so that the link found below must come from the second press.
        f.Runtime.Clipboard.SetText("");
        panel.Share();
        Assert.Equal("https://giphy.com/gifs/fairway42", f.Runtime.Clipboard.GetText());
        Assert.Single(server.Bodies);                             // no second upload, no second export
        Assert.Single(Directory.GetFiles(Path.Combine(f.DataDir.FullName, "pictures"), "*.gif"));
        // Copying the link again counts as a share of its own, so one upload gives two entries.
        Assert.Equal(new[] { ("gif", true), ("gif", true) }, f.Run.Shares.Select(s => (s.Kind, s.Succeeded)));
        // The upload key must not reach the log, whatever the log says about the upload.
        Assert.DoesNotContain(f.Runtime.Log.Entries, e => e.Message.Contains("test-key"));
    }

    [Fact]
    public void A_failed_upload_says_why_keeps_the_file_and_the_next_press_uploads_it_again()
    {
        // Counts the requests, so the first is answered with 503 and any later one with success.
        int answers = 0;
        using var server = new LoopbackServer(() => ++answers == 1
            ? new(503, """{"meta":{"status":503,"msg":"Service Unavailable"}}""")
            : new(200, """{"data":{"id":"second"}}"""));
        using var f = Lost(new GiphyOptions { Endpoint = server.Url, ApiKey = "test-key" });
        var panel = Open(f);
        panel.Share();
        Assert.True(f.WaitFor(() => f.Platform.Dialogs.Open.Count > 0));
        var alert = f.Platform.Dialogs.Open.Single();
        Assert.Equal("Upload Failed", alert.Title);
        // The message names the file before the reason, so the player learns that the GIF is kept.
        // The end of the text is left open.
        Assert.StartsWith("The GIF is saved in Pictures as animated_screenshot.gif. Uploading it to Giphy failed: Giphy answered 503", alert.Message);
        Assert.True(panel.toolbar.activeSelf && !panel.isUploadingGif);
        string? file = panel.gifPath;
        Assert.True(File.Exists(file));
        // A null link beside a set path is the state that makes the next press upload the file
        // again rather than copy a link.
        Assert.Null(panel.giphyUrl);

        f.Click("AlertButton0");
        panel.Share();
        // Uploading begins within the press itself, with no export before it, and the bar starts
        // again from 0.
        Assert.True(panel.isUploadingGif);
        Assert.Equal(("UPLOADING TO GIPHY", 0f), (panel.statusText.text, panel.progressBar.fillAmount));
        Assert.True(f.WaitFor(() => panel.giphyUrl is not null));
        Assert.Equal(file, panel.gifPath);
        Assert.Equal(2, server.Bodies.Count);
        Assert.Single(Directory.GetFiles(Path.Combine(f.DataDir.FullName, "pictures"), "*.gif"));
        // The failed try and the good one are both recorded, in that order, though there is one
        // GIF on disk.
        Assert.Equal(new[] { false, true }, f.Run.Shares.Select(s => s.Succeeded));
    }
}
