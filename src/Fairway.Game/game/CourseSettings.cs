using Fairway.Engine;

/// <summary>The checks that keep a course buildable; a scene with bad settings stops at its start with this error.</summary>
public static class CourseSettings
{
    /// <summary>Throws when the settings cannot make a ground segment.</summary>
    public static void Validate(GameManager settings)
    {
        if (settings.levelComplicated < 3)
            throw new InvalidOperationException(
                $"levelComplicated must be at least 3, got {settings.levelComplicated}: a segment needs a tee column, the cup and a last column");
        if (settings.complicatedOfHole < 1)
            throw new InvalidOperationException(
                $"complicatedOfHole must be at least 1, got {settings.complicatedOfHole}: the cup needs at least one step on each side");
    }
}
