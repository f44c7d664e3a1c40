namespace Fairway.Engine;

/// <summary>
/// A rectangle of a texture drawn as an image: in the world by a <see cref="SpriteRenderer"/>
/// (<see cref="pixelsPerUnit"/> texture pixels to one world unit) or in the UI by an
/// <see cref="Image"/>, where <see cref="border"/> marks the edges that nine-slicing keeps unscaled.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 normalizedPivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.normalizedPivot = normalizedPivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        float w = rect.width / pixelsPerUnit, h = rect.height / pixelsPerUnit;
        bounds = new Bounds(new Vector3((0.5f - normalizedPivot.x) * w, (0.5f - normalizedPivot.y) * h, 0f), new Vector3(w, h, 0f));
    }

    /// <summary>Makes a sprite of part of a texture.</summary>
    /// <param name="texture">The texture the sprite shows.</param>
    /// <param name="rect">The part of the texture in pixels, origin at its bottom left.</param>
    /// <param name="pivot">The point the sprite is placed and turned by, 0..1 across the rect ((0.5, 0.5) is its centre).</param>
    /// <param name="pixelsPerUnit">Texture pixels per world unit.</param>
    /// <param name="border">Nine-slice edges in pixels: left, bottom, right, top.</param>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0f || rect.height <= 0f || rect.x < 0f || rect.y < 0f || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"the sprite rect must have a positive size and lie inside the {texture.width} x {texture.height} texture \"{texture.name}\"");
        if (!(pixelsPerUnit > 0f))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, $"pixelsPerUnit must be positive, got {pixelsPerUnit}");
        if (border.x < 0f || border.y < 0f || border.z < 0f || border.w < 0f
            || border.x + border.z > rect.width || border.y + border.w > rect.height)
            throw new ArgumentOutOfRangeException(nameof(border), border, $"the sprite border (left, bottom, right, top) must be 0 or more and fit inside the {rect.width} x {rect.height} rect");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border) { name = texture.name };
    }

    public string name { get; set; } = "";
    public Texture2D texture { get; }

    /// <summary>The part of the texture, in pixels.</summary>
    public Rect rect { get; }
    public Rect textureRect => rect;

    /// <summary>The pivot in pixels from the rect's bottom left.</summary>
    public Vector2 pivot => new(normalizedPivot.x * rect.width, normalizedPivot.y * rect.height);

    /// <summary>The pivot as 0..1 across the rect.</summary>
    public Vector2 normalizedPivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Nine-slice edges in pixels: x left, y bottom, z right, w top.</summary>
    public Vector4 border { get; }

    /// <summary>The sprite's box in world units around its pivot, before any transform.</summary>
    public Bounds bounds { get; }

    public override string ToString() => $"{name} (Sprite {rect.width}x{rect.height})";
}
