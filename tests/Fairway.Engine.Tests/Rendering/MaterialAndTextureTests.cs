/*
 * Checks which copy of a material a renderer works on, and how textures and sprites treat
 * coordinates and sizes. The material test depends on its order: both renderers first share one
 * material, then reading material on one of them splits it off, and later changes show who still
 * shares. The texture and sprite tests need no host and work on objects they build themselves.
 */
using Fairway.Engine.Tests.Support;

namespace Fairway.Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class MaterialAndTextureTests
{
    [Fact]
    public void A_renderer_material_is_its_own_copy_while_the_shared_one_stays_shared()
    {
        using var f = new EngineFixture();
        var grass = new Material { name = "grass", color = Color.green };
        grass.SetColor("_Color2", Color.blue);
        MeshRenderer a = null!, b = null!;
        f.Host.Load("s", () =>
        {
            a = new GameObject("a").AddComponent<MeshRenderer>();
            b = new GameObject("b").AddComponent<MeshRenderer>();
            a.sharedMaterial = grass;
            b.sharedMaterial = grass;
        });

        // The first read makes the copy and puts it in the place of the renderer's shared
        // material. That is why later reads of material and sharedMaterial both return this same
        // object.
        var own = a.material;
        // Changes the copy alone: "grass" must still read blue below.
        own.SetColor("_Color2", Color.red);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal("grass (Instance)", own.name);
        Assert.Equal(Color.green, own.color); // copied
        Assert.Equal(Color.blue, grass.GetColor("_Color2"));
        Assert.Same(grass, b.sharedMaterial);

        grass.color = Color.white; // a change to the shared one reaches those still sharing it
        Assert.Equal(Color.white, b.sharedMaterial!.color);
        // The copy was made while "grass" was green, so the later white does not reach it.
        Assert.Equal(Color.green, a.sharedMaterial!.color);
    }

    [Fact]
    public void Material_properties_are_named_and_unknown_ones_read_as_nothing()
    {
        var m = new Material();
        Assert.Equal(Material.DefaultShader, m.shader);
        Assert.True(m.HasProperty("_Color"));
        Assert.False(m.HasProperty("_Color2"));
        // A colour that was never set reads as clear rather than throwing, so HasProperty is the
        // way to tell the two apart.
        Assert.Equal(Color.clear, m.GetColor("_Color2"));
        m.SetFloat("_Speed", 2f);
        Assert.True(m.HasProperty("_Speed"));
        Assert.Equal(2f, new Material(m).GetFloat("_Speed"));
    }

    /// <summary>
    /// On a texture 4 wide and high, clamping takes -3 to 0 and 9 to 3, the nearest edge. Repeating
    /// wraps by 4, so -1 becomes 3 and 9 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(TextureWrapMode.Clamp, -3, 9, 0, 3)]
    [InlineData(TextureWrapMode.Repeat, -1, 9, 3, 1)]
    public void Pixels_outside_the_texture_are_clamped_or_repeated(TextureWrapMode wrap, int x, int y, int expectedX, int expectedY)
    {
        var t = new Texture2D(4, 4) { wrapMode = wrap };
        t.SetPixel(expectedX, expectedY, Color.red);
        Assert.Equal(Color.red, t.GetPixel(x, y));
    }

    [Fact]
    public void Only_Apply_and_changes_of_size_or_sampling_raise_the_version()
    {
        var t = new Texture2D(2, 2);
        int v = t.version;
        t.SetPixel(0, 0, Color.white);
        // Writing a pixel does not count as a change of version until Apply, so many writes can
        // share one raise.
        Assert.Equal(v, t.version);
        t.Apply();
        Assert.Equal(v + 1, t.version);
        t.filterMode = FilterMode.Point;
        Assert.Equal(v + 2, t.version);
        // A 2 by 2 texture takes exactly four pixels, and three are refused.
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[3]));
    }

    [Fact]
    public void A_sprite_must_lie_inside_its_texture()
    {
        var t = new Texture2D(32, 16) { name = "ball" };
        // At 32 pixels per unit the sprite is 1 by 0.5 units. Its pivot is in the middle of the
        // bottom edge, so the centre lies 0.25 above it, and in pixels the pivot is 0.5 * 32 = 16
        // across.
        var s = Sprite.Create(t, new Rect(0, 0, 32, 16), new Vector2(0.5f, 0f), pixelsPerUnit: 32f);
        Assert.Equal(new Vector3(0f, 0.25f, 0f), s.bounds.center);
        Assert.Equal(new Vector2(16f, 0f), s.pivot);
        // Starting at 8 with a width of 32, the rectangle ends at 40, past the texture's 32.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(t, new Rect(8, 0, 32, 16), Vector2.zero));
        Assert.Contains("\"ball\"", e.Message);
    }
}
