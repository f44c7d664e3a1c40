namespace Fairway.Engine;

/// <summary>Where text sits in its rect: one of nine places.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>The weight of a text's font.</summary>
public enum FontStyle
{
    Normal,
    Bold,
}

/// <summary>What text wider than its rect does.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Break lines between words to fit the width.</summary>
    Wrap,
    /// <summary>Run past the rect's sides.</summary>
    Overflow,
}

/// <summary>What text taller than its rect does.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit are not drawn.</summary>
    Truncate,
    /// <summary>Lines run past the rect's top or bottom.</summary>
    Overflow,
}
