using Fairway.Engine;

/// <summary>
/// Keeps an endless course near the world's origin. Every hole moves the course about a view
/// further along x, and float positions coarsen far from the origin: at 565,000 units a unit
/// holds only 16 float steps. So at each hand-over, once the ball stands on the new tee, the
/// whole world is shifted back (at the end of that frame, between physics steps) so the new
/// tee sits within half a unit of (0, 0). The shift is by whole units, which moves every
/// position near the course exactly. The way travelled is kept here in doubles.
/// </summary>
public class CourseOrigin : MonoBehaviour, IOriginShiftHandler
{
    /// <summary>How far the current tee lies along x from the first tee of the game, in world units.</summary>
    public double distance;

    /// <summary>Where the world's origin now lies in the coordinates of the first hole.</summary>
    public double originX;
    public double originY;

    /// <summary>The hole moved on from the tee at <paramref name="from"/> to the one at <paramref name="to"/>: count the way and bring the new tee home.</summary>
    public void HandOver(Vector3 from, Vector3 to)
    {
        distance += (double)to.x - from.x;
        var offset = new Vector2(MathF.Round(to.x), MathF.Round(to.y));
        if (offset != Vector2.zero)
            EngineRuntime.Current.ShiftOrigin(offset);
    }

    public void OnOriginShifted(Vector3 offset)
    {
        originX += offset.x;
        originY += offset.y;
    }
}
