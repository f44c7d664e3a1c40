using Fairway.Engine;

/// <summary>
/// The wind indicator: its body grows with the wind's strength, its head shows only when there
/// is wind, and its animator plays "WindLeft" or "WindRight". A calm hole shows its calm mark
/// instead of nothing, so a player learns early that the indicator is there.
/// </summary>
public class WindArrow : MonoBehaviour
{
    public GameObject body = null!;
    public GameObject head = null!;
    public Animator anim = null!;

    /// <summary>Shown while there is no wind.</summary>
    public GameObject? calm;

    protected override void Awake() => anim = GetComponent<Animator>()!;

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null)
            return;
        float wind = gm.windForce;
        body.transform.localScale = new Vector3(gm.bodyXscale * Mathf.Abs(wind), 1f, 1f);
        bool still = wind == 0f;
        if (calm is not null && calm.activeSelf != still)
            calm.SetActive(still);
        if (still)
        {
            head.transform.localScale = Vector3.zero;
            return;
        }
        head.transform.localScale = Vector3.one;
        anim.Play(wind > 0f ? "WindLeft" : "WindRight");
    }
}
