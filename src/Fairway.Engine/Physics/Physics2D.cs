namespace Fairway.Engine;

/// <summary>The running engine's 2D physics, in the names the game's scripts use.</summary>
public static class Physics2D
{
    /// <summary>A layer mask with every layer in it.</summary>
    public const int AllLayers = -1;

    private static PhysicsWorld W => EngineRuntime.Current.Physics;

    /// <summary>World units per second squared; (0, -9.81) unless set.</summary>
    public static Vector2 gravity
    {
        get => W.Scene.Gravity;
        set => W.Scene.Gravity = value;
    }

    /// <summary>Whether queries see trigger colliders; off unless set.</summary>
    public static bool queriesHitTriggers
    {
        get => W.QueriesHitTriggers;
        set => W.QueriesHitTriggers = value;
    }

    /// <summary>The first collider on a layer of <paramref name="layerMask"/> that the circle overlaps, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers)
    {
        var w = W;
        w.SyncTransforms();
        return w.Scene.OverlapCircle(point, radius, layerMask, w.QueriesHitTriggers)?.UserData as Collider2D;
    }

    /// <summary>The nearest collider on a layer of <paramref name="layerMask"/> that the line crosses; a line of no length hits nothing.</summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = AllLayers)
    {
        if (start == end)
            return default;
        var w = W;
        w.SyncTransforms();
        return w.Scene.Linecast(start, end, layerMask, w.QueriesHitTriggers);
    }

    /// <summary>A <see cref="Linecast"/> from <paramref name="origin"/> along <paramref name="direction"/> for <paramref name="distance"/> units.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var w = W;
        w.SyncTransforms();
        return w.Scene.Raycast(origin, direction, distance, layerMask, w.QueriesHitTriggers);
    }

    /// <summary>Makes colliders on the two layers pass through each other (or collide again); queries still see both.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
        => W.Scene.SetLayerCollision(layer1, layer2, !ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !W.Scene.GetLayerCollision(layer1, layer2);

    /// <summary>Moves bodies to transforms moved by game code now rather than before the next step.</summary>
    public static void SyncTransforms() => W.SyncTransforms();
}
