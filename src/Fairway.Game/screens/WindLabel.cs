using System.Globalization;
using Fairway.Engine;

/// <summary>
/// The wind's strength in words beside its arrow: "WIND 2.4", or "CALM" when there is none, so
/// the wind does not rest on the arrow's length alone. Written only when the wind changes.
/// </summary>
public class WindLabel : MonoBehaviour
{
    public Text label = null!;

    private float _shown = float.NaN;

    protected override void Awake() => label ??= GetComponent<Text>()!;

    protected override void Update()
    {
        if (GameManager.Instance is not { } gm || gm.windForce == _shown)
            return;
        _shown = gm.windForce;
        label.text = Describe(_shown);
    }

    /// <summary>"CALM" for no wind, otherwise "WIND" and its strength to one decimal (the arrow shows which way).</summary>
    public static string Describe(float wind)
        => wind == 0f ? "CALM" : "WIND " + MathF.Abs(wind).ToString("0.0", CultureInfo.InvariantCulture);
}
