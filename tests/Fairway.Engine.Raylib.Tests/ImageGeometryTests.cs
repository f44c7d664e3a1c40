/*
 * Checks the triangle lists ImageGeometry writes for filled and nine-sliced images without drawing
 * anything. Fill runs the geometry into a buffer and returns just the vertices written; Area then
 * tells how much they cover and Covers whether a given point lies inside. The two complement each
 * other, since a fill of the right size could still sit on the wrong side. The sliced tests call
 * the geometry directly and look at where its cuts fall.
 */
namespace Fairway.Engine.Raylib.Tests;

/// <summary>The triangles images are drawn with, checked by the area they cover and where.</summary>
public sealed class ImageGeometryTests
{
    /// <summary>
    /// Spans x 100 to 300 and y 50 to 150, with y growing upwards: centre (200, 100), area 20,000.
    /// Unequal sides and an offset corner let swapped axes or a forgotten origin show up.
    /// </summary>
    private static readonly Rect Box = new(100f, 50f, 200f, 100f);

    private static UIVertex[] Fill(Image.FillMethod method, int origin, float amount, bool clockwise, Rect? rect = null)
    {
        var v = new UIVertex[ImageGeometry.MaxVertices];
        int n = ImageGeometry.Filled(rect ?? Box, UVRect.Full, method, origin, amount, clockwise, v);
        // Every three vertices form one triangle, and Area and Covers step through them in threes,
        // so a leftover vertex would break both.
        Assert.Equal(0, n % 3);
        return v[..n];
    }

    /// <summary>
    /// Adds half the absolute cross product of each triangle's edges, so winding does not matter.
    /// Overlapping triangles count twice, which makes an overlap show as too much area.
    /// </summary>
    private static float Area(UIVertex[] v)
    {
        float area = 0f;
        for (int i = 0; i < v.Length; i += 3)
            area += MathF.Abs((v[i + 1].X - v[i].X) * (v[i + 2].Y - v[i].Y) - (v[i + 2].X - v[i].X) * (v[i + 1].Y - v[i].Y)) * 0.5f;
        return area;
    }

    private static bool Covers(UIVertex[] v, float x, float y)
    {
        for (int i = 0; i < v.Length; i += 3)
        {
            float d1 = Side(x, y, v[i], v[i + 1]), d2 = Side(x, y, v[i + 1], v[i + 2]), d3 = Side(x, y, v[i + 2], v[i]);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            // A point is outside a triangle only when it lies left of one edge and right of
            // another. Accepting all-positive and all-negative alike allows either winding, and a
            // zero, on an edge, counts as inside.
            if (!(neg && pos))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The sign tells on which side of the line through a and b the point lies: for a = (0, 0) and
    /// b = (1, 0), the point (0, 1) gives 1 and (0, -1) gives -1.
    /// </summary>
    private static float Side(float x, float y, UIVertex a, UIVertex b) => (x - b.X) * (a.Y - b.Y) - (a.X - b.X) * (y - b.Y);

    /// <summary>
    /// Each eighth is the triangle between the centre, the middle of a side and a corner: 100 x 50
    /// / 2 = 2500, an eighth of 20,000. The sweep therefore follows the rect's proportions; a true
    /// 45 degrees from the bottom would cover only 1250.
    /// </summary>
    [Theory]
    // Radial fills at the corners' angles cover exactly their share of the rect.
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(0.875f)]
    public void A_radial_fill_covers_its_share_of_the_rect_at_each_eighth(float amount)
        => Assert.Equal(amount * Box.width * Box.height, Area(Fill(Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, amount, true)), 1);

    [Theory]
    // origin, clockwise -> the quarter of the rect a quarter fill covers (its centre), and one it leaves
    [InlineData(Image.Origin360.Bottom, true, 150f, 75f, 250f, 75f)]   // from 6 o'clock towards 9
    [InlineData(Image.Origin360.Bottom, false, 250f, 75f, 150f, 75f)]  // from 6 o'clock towards 3
    [InlineData(Image.Origin360.Top, true, 250f, 125f, 150f, 125f)]    // from 12 towards 3
    [InlineData(Image.Origin360.Right, true, 250f, 75f, 250f, 125f)]   // from 3 towards 6
    [InlineData(Image.Origin360.Left, false, 150f, 75f, 150f, 125f)]   // from 9 towards 6
    public void A_quarter_radial_fill_sweeps_from_its_origin_in_its_direction(Image.Origin360 origin, bool clockwise, float inX, float inY, float outX, float outY)
    {
        var v = Fill(Image.FillMethod.Radial360, (int)origin, 0.25f, clockwise);
        Assert.True(Covers(v, inX, inY), $"({inX}, {inY}) should be filled");
        Assert.False(Covers(v, outX, outY), $"({outX}, {outY}) should be empty");
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, 110f, 290f)]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 290f, 110f)]
    public void A_horizontal_fill_grows_from_its_side(Image.FillMethod method, int origin, float filledX, float emptyX)
    {
        // 30% of the width is 60, so a left fill spans x 100 to 160 and a right one 240 to 300.
        var v = Fill(method, origin, 0.3f, true);
        Assert.Equal(0.3f * Box.width * Box.height, Area(v), 1);
        Assert.True(Covers(v, filledX, 100f));
        Assert.False(Covers(v, emptyX, 100f));
        // Texture coordinates follow the cut, so the picture is cropped rather than squeezed.
        Assert.Equal(0.3f, v.Max(p => p.U) - v.Min(p => p.U), 4);
    }

    [Fact]
    public void A_vertical_fill_from_the_top_covers_the_top()
    {
        var v = Fill(Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, 0.5f, true);
        Assert.True(Covers(v, 200f, 140f));
        Assert.False(Covers(v, 200f, 60f));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 6)]
    public void Empty_and_full_fills_draw_nothing_or_the_whole_rect(float amount, int vertices)
        => Assert.Equal(vertices, Fill(Image.FillMethod.Radial360, 0, amount, true).Length);

    [Fact]
    public void Nine_slices_keep_the_border_at_its_pixel_size()
    {
        var v = new UIVertex[ImageGeometry.MaxVertices];
        // A 32 x 32 texture with an 8-pixel border drawn 200 x 100: the corners stay 8 x 8.
        int n = ImageGeometry.Sliced(Box, UVRect.Full, new Vector4(8f, 8f, 8f, 8f), 32f, 32f, v);
        // Nine cells of two triangles with three vertices each.
        Assert.Equal(54, n);
        var xs = v[..n].Select(p => p.X).Distinct().Order().ToArray();
        var us = v[..n].Select(p => p.U).Distinct().Order().ToArray();
        Assert.Equal(new[] { 100f, 108f, 292f, 300f }, xs);
        // The border's share of the texture: 8 / 32 = 0.25 and 24 / 32 = 0.75.
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, us);
        Assert.Equal(Box.width * Box.height, Area(v[..n]), 1);
    }

    [Fact]
    public void Nine_slices_shrink_the_border_evenly_when_the_rect_is_smaller_than_it()
    {
        var v = new UIVertex[ImageGeometry.MaxVertices];
        int n = ImageGeometry.Sliced(new Rect(0f, 0f, 10f, 100f), UVRect.Full, new Vector4(8f, 8f, 8f, 8f), 32f, 32f, v);
        var xs = v[..n].Select(p => p.X).Distinct().Order().ToArray();
        // The two borders want 16 pixels but have 10, so each shrinks to 8 x 10 / 16 = 5 and they
        // meet at x = 5.
        Assert.Equal(new[] { 0f, 5f, 10f }, xs); // no middle column left
    }
}
