using Fairway.Engine;

/// <summary>
/// Keeps its object at a fixed height below the main camera. The far scenery hangs from it, so
/// it stays in view while the camera rises and sinks from hole to hole, as far hills would;
/// only the height is set, the ring of pieces below looks after x.
/// </summary>
public class FollowCameraHeight : MonoBehaviour
{
    /// <summary>Height of this object relative to the camera's, world units (negative: below).</summary>
    public float offset;

    // After the camera has moved this frame.
    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera is null)
            return;
        var p = transform.position;
        float y = camera.transform.position.y + offset;
        if (p.y != y)
            transform.position = new Vector3(p.x, y, p.z);
    }
}
