using Fairway.Engine;

/// <summary>One look of the course: a place at a time of day, with its background picture and its colours.</summary>
public sealed record BackgroundType
{
    /// <summary>What the theme is called; the run's report names it, nothing else depends on it.</summary>
    public required string name { get; init; }

    /// <summary>The picture the three background pieces show, the sky painted in; painted when the theme is first shown.</summary>
    public required Fairway.Game.Art.Backdrop backdrop { get; init; }

    /// <summary>The colour of the strips below the pictures: the colour of the pictures' foot.</summary>
    public required Color backgroundColor { get; init; }

    /// <summary>The ground's body.</summary>
    public required Color groundColor { get; init; }

    /// <summary>The band of turf along the ground's surface.</summary>
    public required Color grassColor { get; init; }

    /// <summary>Start colour of the falling particles: pollen, dust, snow or leaves.</summary>
    public required Color effectFallingColor { get; init; }

    /// <summary>The sky at the top of the view, as the picture has it.</summary>
    public required Color skyColor { get; init; }

    /// <summary>The sky at the foot of the view, toward the horizon, as the picture has it.</summary>
    public required Color skyColor2 { get; init; }

    /// <summary>Tint of the plain white ball, so it sits in the light of the place.</summary>
    public required Color ballColor { get; init; }

    /// <summary>The ball's trail, at its start and at its end.</summary>
    public required Color trailColor { get; init; }
}
