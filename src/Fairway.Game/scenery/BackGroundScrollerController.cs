using Fairway.Engine;

/// <summary>The order of the three background pieces from behind to ahead, as indices into the pieces.</summary>
public readonly record struct Chain(int tail, int current, int head);

/// <summary>
/// Keeps three background pieces in a ring. The course only moves to the right; each time the
/// camera passes a milestone, the piece left furthest behind goes to the front, mirrored, so it
/// meets its new neighbour edge to mirrored edge, and the milestone moves on by a piece.
/// <para>
/// The pieces stand side by side, <see cref="Range"/> apart, and the milestone is always the
/// middle of the current piece, read from the piece itself each frame rather than kept: when
/// the world's origin shifts back, the pieces move with the camera and everything else, and the
/// milestone moves with them. So the ring holds whatever the camera's x, only the camera's
/// place among the pieces counts.
/// </para>
/// </summary>
public class BackGroundScrollerController : MonoBehaviour
{
    /// <summary>Width of one piece and distance between milestones, world units.</summary>
    public const float Range = 120.9f;

    /// <summary>The three pieces, standing at x 0, <see cref="Range"/> and 2 × <see cref="Range"/> when the scene starts.</summary>
    public GameObject[] backGround = new GameObject[3];
    public Chain chain;
    /// <summary>The camera x at which the next piece moves: the middle of the current piece.</summary>
    public float mileStone;

    protected override void Start()
    {
        if (backGround.Length != 3 || Array.Exists(backGround, piece => piece is null))
            throw new InvalidOperationException($"BackGroundScrollerController needs three background pieces, got {backGround.Count(piece => piece is not null)}");
        chain = new Chain(0, 1, 2);
        mileStone = X(chain.current);
    }

    // After the camera has moved this frame (it moves in coroutines, after Update).
    protected override void LateUpdate()
    {
        mileStone = X(chain.current);
        var camera = Camera.main;
        if (camera is null || camera.transform.position.x < mileStone)
            return;

        var piece = backGround[chain.tail].transform;
        var p = piece.position;
        piece.position = new Vector3(X(chain.head) + Range, p.y, p.z);
        var turn = piece.localEulerAngles;
        piece.localEulerAngles = new Vector3(turn.x, turn.y + 180f, turn.z);
        // The copy left behind is moved to the front and mirrored: drawn there at once, not turning edge-on on its way.
        piece.ResetInterpolation();
        chain = new Chain(chain.current, chain.head, chain.tail);
        mileStone += Range;
    }

    private float X(int index) => backGround[index].transform.position.x;
}
