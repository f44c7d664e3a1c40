using Fairway.Engine;

/// <summary>
/// The aim's strength in words beside the arrow's head: the share of a full drive across the
/// view, "64%", while the arrow shows and the access option "Aim strength" is on, so the
/// strength never rests on the arrow's colour alone. It catches no presses.
/// </summary>
public sealed class AimStrengthLabel : MonoBehaviour
{
    /// <summary>Pixels from the head's middle to the label's, along the arrow.</summary>
    public float distance = 46f;

    public Text label = null!;

    /// <summary>The run, whose options say whether the label shows. Set in the scene.</summary>
    public GameRun run = null!;

    private PlayerController? _ball;
    private RectTransform _rect = null!;
    private int _shown = int.MinValue;
    private readonly string[] _texts = new string[201];

    protected override void Awake() => _rect = label.GetComponent<RectTransform>()!;

    // After the ball has drawn its arrow for the frame.
    protected override void LateUpdate()
    {
        _ball ??= GameManager.Instance?.playerController;
        var ball = _ball;
        var head = ball is null ? null : ball.AimHead;
        bool show = ball is not null && head is not null && run.Access.AimStrength && ball.AimShown && Camera.main is not null;
        if (label.gameObject.activeSelf != show)
            label.gameObject.SetActive(show);
        if (!show)
            return;
        var camera = Camera.main!;
        Vector2 at = camera.WorldToScreenPoint(head!.position);
        Vector2 from = camera.WorldToScreenPoint(head.parent!.position);
        var along = at - from;
        along = along.sqrMagnitude > 1f ? along.normalized : Vector2.right;
        var p = at + along * distance;
        var view = UISystem.ScreenRect;
        var size = _rect.sizeDelta;
        p.x = Math.Clamp(p.x, view.xMin + size.x * 0.5f, view.xMax - size.x * 0.5f);
        p.y = Math.Clamp(p.y, view.yMin + size.y * 0.5f, view.yMax - size.y * 0.5f);
        _rect.anchoredPosition = p;
        int percent = Math.Clamp((int)MathF.Round(ball!.AimShare * 100f), 0, _texts.Length - 1);
        if (percent != _shown)
        {
            _shown = percent;
            label.text = _texts[percent] ??= percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
    }
}
