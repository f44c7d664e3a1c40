/*
 * Play stores a clip, fits the node to it and draws frame 0 at once; Update then works out the
 * frame from the time since Play, so a slow game skips clip frames instead of falling behind. A
 * non-null _clip is what marks the player as playing. The player only borrows the clip: once it is
 * released elsewhere, the next Update stops playback.
 */
using Fairway.Engine;

namespace Fairway.Platform;

/// <summary>
/// Loops a clip in the image of its node: after the start delay (unscaled time, so it plays
/// while the game stands) each frame of the clip is copied into one texture the image shows.
/// </summary>
public sealed class ClipPlayer : MonoBehaviour, IClipPlayer
{
    private Image _image = null!;
    private Texture2D? _texture;
    private AnimatedClip? _clip;
    private ClipScaleMode _mode;
    private float _startDelay;
    private bool _loop;
    private double _startedAt;

    public bool IsPlaying => _clip is not null;
    public int CurrentFrame { get; private set; } = -1;

    protected override void Awake() => _image = GetComponent<Image>() ?? gameObject.AddComponent<Image>();

    public void SetScaleMode(ClipScaleMode mode) => _mode = mode;

    public void Play(AnimatedClip clip, float startDelay, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // A released clip would throw in Frame, and zero frames would make the modulo in Update
        // divide by zero.
        if (clip.IsReleased || clip.FrameCount == 0)
        {
            Stop();
            return;
        }
        _clip = clip;
        _startDelay = MathF.Max(0f, startDelay);
        _loop = loop;
        _startedAt = Time.unscaledTimeAsDouble;
        CurrentFrame = -1;
        if (_texture is null || _texture.width != clip.Width || _texture.height != clip.Height)
        {
            _texture = new Texture2D(clip.Width, clip.Height) { name = "clip", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
            _image.sprite = Sprite.Create(_texture, new Rect(0, 0, clip.Width, clip.Height), new Vector2(0.5f, 0.5f));
        }
        Fit();
        ShowFrame(0);
    }

    public void Stop()
    {
        // The texture and sprite stay, so the last frame remains visible and a later clip of the
        // same size reuses them.
        _clip = null;
        CurrentFrame = -1;
    }

    protected override void Update()
    {
        var clip = _clip;
        if (clip is null)
            return;
        if (clip.IsReleased)
        {
            Stop();
            return;
        }
        double t = Time.unscaledTimeAsDouble - _startedAt - _startDelay;
        if (t < 0)
            return;
        int frame = (int)(t * clip.FramesPerSecond);
        // At 10 fps with 30 frames, t = 3.25 gives 32: looping shows frame 2, otherwise frame 29
        // holds and IsPlaying stays true until Stop.
        frame = _loop ? frame % clip.FrameCount : Math.Min(frame, clip.FrameCount - 1);
        if (frame != CurrentFrame)
            ShowFrame(frame);
    }

    private void ShowFrame(int frame)
    {
        _texture!.SetPixels32(_clip!.Frame(frame));
        _texture.Apply();
        CurrentFrame = frame;
    }

    /// <summary>Keeps the node's width and gives it the clip's shape, or keeps the height.</summary>
    private void Fit()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null || _clip is null || _clip.Height == 0)
            return;
        float aspect = _clip.Width / (float)_clip.Height;
        var size = rt.GetScreenRect();
        // Adds only the difference: a 200 x 150 rect with aspect 2 changes by 200 / 2 - 150 = -50
        // in height.
        rt.sizeDelta += _mode == ClipScaleMode.AutoHeight
            ? new Vector2(0f, size.width / aspect - size.height)
            : new Vector2(size.height * aspect - size.width, 0f);
    }

    protected override void OnDestroy() => _texture?.Release();
}
