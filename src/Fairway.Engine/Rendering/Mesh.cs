namespace Fairway.Engine;

/// <summary>
/// Triangles over a list of vertices, in the local space of the object that draws it. Triangles
/// may come in either winding: backends draw meshes with culling off. <see cref="version"/>
/// rises on every change so a backend knows when to upload again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Color[] _colors = [];
    private Vector2[] _uv = [];
    // The triangles whose three indices all name a vertex; equal to _triangles unless the vertex list shrank.
    private int[] _drawTriangles = [];
    private int _drawTriangleIndices;
    private Bounds _bounds;

    public string name { get; set; } = "";

    /// <summary>Rises on every change of vertices, triangles, colours, uvs or bounds.</summary>
    public int version { get; private set; }

    /// <summary>Set by <see cref="MarkDynamic"/>: the mesh changes often and a backend should keep it in a streaming buffer.</summary>
    public bool isDynamic { get; private set; }

    public int vertexCount => _vertices.Length;

    /// <summary>
    /// A copy of the vertices. Setting copies them in and recomputes the bounds; triangles that
    /// use a vertex past the new list are skipped when drawn until new triangles are set.
    /// </summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _vertices = (Vector3[])value.Clone();
            RecalculateBounds();
            RebuildDrawTriangles();
        }
    }

    /// <summary>
    /// A copy of the triangle list: three vertex indices per triangle. Set the vertices first;
    /// an index past them is an error that names it.
    /// </summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
                throw new ArgumentException($"triangles must hold three indices per triangle; got {value.Length} indices in mesh \"{name}\"", nameof(value));
            for (int i = 0; i < value.Length; i++)
            {
                if ((uint)value[i] >= (uint)_vertices.Length)
                    throw new ArgumentException(
                        $"triangle index {value[i]} at position {i} is outside the {_vertices.Length} vertices of mesh \"{name}\"; set the vertices before the triangles",
                        nameof(value));
            }
            _triangles = (int[])value.Clone();
            RebuildDrawTriangles();
        }
    }

    /// <summary>Per-vertex colours, one per vertex, or empty for none.</summary>
    public Color[] colors
    {
        get => (Color[])_colors.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != 0 && value.Length != _vertices.Length)
                throw new ArgumentException($"mesh \"{name}\" has {_vertices.Length} vertices, so colors must hold {_vertices.Length} colours (or none), got {value.Length}", nameof(value));
            _colors = (Color[])value.Clone();
            version++;
        }
    }

    /// <summary>Texture coordinates, one per vertex, or empty for none.</summary>
    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != 0 && value.Length != _vertices.Length)
                throw new ArgumentException($"mesh \"{name}\" has {_vertices.Length} vertices, so uv must hold {_vertices.Length} coordinates (or none), got {value.Length}", nameof(value));
            _uv = (Vector2[])value.Clone();
            version++;
        }
    }

    /// <summary>
    /// Writes new texture coordinates over the ones the mesh holds, without allocating, for a
    /// mesh whose picture moves every frame; the count must match the vertices.
    /// </summary>
    public void SetUVs(ReadOnlySpan<Vector2> coordinates)
    {
        if (coordinates.Length != _vertices.Length)
            throw new ArgumentException($"mesh \"{name}\" has {_vertices.Length} vertices, so SetUVs needs {_vertices.Length} coordinates, got {coordinates.Length}", nameof(coordinates));
        if (_uv.Length != coordinates.Length)
            _uv = new Vector2[coordinates.Length];
        coordinates.CopyTo(_uv);
        version++;
    }

    /// <summary>The box around the vertices in local space.</summary>
    public Bounds bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            version++;
        }
    }

    /// <summary>The vertices without a copy, for backends.</summary>
    public ReadOnlySpan<Vector3> vertexData => _vertices;

    /// <summary>The vertex colours without a copy; empty when there are none or they no longer match the vertices.</summary>
    public ReadOnlySpan<Color> colorData => _colors.Length == _vertices.Length ? _colors : [];

    /// <summary>The texture coordinates without a copy; empty when there are none or they no longer match the vertices.</summary>
    public ReadOnlySpan<Vector2> uvData => _uv.Length == _vertices.Length ? _uv : [];

    /// <summary>The triangles to draw: every set triangle whose indices all name a current vertex.</summary>
    public ReadOnlySpan<int> drawTriangles => _drawTriangles.AsSpan(0, _drawTriangleIndices);

    public void RecalculateBounds()
    {
        var b = new Bounds();
        if (_vertices.Length > 0)
        {
            b = new Bounds(_vertices[0], Vector3.zero);
            for (int i = 1; i < _vertices.Length; i++)
                b.Encapsulate(_vertices[i]);
        }
        bounds = b;
        version++;
    }

    /// <summary>Hints the backend that this mesh is rebuilt often.</summary>
    public void MarkDynamic() => isDynamic = true;

    /// <summary>Removes every vertex, triangle, colour and uv.</summary>
    public void Clear()
    {
        _vertices = [];
        _triangles = [];
        _colors = [];
        _uv = [];
        _drawTriangles = [];
        _drawTriangleIndices = 0;
        bounds = default;
        version++;
    }

    private void RebuildDrawTriangles()
    {
        version++;
        int n = _vertices.Length;
        bool allValid = true;
        for (int i = 0; i < _triangles.Length; i++)
        {
            if (_triangles[i] >= n)
            {
                allValid = false;
                break;
            }
        }
        if (allValid)
        {
            _drawTriangles = _triangles;
            _drawTriangleIndices = _triangles.Length;
            return;
        }
        var kept = new int[_triangles.Length];
        int count = 0;
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            if (a < n && b < n && c < n)
            {
                kept[count++] = a;
                kept[count++] = b;
                kept[count++] = c;
            }
        }
        _drawTriangles = kept;
        _drawTriangleIndices = count;
    }

    /// <summary>A separate mesh with the same data.</summary>
    internal Mesh Copy() => new()
    {
        name = name,
        _vertices = _vertices,
        _triangles = _triangles,
        _colors = _colors,
        // Its own coordinates: SetUVs writes into the array in place.
        _uv = (Vector2[])_uv.Clone(),
        _drawTriangles = _drawTriangles,
        _drawTriangleIndices = _drawTriangleIndices,
        _bounds = _bounds,
        isDynamic = isDynamic,
    };

    public override string ToString() => $"{name} (Mesh, {_vertices.Length} vertices, {_triangles.Length / 3} triangles)";
}
