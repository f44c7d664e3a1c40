namespace Fairway.Engine;

/// <summary>
/// Where a drawing falls between the last two steps. The game steps at the rate it asks for; a
/// window may draw more often, and each drawing between two steps shows the transforms, the
/// values of the UI that animate and the particles blended from where they stood when the step
/// before the last ended (<see cref="Blend"/> 0) to where they stand now (1). A value remembers
/// where it stood the first time it changes in a step, so nothing is copied for what stands
/// still. Every frame that draws itself (headless frames, a window without smooth motion) is at
/// 1: the world as it is. Drawing only reads: it never changes what a step will do.
/// </summary>
public sealed class Interpolation
{
    private readonly Clock _clock;
    // The step during which the scene was last built: its first step runs Start and moves
    // everything from where the builder put it, which no drawing should show as motion.
    private int _sceneBuiltIn = -1;

    internal Interpolation(Clock clock) => _clock = clock;

    /// <summary>The step whose changes are remembered: the frame count, 0 before the first step.</summary>
    internal int Step => _clock.FrameCount;

    /// <summary>0 at the end of the step before the last, 1 (outside drawings too) at the end of the last.</summary>
    public float Blend { get; private set; } = 1f;

    /// <summary>Counts drawings, so a transform works out its drawn matrix once per drawing.</summary>
    internal int Drawing { get; private set; }

    /// <summary>The drawing in progress shows the world between two steps.</summary>
    internal bool Blending { get; private set; }

    /// <summary>Nothing has stepped since the scene was built: there is nothing to draw yet.</summary>
    internal bool SceneUnstepped => _clock.FrameCount == _sceneBuiltIn;

    internal void SceneBuilt() => _sceneBuiltIn = _clock.FrameCount;

    internal void BeginDrawing(float blend)
    {
        Blend = float.IsFinite(blend) ? Math.Clamp(blend, 0f, 1f) : 1f;
        // The first step of a scene moves everything from where its builder put it: drawn as it is.
        Blending = Blend < 1f && _clock.FrameCount > _sceneBuiltIn + 1;
        Drawing++;
    }

    internal void EndDrawing()
    {
        Blend = 1f;
        Blending = false;
    }

    /// <summary>
    /// Whether a value that last changed in <paramref name="changedIn"/> is drawn blended: it
    /// changed in the last step, and its object did not jump there (see <see cref="Transform.ResetInterpolation"/>).
    /// </summary>
    internal bool Blends(int changedIn, Transform owner) => Blending && changedIn == Step && owner._snappedIn != Step;
}

/// <summary>
/// A value as it stood before the step it last changed in, kept for drawings between steps. The
/// owner calls <see cref="Changing"/> with the value it is about to replace.
/// </summary>
internal struct Kept<T> where T : struct
{
    /// <summary>The value as the step before <see cref="Step"/> left it.</summary>
    public T Before;

    /// <summary>The step in which the value last changed.</summary>
    public int Step;

    public void Changing(in T current, int step)
    {
        if (Step == step)
            return;
        Step = step;
        Before = current;
    }
}
