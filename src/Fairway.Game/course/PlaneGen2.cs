using Fairway.Engine;

/// <summary>
/// Ground 2: holds the first hole and then holes 3, 5, 7 … Its segments begin at local
/// x −width / 2 (<see cref="PlaneGen.a"/>), and its first one starts with a flat tee stretch.
/// </summary>
public class PlaneGen2 : PlaneGen
{
    /// <summary>Raised when the ball is put back on this ground's tee.</summary>
    public static event Action? ResetPositionPlayer;

    public GameObject ground1 = null!;
    public PlaneGen1 g1 = null!;
    /// <summary>End of the first tee stretch: <c>a</c> + (startPointSize, 0, 0).</summary>
    public Vector3 b;

    protected override int GroundNumber => 2;
    protected override string OtherTag => "Ground1";
    protected override PlaneGen Other => g1;
    protected override bool MarksMeshDynamic => false;

    // Ground 1's segments begin at local x 0, so it lands half a width further left.
    protected override float OtherGroundOffset(float width) => -width * 0.5f;

    protected override void FindOther(GameObject other)
    {
        ground1 = other;
        g1 = other.GetComponent<PlaneGen1>()!;
    }

    protected override void RaiseResetPositionPlayer() => ResetPositionPlayer?.Invoke();

    protected override void BuildFirst(GameManager gm)
    {
        a = new Vector3(-gm.width * 0.5f, gm.len / 2, 0f);
        b = a + new Vector3(gm.startPointSize, 0f, 0f);
        GenerateFirst(a, b);
        GetPlayerPosition(a, b);
        CameraMover.FrameFirstHole();
    }

    public override void GenerateFirst(Vector3 vertices0, Vector3 vertices1) => Build(vertices0, vertices1, Variant.First);

    internal static void ResetStatics() => ResetPositionPlayer = null;
}
