using Fairway.Engine;

/// <summary>The scene's tagged objects that the game cannot do without.</summary>
public static class Tagged
{
    /// <summary>The active object with the tag; an error naming the tag when the scene lacks it.</summary>
    public static GameObject Require(string tag)
        => GameObject.FindWithTag(tag) ?? throw new InvalidOperationException($"the scene has no object tagged \"{tag}\"");
}
