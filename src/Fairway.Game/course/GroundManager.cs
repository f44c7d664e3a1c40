using System.Collections;
using Fairway.Engine;

/// <summary>
/// The ground holder: records which ground holds the hole being played, keeps both grounds'
/// outlines, and tells the camera how high the current ground lies.
/// </summary>
public class GroundManager : MonoBehaviour
{
    public GameObject groundHolder1 = null!;
    public GameObject groundHolder2 = null!;
    /// <summary>1 or 2: the ground whose hole is being played.</summary>
    public int currentGround;
    public PolygonCollider2D? holderCollider1;
    public PolygonCollider2D? holderCollider2;

    private readonly WaitForSeconds _collidersReady = new(0.1f);

    protected override void Start()
    {
        currentGround = 2;
        StartCoroutine(GetPolygonCollder_IEmun());
    }

    /// <summary>Takes both outlines once the grounds have added them, 0.1 s after start.</summary>
    public IEnumerator GetPolygonCollder_IEmun()
    {
        yield return _collidersReady;
        holderCollider1 = groundHolder1.GetComponent<PolygonCollider2D>();
        if (holderCollider1 is null)
            Debug.LogWarning("missing collider1");
        holderCollider2 = groundHolder2.GetComponent<PolygonCollider2D>();
        if (holderCollider2 is null)
            Debug.LogWarning("missing collider2");
    }

    /// <summary>The middle height of that ground's surface in its local coordinates; −1 for an index other than 1 or 2.</summary>
    public float GetCenterY(int groundIndex)
        => GetSurfaceRange(groundIndex, out float low, out float high) ? (high + low) * 0.5f : -1f;

    /// <summary>
    /// The lowest and highest points of that ground's surface (the cup's bottom among them) in its
    /// local coordinates; false, with both −1, for an index other than 1 or 2 or a ground with no outline yet.
    /// </summary>
    public bool GetSurfaceRange(int groundIndex, out float low, out float high)
    {
        low = high = -1f;
        if (groundIndex != 1 && groundIndex != 2)
            return false;
        // An outline that was missing at start may have been added since: look once more.
        var collider = (groundIndex == 1 ? holderCollider1 : holderCollider2)
            ?? (groundIndex == 1 ? groundHolder1 : groundHolder2).GetComponent<PolygonCollider2D>();
        if (collider is null)
        {
            Debug.LogWarning($"ground {groundIndex} has no outline; its centre height is unknown");
            return false;
        }
        Vector2[] pts = collider.points;
        low = FindYMin(pts);
        high = FindYMax(pts);
        return true;
    }

    /// <summary>The largest y of the surface part of an outline: the last two points, the lower corners, are never examined.</summary>
    public float FindYMax(Vector2[] vector2Array)
    {
        float r = vector2Array[0].y;
        for (int i = 0; i <= vector2Array.Length - 3; i++)
        {
            if (vector2Array[i].y > r)
                r = vector2Array[i].y;
        }
        return r;
    }

    /// <summary>The smallest y of the surface part of an outline.</summary>
    public float FindYMin(Vector2[] vector2Array)
    {
        float r = vector2Array[0].y;
        for (int i = 0; i <= vector2Array.Length - 3; i++)
        {
            if (vector2Array[i].y < r)
                r = vector2Array[i].y;
        }
        return r;
    }
}
