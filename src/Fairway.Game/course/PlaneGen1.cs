using Fairway.Engine;

/// <summary>
/// Ground 1: holds holes 2, 4, 6 … Its first segment is a placeholder that is never played;
/// the first hand-over rebuilds it. Its segments begin at local x 0.
/// </summary>
public class PlaneGen1 : PlaneGen
{
    /// <summary>Raised when the ball is put back on this ground's tee.</summary>
    public static event Action? ResetPositionPlayer;

    public GameObject ground2 = null!;
    public PlaneGen2 g2 = null!;

    protected override int GroundNumber => 1;
    protected override string OtherTag => "Ground2";
    protected override PlaneGen Other => g2;
    protected override bool MarksMeshDynamic => true;

    // Ground 2's segments begin at local x −width / 2, so it lands half a width further right.
    protected override float OtherGroundOffset(float width) => width * 0.5f;

    protected override void FindOther(GameObject other)
    {
        ground2 = other;
        g2 = other.GetComponent<PlaneGen2>()!;
    }

    protected override void RaiseResetPositionPlayer() => ResetPositionPlayer?.Invoke();

    protected override void BuildFirst(GameManager gm)
    {
        var p = new Vector3(-gm.width * 0.5f, gm.len / 2, 0f);
        GenerateFirst(p, p);
    }

    public override void GenerateFirst(Vector3 vertices0, Vector3 vertices1) => Build(vertices0, vertices1, Variant.Placeholder);

    internal static void ResetStatics() => ResetPositionPlayer = null;
}
