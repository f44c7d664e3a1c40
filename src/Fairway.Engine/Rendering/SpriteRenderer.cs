namespace Fairway.Engine;

/// <summary>Draws a sprite at the object's transform, tinted by <see cref="color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels; white leaves them as they are.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Mirrors the image left to right inside its quad.</summary>
    public bool flipX { get; set; }

    /// <summary>Mirrors the image bottom to top inside its quad.</summary>
    public bool flipY { get; set; }

    internal override bool TryGetWorldBounds(out Bounds worldBounds)
    {
        if (sprite is null)
        {
            worldBounds = default;
            return false;
        }
        worldBounds = TransformBounds(sprite.bounds, transform.drawMatrix);
        return true;
    }

    internal override void Draw(IGraphicsDevice device)
    {
        if (sprite is null)
            return;
        var m = sharedMaterial;
        var tint = m is null ? color : color * m.color;
        device.DrawSprite(new SpriteDraw(this, sprite, m, transform.drawMatrix, tint, flipX, flipY));
    }
}
