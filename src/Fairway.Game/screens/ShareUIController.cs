using System.Collections;
using System.Globalization;
using Fairway.Engine;
using Fairway.Platform;
using Tarvo;

/// <summary>
/// The share panel of the game-over screen: it shows the still picture or the looping clip of
/// the game, switches between them with its tabs, and shares the one shown: the picture as an
/// image with its message; the clip exported once as a GIF, which is saved in the pictures folder
/// (said so, with a button that shows the folder) or, where an upload key is set up, uploaded to
/// Giphy until an upload succeeds and then shared as its link. While an export or an upload runs,
/// a cover over the panel keeps a second one from starting.
/// <para>
/// The export and the upload call back later, on the main thread: by then the panel may have been
/// closed, or gone with its game (Play again). A closed panel's callbacks keep what they brought
/// (the file, the link) and show nothing: no notice, no dialog, no upload started.
/// </para>
/// </summary>
public class ShareUIController : MonoBehaviour
{
    public enum ImageFormat
    {
        GIF = 0,
        PNG = 1,
    }

    public enum ScaleMode
    {
        AutoHeight = 0,
        AutoWidth = 1,
    }

    public GameObject container = null!;
    public GameObject modal = null!;
    public Image staticImage = null!;
    public GameObject noImageMsg = null!;
    public GameObject clipPlayer = null!;
    public GameObject noClipMsg = null!;
    public GameObject toolbar = null!;
    public GameObject statusbar = null!;
    public Text statusText = null!;
    public Image progressBar = null!;
    public Button gifButton = null!;
    public Button pngButton = null!;
    public GameObject giphyLogo = null!;
    /// <summary>
    /// Chooses which side of the container stays fixed: AutoHeight keeps the width and AutoWidth
    /// keeps the height.
    /// </summary>
    public ScaleMode scaleMode = ScaleMode.AutoHeight;
    public Color buttonEnableColor = new(1f, 1f, 1f, 1f);
    public Color buttonDisableColor = new(0.5f, 0.5f, 0.5f, 1f);
    public string gifExportingText = "GENERATING GIF";
    public string gifUploadingText = "UPLOADING TO GIPHY";
    public float clipStartDelay = 0.5f;

    public RectTransform containerRT = null!;
    public Image gifButtonImage = null!;
    public Image pngButtonImage = null!;
    public IClipPlayer clipPlayerComp = null!;
    /// <summary>
    /// Set once an export completes and kept when the upload fails, so the next press uploads the
    /// same file without exporting again. Nothing here clears it or giphyUrl, so both go on
    /// standing for the first clip exported, whatever AnimClip is set to later.
    /// </summary>
    public string? gifPath;
    public string? giphyUrl;
    public bool isExportingGif;
    public bool isUploadingGif;

    // The platform's services the panel shares with, and the run that keeps each share. Set in the scene.
    public ISharing sharing = null!;
    public IClips clips = null!;
    public IGifEncoder gifEncoder = null!;
    public IGifUpload gifUpload = null!;
    public IAlertDialogs dialogs = null!;
    public IAppServices app = null!;
    public GameRun run = null!;

    public Texture2D? ImgTex { get; set; }
    public AnimatedClip? AnimClip { get; set; }
    public ImageFormat ImageType { get; private set; } = ImageFormat.GIF;

    /// <summary>The panel is open on the screen, and its game is not on its way out (Play again pressed): what its callbacks bring may be shown.</summary>
    public bool IsOpen => this && gameObject.activeInHierarchy && Fader.IsShown(gameObject) && !GameManager.isRestart;

    // The dialogs this panel opened: they go with it.
    private readonly List<AlertDialog> _dialogs = new();

    /// <summary>An upload key is set up, in the scene or the uploader's own settings: only then is an upload offered.</summary>
    public bool CanUpload => !string.IsNullOrEmpty(ScreenshotSharer.Instance?.giphyApiKey) || gifUpload.HasApiKey;

    protected override void Awake()
    {
        gifButtonImage = gifButton.GetComponent<Image>()!;
        pngButtonImage = pngButton.GetComponent<Image>()!;
        containerRT = container.GetComponent<RectTransform>()!;
        var size = containerRT.GetScreenRect().size;
        staticImage.rectTransform.sizeDelta = size;
        clipPlayer.GetComponent<RectTransform>()!.sizeDelta = size;
        modal.SetActive(false);
        noImageMsg.SetActive(false);
        noClipMsg.SetActive(false);
        statusbar.SetActive(false);
        giphyLogo.SetActive(false);
        toolbar.SetActive(true);
        clipPlayerComp = clips.CreatePlayer(clipPlayer);
        clipPlayerComp.SetScaleMode(scaleMode == ScaleMode.AutoHeight ? ClipScaleMode.AutoHeight : ClipScaleMode.AutoWidth);
        gifButton.gameObject.SetActive(true);
        pngButton.gameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        // ImageType outlives a hide, so the panel reopens on the view last chosen; the first time
        // that is the clip.
        if (ImageType == ImageFormat.PNG)
            LoadStaticImage();
        else
            StartCoroutine(CRLoadAnimatedClip(clipStartDelay));
    }

    // A dialog of the panel's (a saved GIF, a failed upload) must not stand over the next game.
    protected override void OnDisable()
    {
        foreach (var dialog in _dialogs)
        {
            if (dialog.IsOpen)
                dialogs.Dismiss(dialog);
        }
        _dialogs.Clear();
    }

    /// <summary>Keeps the dialog to close with the panel.</summary>
    private void Keep(AlertDialog? dialog)
    {
        _dialogs.RemoveAll(d => !d.IsOpen);
        if (dialog is not null)
            _dialogs.Add(dialog);
    }

    protected override void Update()
    {
        bool busy = isExportingGif || isUploadingGif;
        if (modal.activeSelf != busy)
            modal.SetActive(busy);
        bool uploading = gifUpload.IsUsingAPI;
        if (giphyLogo.activeSelf != uploading)
            giphyLogo.SetActive(uploading);
        gifButtonImage.color = ImageType == ImageFormat.GIF ? buttonEnableColor : buttonDisableColor;
        pngButtonImage.color = ImageType == ImageFormat.PNG ? buttonEnableColor : buttonDisableColor;
    }

    public void SwitchFormat()
    {
        // This flips between the two formats whichever tab called it, so a second call goes back
        // to the first view.
        ImageType = ImageType == ImageFormat.GIF ? ImageFormat.PNG : ImageFormat.GIF;
        if (ImageType == ImageFormat.PNG)
            LoadStaticImage();
        else
            StartCoroutine(CRLoadAnimatedClip(clipStartDelay));
    }

    public void Share()
    {
        if (ImageType == ImageFormat.PNG)
            SharePNG();
        else
            ShareGIF();
    }

    private void LoadStaticImage()
    {
        clipPlayerComp.Stop();
        if (ImgTex is null)
        {
            noImageMsg.SetActive(true);
        }
        else
        {
            noImageMsg.SetActive(false);
            var sprite = Sprite.Create(ImgTex, new Rect(0, 0, ImgTex.width, ImgTex.height), new Vector2(0.5f, 0.5f));
            // The size on screen is measured first, because SetNativeSize replaces the image's
            // size with that of the picture.
            var rect = staticImage.rectTransform.GetScreenRect();
            float factor = scaleMode == ScaleMode.AutoHeight ? rect.width / sprite.rect.width : rect.height / sprite.rect.height;
            staticImage.sprite = sprite;
            staticImage.SetNativeSize();
            staticImage.transform.localScale *= factor;
            ScaleContainer(sprite.rect.width / sprite.rect.height);
        }
        clipPlayer.SetActive(false);
        staticImage.gameObject.SetActive(true);
    }

    /// <summary>
    /// Runs as a coroutine so that the player's node, just switched on, gets one frame before its
    /// container is resized and playback begins. A missing clip and a released one are treated
    /// alike: the message shows and nothing plays.
    /// </summary>
    private IEnumerator CRLoadAnimatedClip(float playStartDelay)
    {
        staticImage.gameObject.SetActive(false);
        clipPlayer.SetActive(true);
        yield return null;
        if (AnimClip is { IsReleased: false } clip)
        {
            noClipMsg.SetActive(false);
            // The cast keeps the fraction: a clip of 320 by 480 gives an aspect of about 0.67,
            // where whole-number division would give 0 and collapse the container.
            ScaleContainer(clip.Width / (float)clip.Height);
            clipPlayerComp.Play(clip, playStartDelay, true);
        }
        else
        {
            noClipMsg.SetActive(true);
        }
    }

    /// <summary>
    /// Fits the container to an aspect of width over height. With an aspect of 1.5, AutoHeight
    /// turns a width of 300 into a height of 200, and AutoWidth turns a height of 200 into a width
    /// of 300. The aspect must be above zero.
    /// </summary>
    private void ScaleContainer(float aspect)
    {
        var size = containerRT.sizeDelta;
        containerRT.sizeDelta = scaleMode == ScaleMode.AutoHeight ? new Vector2(size.x, size.x / aspect) : new Vector2(size.y * aspect, size.y);
    }

    private void SharePNG()
    {
        if (ImgTex is null)
        {
            Debug.Log("SharePNG failed: no captured screenshot.");
            return;
        }
        var result = sharing.ShareImage(ImgTex, ScreenshotSharer.Instance!.pngFilename, ConstructShareMessage(), "");
        run.RecordShare(new ShareRecord("image", result.FilePath, result.Succeeded));
    }

    private void ShareGIF()
    {
        if (!string.IsNullOrEmpty(giphyUrl))
            ShareURL(giphyUrl);
        else if (!string.IsNullOrEmpty(gifPath) && CanUpload)
            UploadGIFToGiphy(gifPath);
        else if (!string.IsNullOrEmpty(gifPath))
            SayGifSaved(gifPath);
        else if (AnimClip is not null)
            ExportGIF();
        else
            Debug.LogWarning("ShareGIF failed: nothing was recorded.");
    }

    /// <summary>The sharer's message with the score and the game's name put in.</summary>
    public string ConstructShareMessage()
    {
        string appName = AppInfo.Instance!.APP_NAME;
        // The hashtag form drops the spaces, so a game called "My Game" gives "My Game" for
        // [AppName] and "#MyGame" for [#AppName]. The two marks do not overlap, since the # stands
        // inside the bracket.
        return ScreenshotSharer.Instance!.shareMessage
            .Replace("[score]", ScoreManager.Instance!.Score.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("[AppName]", appName, StringComparison.Ordinal)
            .Replace("[#AppName]", "#" + appName.Replace(" ", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    private void ShareURL(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Debug.LogWarning("ShareURL failed: the given URL is invalid.");
            return;
        }
        var result = sharing.ShareURL(url, "");
        run.RecordShare(new ShareRecord("gif", gifPath, result.Succeeded));
    }

    private void ExportGIF()
    {
        if (AnimClip is null)
            return;
        var sharer = ScreenshotSharer.Instance!;
        isExportingGif = true;
        ShowGifExportingProgress(0f);
        gifEncoder.Export(AnimClip, sharer.gifFilename, sharer.gifLoop, sharer.gifQuality, sharer.gifThreadPriority,
            OnGifExportProgress, OnGifExportCompleted, OnGifExportFailed);
    }

    private void UploadGIFToGiphy(string path)
    {
        var sharer = ScreenshotSharer.Instance!;
        var parameters = new GifUploadParameters(path, null, sharer.giphyUploadTags, null, false);
        bool account = !string.IsNullOrEmpty(sharer.giphyUsername) && !string.IsNullOrEmpty(sharer.giphyApiKey);
        isUploadingGif = true;
        // Every upload starts its bar at 0, a second try after a failure too.
        ShowGifUploadingProgress(0f);
        gifUpload.Upload(parameters, account ? sharer.giphyUsername : null, account ? sharer.giphyApiKey : null,
            OnGiphyUploadProgress, OnGiphyUploadCompleted, OnGiphyUploadFailed);
    }

    private void ShowGifExportingProgress(float progress) => ShowStatus(gifExportingText, progress);

    private void ShowGifUploadingProgress(float progress) => ShowStatus(gifUploadingText, progress);

    /// <summary>
    /// Swaps the toolbar for the status bar and writes the stage's text. It runs on each progress
    /// report, so the nodes are switched only when they are not yet as wanted. ShowToolbar is its
    /// reverse and must follow when the work ends.
    /// </summary>
    private void ShowStatus(string text, float progress)
    {
        if (toolbar.activeSelf)
            toolbar.SetActive(false);
        if (!statusbar.activeSelf)
            statusbar.SetActive(true);
        statusText.text = text;
        progressBar.fillAmount = progress;
    }

    private void ShowToolbar()
    {
        toolbar.SetActive(true);
        statusbar.SetActive(false);
    }

    /// <summary>"Saved to Pictures: name", with a button that shows the folder.</summary>
    private void SayGifSaved(string path)
    {
        var dialog = dialogs.ShowTwoButtonAlert("GIF Saved", "Saved to Pictures: " + Path.GetFileName(path), "Open folder", "OK");
        Keep(dialog);
        if (dialog is not null && Path.GetDirectoryName(path) is { Length: > 0 } folder)
            dialog.OnComplete += answer =>
            {
                if (answer == 0)
                    app.OpenFolder(folder);
            };
    }

    private void OnGifExportProgress(AnimatedClip clip, float progress)
    {
        if (IsOpen)
            ShowGifExportingProgress(progress);
    }

    private void OnGifExportCompleted(AnimatedClip clip, string path)
    {
        gifPath = path;
        isExportingGif = false;
        // Without an upload the file in the pictures folder is the share.
        bool upload = CanUpload;
        if (!upload)
            run.RecordShare(new ShareRecord("gif", path, true));
        if (!this)
            return;
        ShowToolbar();
        // A closed panel keeps the file for the next press, which uploads it or says where it is.
        if (!IsOpen)
            return;
        if (upload)
            UploadGIFToGiphy(gifPath);
        else
            SayGifSaved(path);
    }

    // The file could not be written (a full disk, a folder that cannot be written): the player is
    // told, and the next press tries the export again.
    private void OnGifExportFailed(AnimatedClip clip, string error)
    {
        isExportingGif = false;
        run.RecordShare(new ShareRecord("gif", null, false));
        if (!this)
            return;
        ShowToolbar();
        if (IsOpen)
            Keep(dialogs.Alert("Export Failed", "Making the GIF has failed: " + error));
    }

    private void OnGiphyUploadProgress(float progress)
    {
        if (IsOpen)
            ShowGifUploadingProgress(progress);
    }

    private void OnGiphyUploadCompleted(string url)
    {
        Debug.Log("Giphy URL: " + url);
        isUploadingGif = false;
        giphyUrl = url;
        if (!this)
            return;
        ShowToolbar();
        // A closed panel keeps the link for the next press, which shares it.
        if (IsOpen)
            ShareURL(url);
    }

    private void OnGiphyUploadFailed(string error)
    {
        isUploadingGif = false;
        run.RecordShare(new ShareRecord("gif", gifPath, false));
        if (!this)
            return;
        ShowToolbar();
        if (IsOpen)
            Keep(dialogs.Alert("Upload Failed", $"The GIF is saved in Pictures as {Path.GetFileName(gifPath)}. Uploading it to Giphy failed: {error}"));
    }
}
