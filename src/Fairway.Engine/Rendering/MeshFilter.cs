namespace Fairway.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _ownsMesh;

    /// <summary>The mesh as assigned, possibly shared with other filters.</summary>
    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _ownsMesh = false;
        }
    }

    /// <summary>
    /// This filter's own mesh: a new empty mesh when none is assigned, or on first use a copy of
    /// the shared one, so editing it changes this object only.
    /// </summary>
    public Mesh mesh
    {
        get
        {
            if (_mesh is null)
            {
                _mesh = new Mesh { name = name };
                _ownsMesh = true;
            }
            else if (!_ownsMesh)
            {
                _mesh = _mesh.Copy();
                _ownsMesh = true;
            }
            return _mesh;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _mesh = value;
            _ownsMesh = true;
        }
    }
}
