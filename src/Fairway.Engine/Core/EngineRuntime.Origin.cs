namespace Fairway.Engine;

public sealed partial class EngineRuntime
{
    private Vector2 _pendingOriginShift;
    private bool _originShiftPending;

    /// <summary>A shift asked for with <see cref="ShiftOrigin"/> and not yet made.</summary>
    public Vector2? PendingOriginShift => _originShiftPending ? _pendingOriginShift : null;

    /// <summary>
    /// Moves the whole world by −<paramref name="offset"/> at the end of this frame, after drawing
    /// and between physics steps, so that far-travelled play comes back where float positions
    /// are finest: every physics body with its motion, contacts and broad phase; every root
    /// transform (children ride along); trail points and world-space particles; and whatever
    /// components keep through <see cref="IOriginShiftHandler"/>. Nothing moves relative to
    /// anything else, so nothing on screen changes. Several requests in one frame add up; a
    /// scene load in the same frame drops them, since the new scene starts from its own origin.
    /// </summary>
    /// <remarks>
    /// An offset of whole units moves positions of up to about 2^23 units exactly whenever the
    /// result is no farther from the origin than the position was.
    /// </remarks>
    public void ShiftOrigin(Vector2 offset)
    {
        if (!float.IsFinite(offset.x) || !float.IsFinite(offset.y))
            throw new ArgumentOutOfRangeException(nameof(offset), offset, "an origin shift must be a finite offset");
        if (!IsMainThread)
            throw new InvalidOperationException("the origin can only be shifted from the main thread");
        _pendingOriginShift += offset;
        _originShiftPending = true;
    }

    private void DropOriginShift()
    {
        _pendingOriginShift = Vector2.zero;
        _originShiftPending = false;
    }

    private void CommitOriginShift()
    {
        if (!_originShiftPending)
            return;
        Vector2 offset = _pendingOriginShift;
        _pendingOriginShift = Vector2.zero;
        _originShiftPending = false;
        if (offset == Vector2.zero)
            return;

        // Moves game code made this frame reach the bodies first, so both move from where they agree.
        Physics.SyncTransforms();
        Physics.Scene.ShiftOrigin(offset);

        var shift = new Vector3(offset.x, offset.y, 0f);
        // Index loops: handlers may create objects, which wait for the next shift.
        int count = _objects.Count;
        for (int i = 0; i < count; i++)
        {
            var go = _objects[i];
            if (!go._destroyed && go.transform.parent is null)
                go.transform.ShiftOrigin(shift);
        }
        for (int i = 0; i < count; i++)
        {
            var go = _objects[i];
            if (go._destroyed)
                continue;
            var components = go._components;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (!c._destroyed)
                    c.AfterOriginShift(shift);
            }
        }
        for (int i = 0; i < count; i++)
        {
            var go = _objects[i];
            if (go._destroyed)
                continue;
            var components = go._components;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is IOriginShiftHandler handler && !components[k]._destroyed)
                {
                    try
                    {
                        handler.OnOriginShifted(shift);
                    }
                    catch (Exception e)
                    {
                        ReportException(e, components[k], "OnOriginShifted");
                    }
                }
            }
        }
    }
}
