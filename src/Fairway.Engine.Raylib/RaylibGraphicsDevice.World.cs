/*
 * Draws what a camera sees: meshes, sprites, trails and particles. Each draw resolves its texture,
 * opens a run with Begin, asks the batch for room, sends corners already turned into pixels, and
 * closes the run with Rlgl.End. BeginCamera must have set _toPixels for the current target first.
 * Depth testing is off, so the order of calls decides what covers what. Long runs ask for room in
 * chunks, at points where a whole triangle or quad has just ended.
 */
using N = System.Numerics;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Fairway.Engine.Raylib;

public sealed partial class RaylibGraphicsDevice
{
    // Vertices sent between two checks of raylib's batch room; whole triangles and quads only.
    private const int TrianglesPerChunk = 1024;

    /// <summary>
    /// Indices are taken three at a time, so their count must be a multiple of three. Colours and
    /// UVs may be empty, but if present they need an entry for every vertex the indices name.
    /// </summary>
    public void DrawMesh(in MeshDraw draw)
    {
        var mesh = draw.mesh;
        var tris = mesh.drawTriangles;
        if (tris.Length == 0)
            return;
        var verts = mesh.vertexData;
        var colors = mesh.colorData;
        var uvs = mesh.uvData;
        var texture = draw.material?.mainTexture;
        // A texture without UVs has nowhere to be sampled, so such a mesh is drawn with the white
        // texture and keeps its plain colour.
        bool textured = texture is not null && uvs.Length > 0;
        uint id = textured ? TextureOf(texture) : _white;
        // Folds the object's matrix into the pixel mapping, so each vertex goes through one
        // combined transform.
        var t = _toPixels.After(draw.localToWorld);
        Color tint = draw.color;
        Color32 flat = tint;

        Begin(RL.DrawMode.Triangles, id);
        for (int k = 0; k < tris.Length; k += 3)
        {
            // k counts indices, so a chunk is 3072 of them. With 2500 triangles the checks fall at
            // 0, 3072 and 6144, and the last asks for the remaining 1356.
            if (k % (TrianglesPerChunk * 3) == 0)
                Rlgl.CheckRenderBatchLimit(Math.Min(TrianglesPerChunk * 3, tris.Length - k));
            for (int j = 0; j < 3; j++)
            {
                int i = tris[k + j];
                var p = verts[i];
                Color32 c = colors.Length > 0 ? tint * colors[i] : flat;
                float u = 0f, v = 0f;
                if (textured)
                {
                    u = uvs[i].x;
                    v = uvs[i].y;
                }
                Vertex(t.X(p.x, p.y, p.z), t.Y(p.x, p.y, p.z), u, v, c);
            }
        }
        Rlgl.End();
    }

    public void DrawSprite(in SpriteDraw draw)
    {
        var sprite = draw.sprite;
        var tex = sprite.texture;
        uint id = TextureOf(tex);
        var r = sprite.rect;
        float u0 = r.xMin / tex.width, u1 = r.xMax / tex.width;
        float v0 = r.yMin / tex.height, v1 = r.yMax / tex.height;
        // A flip swaps texture coordinates and leaves the corners where they are, so the outline
        // and the winding stay the same.
        if (draw.flipX)
            (u0, u1) = (u1, u0);
        if (draw.flipY)
            (v0, v1) = (v1, v0);
        draw.GetWorldCorners(out var bl, out var br, out var tr, out var tl);
        // The gradient opens its own run, so this branch must leave before Begin is called below.
        if (draw.material is { shader: Material.GradientShader } gradient)
        {
            DrawGradient(id, bl, br, tr, tl, u0, u1, v0, v1, draw.color, draw.renderer.color * gradient.GetColor(Material.SecondColorProperty));
            return;
        }
        Color32 c = draw.color;
        var t = _toPixels;
        Begin(RL.DrawMode.Quads, id);
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(t.X(tl.x, tl.y), t.Y(tl.x, tl.y), u0, v1, c);
        Vertex(t.X(bl.x, bl.y), t.Y(bl.x, bl.y), u0, v0, c);
        Vertex(t.X(br.x, br.y), t.Y(br.x, br.y), u1, v0, c);
        Vertex(t.X(tr.x, tr.y), t.Y(tr.x, tr.y), u1, v1, c);
        Rlgl.End();
    }

    // Bands of the gradient: the colour eases in and out between the edges (smoothstep), which
    // one quad's straight blend cannot show, and 16 bands are too fine to see as steps.
    private const int GradientBands = 16;

    /// <summary>A sprite of the gradient shader: bands from its foot (<paramref name="foot"/>) to its top (<paramref name="top"/>).</summary>
    private void DrawGradient(uint id, Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, float u0, float u1, float v0, float v1, Color top, Color foot)
    {
        var t = _toPixels;
        Begin(RL.DrawMode.Quads, id);
        Rlgl.CheckRenderBatchLimit(4 * GradientBands);
        for (int k = 0; k < GradientBands; k++)
        {
            // The upper edge of one band is computed exactly as the lower edge of the next, so no
            // gap opens between them.
            float a = k / (float)GradientBands, b = (k + 1) / (float)GradientBands;
            Vector3 la = Vector3.Lerp(bl, tl, a), ra = Vector3.Lerp(br, tr, a);
            Vector3 lb = Vector3.Lerp(bl, tl, b), rb = Vector3.Lerp(br, tr, b);
            // The blend also holds when flipY has made v0 the larger of the two.
            float va = v0 + (v1 - v0) * a, vb = v0 + (v1 - v0) * b;
            // Position moves evenly but colour follows smoothstep: at a = 0.25 the blend is 0.0625
            // * 2.5, about 0.156, so the foot colour lingers.
            Color32 ca = Color.Lerp(foot, top, a * a * (3f - 2f * a));
            Color32 cb = Color.Lerp(foot, top, b * b * (3f - 2f * b));
            Vertex(t.X(lb.x, lb.y), t.Y(lb.x, lb.y), u0, vb, cb);
            Vertex(t.X(la.x, la.y), t.Y(la.x, la.y), u0, va, ca);
            Vertex(t.X(ra.x, ra.y), t.Y(ra.x, ra.y), u1, va, ca);
            Vertex(t.X(rb.x, rb.y), t.Y(rb.x, rb.y), u1, vb, cb);
        }
        Rlgl.End();
    }

    public void DrawTrail(in TrailDraw draw)
    {
        int n = draw.count;
        // One point has no direction and no segment to draw.
        if (n < 2)
            return;
        var positions = draw.positions;
        var widths = draw.widths;
        var colors = draw.colors;
        var material = draw.material;
        uint id = TextureOf(material?.mainTexture);
        Color tint = material?.color ?? Color.white;
        var t = _toPixels;

        // Total length, so a texture runs once from the tail (u 0) to the head (u 1).
        float total = 0f;
        for (int i = 1; i < n; i++)
            total += Vector3.Distance(positions[i], positions[i - 1]);

        Begin(RL.DrawMode.Quads, id);
        // A starting value for Side to fall back on when the first points coincide; it then
        // carries the last usable normal from point to point.
        Vector2 normal = Vector2.up;
        Side(positions, n, 0, ref normal, out float nx, out float ny);
        float along = 0f;
        float lx = 0, ly = 0, rx = 0, ry = 0, lu = 0;
        Color32 lc = default;
        for (int i = 0; i < n; i++)
        {
            var p = positions[i];
            if (i > 0)
            {
                along += Vector3.Distance(p, positions[i - 1]);
                Side(positions, n, i, ref normal, out nx, out ny);
            }
            float half = widths[i] * 0.5f;
            float ax = p.x + nx * half, ay = p.y + ny * half, bx = p.x - nx * half, by = p.y - ny * half;
            float pxL = t.X(ax, ay), pyL = t.Y(ax, ay), pxR = t.X(bx, by), pyR = t.Y(bx, by);
            // The share of the length covered so far: points at 0, 3 and 4 along a line get 0,
            // 0.75 and 1. When all points coincide the length is zero, and the index is used
            // instead to avoid dividing by it.
            float u = total > 0f ? along / total : i / (float)(n - 1);
            Color32 c = tint * colors[i];
            if (i > 0)
            {
                // The quad ending at point i is number i - 1, and n - i quads are left, this one
                // included. With 1500 points the checks come at i = 1 for 4096 vertices and at i =
                // 1025 for 1900.
                if ((i - 1) % TrianglesPerChunk == 0)
                    Rlgl.CheckRenderBatchLimit(Math.Min(TrianglesPerChunk, n - i) * 4);
                Vertex(lx, ly, lu, 0f, lc);
                Vertex(rx, ry, lu, 1f, lc);
                Vertex(pxR, pyR, u, 1f, c);
                Vertex(pxL, pyL, u, 0f, c);
            }
            // The next quad starts from this very edge, so neighbouring segments join without a
            // gap even where the trail bends.
            lx = pxL; ly = pyL; rx = pxR; ry = pyR; lu = u; lc = c;
        }
        Rlgl.End();
    }

    /// <summary>The unit normal of the trail at point i: across the direction from its neighbours; the last good one where points coincide.</summary>
    private static void Side(Vector3[] p, int n, int i, ref Vector2 last, out float nx, out float ny)
    {
        // Clamping makes an end point use itself and its one neighbour; an inner point uses both
        // neighbours, which evens out the bend.
        var a = p[Math.Max(0, i - 1)];
        var b = p[Math.Min(n - 1, i + 1)];
        float dx = b.x - a.x, dy = b.y - a.y;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        // The direction turned a quarter to the left and scaled to length 1: (3, 4) gives (-0.8,
        // 0.6). Below the threshold the division would be unstable, so the earlier normal stays.
        if (len > 1e-6f)
            last = new Vector2(-dy / len, dx / len);
        nx = last.x;
        ny = last.y;
    }

    public void DrawParticles(in ParticleDraw draw)
    {
        var particles = draw.particles;
        int n = draw.count;
        var material = draw.material;
        uint id = TextureOf(material?.mainTexture);
        Color tint = material?.color ?? Color.white;
        var m = draw.simulationToWorld;
        // Tested once so that particles already in world space skip the matrix for each position.
        bool identity = m.IsIdentity;
        var t = _toPixels;

        Begin(RL.DrawMode.Quads, id);
        for (int i = 0; i < n; i++)
        {
            if (i % TrianglesPerChunk == 0)
                Rlgl.CheckRenderBatchLimit(Math.Min(TrianglesPerChunk, n - i) * 4);
            ref var p = ref particles[i];
            float x = p.position.x, y = p.position.y;
            if (!identity)
            {
                // Only the centre goes through the matrix. The quad is built around it afterwards,
                // so the matrix neither turns nor scales the particle itself.
                var w = N.Vector3.Transform(new N.Vector3(p.position.x, p.position.y, p.position.z), m);
                x = w.X;
                y = w.Y;
            }
            // Corners lie half a size from the centre: size 2 at x = 5 spans 4 to 6.
            float h = p.startSize * 0.5f;
            Color32 c = tint * (Color)p.startColor;
            Vertex(t.X(x - h, y + h), t.Y(x - h, y + h), 0f, 1f, c);
            Vertex(t.X(x - h, y - h), t.Y(x - h, y - h), 0f, 0f, c);
            Vertex(t.X(x + h, y - h), t.Y(x + h, y - h), 1f, 0f, c);
            Vertex(t.X(x + h, y + h), t.Y(x + h, y + h), 1f, 1f, c);
        }
        Rlgl.End();
    }
}
