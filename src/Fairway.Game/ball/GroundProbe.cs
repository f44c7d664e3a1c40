using Fairway.Engine;

/// <summary>
/// Keeps the ground probe straight under the ball however the ball spins: the probe cannot be a
/// child of the rolling ball, or it would turn with it and miss the ground half the time.
/// Created before the ball so it moves after physics and before the ball reads it.
/// </summary>
public class GroundProbe : MonoBehaviour
{
    public Transform ball = null!;
    /// <summary>Offset from the ball's centre in world units: one radius down puts it at the contact point.</summary>
    public Vector3 offset;

    protected override void Update() => transform.position = ball.position + offset;
}
