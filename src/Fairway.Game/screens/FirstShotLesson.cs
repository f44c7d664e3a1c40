using Fairway.Engine;
using Fairway.Platform.Ui;
using Tarvo;

/// <summary>
/// The lesson of a player's first game: while the ball waits on the tee, a ghost pointer presses
/// on an open spot of sky, pulls back away from the hole with the aiming arrow growing the other
/// way, and lets go, over one line that says so (with the keys' and the pad's way beside it,
/// and that a tap spends a stroke). It steps aside while the player drags or aims with the
/// keys, and goes for good once a shot has moved the ball: from then on the preference store
/// remembers it, so no later game shows it. Games that are not the player's (the demo, a
/// replay) never show it.
/// </summary>
public sealed class FirstShotLesson : MonoBehaviour
{
    /// <summary>1 once a shot of the player's has moved the ball.</summary>
    public const string TaughtKey = "FAIRWAY_FIRST_SHOT_TAUGHT";

    /// <summary>Seconds of one round of the ghost's press, pull, hold and release.</summary>
    public const float RoundSeconds = 2.8f;

    /// <summary>The ghost's pull in view pixels (y up): back and a little down, away from a hole to the right.</summary>
    private static readonly Vector2 Pull = new(-150f, -85f);

    /// <summary>Where the ghost presses, from the ball's point on the view (y up): over the course, in the sky.</summary>
    private static readonly Vector2 PressFromBall = new(390f, 190f);

    /// <summary>The lowest and highest the press stands, in view pixels from the bottom (y up): clear of the line above and of the banner below.</summary>
    private const float PressLowest = 290f, PressHighest = 350f;

    /// <summary>The lesson's node; the screen's fader shows and hides it. Set in the scene.</summary>
    public GameObject lesson = null!;

    /// <summary>The ghost pointer, the arrow's turning root, its shaft and its head. Set in the scene.</summary>
    public RectTransform ghost = null!, arrow = null!, shaft = null!, head = null!;

    /// <summary>The faint band from the press back to the ghost, the pull itself, in the arrow's own frame. Set in the scene.</summary>
    public RectTransform band = null!;

    /// <summary>Fades the ghost as it lets go. Set in the scene.</summary>
    public CanvasGroup ghostGroup = null!, arrowGroup = null!;

    /// <summary>The run: a game in its sandbox is not the player's. Set in the scene.</summary>
    public GameRun run = null!;

    private PlayerController _ball = null!;
    private CameraFollow _mover = null!;
    private Camera _camera = null!;
    private bool _taught;
    private float _t;
    // The stroke count last seen, when the last unresolved stroke was spent (−1: none), and where the ball stood before it.
    private int _shotsSeen;
    private double _shotAt = -1;
    private Vector3 _before;

    /// <summary>Game seconds within which a shot's ball moves; a stroke that has not moved it by then was a tap.</summary>
    private const double TapSeconds = 0.5;

    /// <summary>World units the ball must move for its stroke to count as a shot that flew.</summary>
    private const float Moved = 0.02f;

    /// <summary>The lesson has been learnt: a shot moved the ball in this game or an earlier one.</summary>
    public bool Taught => _taught;

    /// <summary>The lesson is meant to be seen now.</summary>
    public bool Showing => Fader.IsShown(lesson);

    protected override void Start()
    {
        _ball = GameManager.Instance!.playerController;
        _camera = Camera.main!;
        _mover = _camera.GetComponent<CameraFollow>()!;
        _taught = PlayerPrefs.GetInt(TaughtKey, 0) == 1;
        _shotsSeen = run.Stats.Shots;
        float angle = MathF.Atan2(-Pull.y, -Pull.x) * Mathf.Rad2Deg;
        arrow.transform.localRotation = Quaternion.Euler(0f, 0f, angle);
    }

    protected override void Update()
    {
        if (_taught)
        {
            Show(false);
            return;
        }
        var gm = GameManager.Instance;
        if (gm is null || run.Sandbox.IsActive)
        {
            Show(false);
            return;
        }
        bool ready = gm.GameState == GameState.Playing && _ball.canDrag && _ball.canHit && _ball.hitcount > 0
            && !_mover.isMoving && Time.timeScale > 0f && !run.Platform.Overlays.IsOpen;
        if (WatchShots())
        {
            _taught = true;
            PlayerPrefs.SetInt(TaughtKey, 1);
            Show(false);
            return;
        }
        // It steps aside while the player drags or aims with the keys, and while the ball cannot be shot.
        bool dragging = _ball.trackMouse || _ball.isHoldingMouse || _ball.keyAiming || Input.GetButton("Fire1");
        bool shown = ready && !dragging;
        if (shown && !Showing)
            _t = 0f;
        Show(shown);
        if (shown)
            Animate();
    }

    /// <summary>
    /// Whether a shot has flown: a stroke was spent and the ball left the point it stood on. A
    /// tap spends its stroke and leaves the ball where it was, so a stroke that has not moved the
    /// ball within <see cref="TapSeconds"/> was a tap, and the lesson carries on.
    /// </summary>
    private bool WatchShots()
    {
        Vector3 here = _ball.transform.position;
        int shots = run.Stats.Shots;
        if (_shotAt < 0)
        {
            if (shots == _shotsSeen)
            {
                // The shot's push acts in the next physics step: the ball stands here until then.
                _before = here;
                return false;
            }
            _shotsSeen = shots;
            _shotAt = Time.timeAsDouble;
        }
        if ((here - _before).sqrMagnitude > Moved * Moved)
            return true;
        if (Time.timeAsDouble - _shotAt > TapSeconds)
        {
            _shotAt = -1;
            _shotsSeen = run.Stats.Shots;
        }
        return false;
    }

    private void Show(bool shown)
    {
        if (Fader.IsShown(lesson) != shown)
            Fader.Set(lesson, shown);
    }

    /// <summary>One round: the ghost appears, pulls back as the arrow grows the other way, holds, lets go, and waits.</summary>
    private void Animate()
    {
        _t = (_t + Time.deltaTime) % RoundSeconds;
        float appear = Mathf.Clamp01(_t / 0.3f);
        float pull = Ease(Mathf.Clamp01((_t - 0.35f) / 1.1f));
        float letGo = Mathf.Clamp01((_t - 1.9f) / 0.35f);
        Vector3 ball = _camera.WorldToScreenPoint(_ball.transform.position);
        Vector2 press = new Vector2(ball.x, ball.y) + PressFromBall;
        press.y = Mathf.Clamp(press.y, PressLowest, PressHighest);
        ghost.anchoredPosition = press + Pull * pull;
        float reach = Pull.magnitude * pull;
        band.anchoredPosition = new Vector2(-reach * 0.5f, 0f);
        band.sizeDelta = new Vector2(reach, band.sizeDelta.y);
        ghostGroup.alpha = appear * (1f - letGo);
        arrow.anchoredPosition = press;
        float length = Pull.magnitude * pull;
        shaft.sizeDelta = new Vector2(length, shaft.sizeDelta.y);
        shaft.anchoredPosition = new Vector2(length * 0.5f, 0f);
        head.anchoredPosition = new Vector2(length + 8f, 0f);
        arrowGroup.alpha = pull <= 0f ? 0f : 1f - letGo;
    }

    private static float Ease(float k) => k * k * (3f - 2f * k);
}
