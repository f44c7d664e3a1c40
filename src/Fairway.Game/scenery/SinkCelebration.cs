using Fairway.Engine;

/// <summary>
/// A moment of reward for a sunk ball: a burst of bright particles out of the cup and a "+1" that
/// rises over it and fades, following the cup as the view slides on. The win sound is the
/// hand-over's own.
/// </summary>
public class SinkCelebration : MonoBehaviour
{
    /// <summary>Seconds the "+1" shows.</summary>
    public float seconds = 1.1f;

    /// <summary>Pixels the "+1" rises while it shows.</summary>
    public float rise = 70f;

    public int burst = 36;

    public ParticleSystem sparks = null!;
    public Text plusOne = null!;

    /// <summary>The run, which tells of each sink. Set in the scene.</summary>
    public GameRun run = null!;

    private double _shownAt = double.NegativeInfinity;
    private RectTransform _label = null!;
    private Camera _camera = null!;

    protected override void Awake() => _label = plusOne.GetComponent<RectTransform>()!;

    protected override void Start() => _camera = Camera.main!;

    protected override void OnEnable() => run.HoleSunk += OnHoleSunk;

    protected override void OnDisable() => run.HoleSunk -= OnHoleSunk;

    /// <summary>The ball dropped into the cup whose rim's middle is at <paramref name="cup"/>.</summary>
    public void OnHoleSunk(Vector3 cup)
    {
        transform.position = new Vector3(cup.x, cup.y, transform.position.z);
        sparks.Emit(burst);
        _shownAt = Time.timeAsDouble;
        plusOne.gameObject.SetActive(true);
        Place(0f);
    }

    protected override void LateUpdate()
    {
        if (!plusOne.gameObject.activeSelf)
            return;
        float t = (float)((Time.timeAsDouble - _shownAt) / seconds);
        if (t >= 1f)
        {
            plusOne.gameObject.SetActive(false);
            return;
        }
        Place(t);
    }

    /// <summary>Over the cup on the screen, risen by the share of its time gone, fading in its last half.</summary>
    private void Place(float t)
    {
        if (_camera is null)
            return;
        Vector3 at = _camera.WorldToScreenPoint(transform.position);
        float eased = 1f - (1f - t) * (1f - t);
        _label.anchoredPosition = new Vector2(at.x, at.y + 40f + rise * eased);
        plusOne.color = plusOne.color.WithAlpha(t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f);
        float pop = t < 0.15f ? 0.7f + 2f * t : 1f;
        _label.transform.localScale = new Vector3(pop, pop, 1f);
    }

    public bool IsShowing => plusOne.gameObject.activeSelf;
}
