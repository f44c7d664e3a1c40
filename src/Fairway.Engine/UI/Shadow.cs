namespace Fairway.Engine;

/// <summary>A drop shadow the backend draws under the <see cref="Text"/> or <see cref="Image"/> on the same object.</summary>
public sealed class Shadow : Behaviour
{
    public Color effectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The shadow's offset from the graphic in pixels, before the node's scale and turn; (1, -1) is down and right.</summary>
    public Vector2 effectDistance { get; set; } = new(1f, -1f);

    /// <summary>Multiply the shadow's alpha by the graphic's, so it fades with it.</summary>
    public bool useGraphicAlpha { get; set; } = true;
}
