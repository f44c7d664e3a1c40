using System.Collections;
using Fairway.Engine;
using Fairway.Platform;

namespace Tarvo;

/// <summary>One share the player made: a picture, or a clip shared as its link.</summary>
public sealed record ShareRecord(string Kind, string? File, bool Succeeded);

/// <summary>
/// The pictures of each game: while a game is played the clip recorder on the main camera keeps
/// the last seconds, and when the ball is lost one still picture of the world is taken. Holds the
/// sharing settings (message, file names, clip size and rate, the upload account). One live
/// instance survives scene loads; a copy removes itself at once.
/// </summary>
public class ScreenshotSharer : PersistentSingleton<ScreenshotSharer>
{
    public enum SharedImageType
    {
        PNG = 0,
        GIF = 1,
        Both = 2,
    }

    public bool disableSharing;
    public SharedImageType sharedImageFormat = SharedImageType.Both;
    public string shareMessage = "Awesome! I've just scored [score] in [AppName]! [#AppName]";
    public string gifFilename = "animated_screenshot";
    public string pngFilename = "screenshot";
    public bool gifAutoHeight = true;
    public int gifWidth = 320;
    public int gifHeight = 480;
    public int gifFps = 15;
    public float gifLength = 3f;
    public int gifLoop;
    public int gifQuality = 80;
    public ThreadPriority gifThreadPriority = ThreadPriority.BelowNormal;
    public string giphyUsername = "";

    /// <summary>The upload account's key: a secret, empty unless the scene or the environment gives one; never logged or shown.</summary>
    public string giphyApiKey = "";

    /// <summary>Sent with each upload; the first names the engine the game is drawn with.</summary>
    public string giphyUploadTags = "raylib, mobile, game";

    public IClipRecorder? recorder;

    /// <summary>The clip recorder and player. Set in the scene.</summary>
    public IClips clips = null!;

    private Color32[]? _readBack;

    /// <summary>The still picture of the moment the last ball was lost; one texture, reused.</summary>
    public Texture2D? CapturedScreenshot { get; private set; }

    /// <summary>The last seconds of the last game.</summary>
    public AnimatedClip? RecordedClip { get; private set; }

    protected override void OnEnable()
    {
        GameManager.GameStateChanged += GameManager_GameStateChanged;
        PlayerController.PlayerDied += PlayerController_PlayerDied;
    }

    protected override void OnDisable()
    {
        GameManager.GameStateChanged -= GameManager_GameStateChanged;
        PlayerController.PlayerDied -= PlayerController_PlayerDied;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        RecordedClip?.Release();
        RecordedClip = null;
    }

    public void GameManager_GameStateChanged(GameState newState, GameState oldState)
    {
        if (GameStateChange.BeginsGame(newState, oldState))
        {
            if (!PremiumOn() || disableSharing || sharedImageFormat == SharedImageType.PNG)
                return;
            RecordedClip?.Release();
            var camera = Camera.main!;
            var found = clips.FindRecorder(camera);
            if (found is null)
            {
                found = clips.AttachRecorder(camera);
                found.Setup(gifAutoHeight, gifWidth, gifHeight, gifFps, (int)Math.Round(gifLength, MidpointRounding.ToEven));
            }
            recorder = found;
            recorder.Record();
        }
        else if (newState == GameState.GameOver)
        {
            Debug.LogDiagnostic(" GameOver() ScrenShotSharer");
            if (recorder is not null)
                RecordedClip = recorder.Stop();
        }
    }

    public void PlayerController_PlayerDied()
    {
        if (PremiumOn() && !disableSharing && sharedImageFormat != SharedImageType.GIF)
            StartCoroutine(CRCaptureScreenshot());
    }

    /// <summary>
    /// Draws the main camera once into a render target of the screen's size and keeps the pixels.
    /// The camera draws to the screen again at once, so the player never sees a frame without
    /// the world; the pixels are read two frames later.
    /// </summary>
    public IEnumerator CRCaptureScreenshot()
    {
        yield return WaitForEndOfFrame.Instance;
        var camera = Camera.main;
        if (camera is null)
            yield break;
        var target = new RenderTexture(Screen.width, Screen.height, 24) { name = "screenshot" };
        var screen = camera.targetTexture;
        camera.targetTexture = target;
        camera.Render();
        camera.targetTexture = screen;
        yield return null;
        yield return null;

        CapturedScreenshot ??= new Texture2D(target.width, target.height) { name = "screenshot", filterMode = FilterMode.Bilinear };
        _readBack ??= new Color32[target.width * target.height];
        if (target.ReadPixels(_readBack))
        {
            CapturedScreenshot.SetPixels32(_readBack);
            CapturedScreenshot.Apply();
        }
        target.Release();
    }

    private static bool PremiumOn() => PremiumFeaturesManager.Instance is { enablePremiumFeatures: true };
}
