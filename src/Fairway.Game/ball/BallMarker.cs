using Fairway.Engine;

/// <summary>
/// A ball above or beside the view cannot be seen: a small marker then stands at the edge of the
/// view where the ball is, its arrow pointing at it, so the player can follow a high shot.
/// </summary>
public class BallMarker : MonoBehaviour
{
    /// <summary>How far inside the view's edge the marker stands, in world units.</summary>
    public float inset = 2f;

    /// <summary>How far below the view's top it stands, in world units: under the game screen's boxes, never on them. Set in the scene.</summary>
    public float topInset = 2f;

    public Transform ball = null!;
    public Camera view = null!;
    /// <summary>The part that turns to point at the ball; the marker itself stays upright.</summary>
    public Transform pointer = null!;
    public GameObject shown = null!;

    /// <summary>Whether the marker shows: only while the ball is out of sight.</summary>
    public bool IsShown => shown.activeSelf;

    protected override void LateUpdate()
    {
        Vector3 c = view.transform.position, b = ball.transform.position;
        float hh = view.orthographicSize, hw = hh * view.aspect;
        float dx = b.x - c.x, dy = b.y - c.y;
        // The ball is out of sight once all of it has left: its radius is a third of a unit.
        bool inside = MathF.Abs(dx) < hw + 0.35f && MathF.Abs(dy) < hh + 0.35f;
        if (inside)
        {
            if (shown.activeSelf)
                shown.SetActive(false);
            return;
        }
        if (!shown.activeSelf)
            shown.SetActive(true);
        float x = Mathf.Clamp(dx, -hw + inset, hw - inset), y = Mathf.Clamp(dy, -hh + inset, hh - topInset);
        transform.position = new Vector3(c.x + x, c.y + y, transform.position.z);
        float angle = MathF.Atan2(dy - y, dx - x) * Mathf.Rad2Deg;
        pointer.localRotation = Quaternion.Euler(0f, 0f, angle);
    }
}
