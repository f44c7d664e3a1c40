namespace Fairway.Engine;

/// <summary>
/// A ribbon behind a moving object. Once per frame, after LateUpdate, the object's position is
/// recorded when it has moved at least <see cref="minVertexDistance"/> since the last point;
/// points older than <see cref="time"/> seconds of game time fall off the tail. Width and colour
/// run from <see cref="startWidth"/>/<see cref="startColor"/> at the head (the object) to
/// <see cref="endWidth"/>/<see cref="endColor"/> at the tail, along the trail's length.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] _points = new Vector3[DefaultCapacity];
    private double[] _born = new double[DefaultCapacity];
    private Vector3[] _drawPositions = new Vector3[DefaultCapacity];
    private float[] _drawWidths = new float[DefaultCapacity];
    private Color[] _drawColors = new Color[DefaultCapacity];
    private int _oldest;
    private int _count;
    private float _time = 5f;
    private float _minVertexDistance = 0.1f;
    private Vector3 _last;
    private bool _hasLast;
    // The step that recorded the newest point: drawings until the next step end the trail at the object as drawn.
    private int _headIn = -1;

    /// <summary>Points kept unless <see cref="capacity"/> is changed; 4 s of 60 fps with a point every frame.</summary>
    public const int DefaultCapacity = 256;

    /// <summary>Seconds of game time a point lives. Setting 0 clears the trail at once and records nothing.</summary>
    public float time
    {
        get => _time;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"trail time must be 0 or more seconds, got {value}");
            _time = value;
            if (value == 0f)
                Clear();
        }
    }

    /// <summary>Full width in world units at the head.</summary>
    public float startWidth { get; set; } = 1f;

    /// <summary>Full width in world units at the tail.</summary>
    public float endWidth { get; set; } = 1f;

    /// <summary>Scales both widths.</summary>
    public float widthMultiplier { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;

    /// <summary>How far in world units the object must move before a new point is recorded.</summary>
    public float minVertexDistance
    {
        get => _minVertexDistance;
        set => _minVertexDistance = MathF.Max(0f, value);
    }

    /// <summary>While false no new points are recorded; the old ones still expire.</summary>
    public bool emitting { get; set; } = true;

    /// <summary>Points kept at most; when full the oldest is dropped for the newest.</summary>
    public int capacity
    {
        get => _points.Length;
        set
        {
            if (value < 2)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"a trail keeps at least 2 points, got capacity {value}");
            if (value == _points.Length)
                return;
            var points = new Vector3[value];
            var born = new double[value];
            int keep = Math.Min(_count, value);
            for (int i = 0; i < keep; i++)
            {
                int src = Ring(_count - keep + i);
                points[i] = _points[src];
                born[i] = _born[src];
            }
            _points = points;
            _born = born;
            _oldest = 0;
            _count = keep;
            _drawPositions = new Vector3[value];
            _drawWidths = new float[value];
            _drawColors = new Color[value];
        }
    }

    /// <summary>Recorded points, oldest (tail) first.</summary>
    public int positionCount => _count;

    /// <summary>Recorded point <paramref name="index"/>: 0 is the oldest, positionCount - 1 the newest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the trail has {_count} points");
        return _points[Ring(index)];
    }

    /// <summary>Copies the points, oldest first, into the array; returns how many were copied.</summary>
    public int GetPositions(Vector3[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int n = Math.Min(into.Length, _count);
        for (int i = 0; i < n; i++)
            into[i] = _points[Ring(i)];
        return n;
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _count = 0;
        _oldest = 0;
        _hasLast = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        gameObject._runtime.Rendering.AddTrail(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        gameObject._runtime.Rendering.RemoveTrail(this);
    }

    /// <summary>Drops expired points and records the object's position; once per frame.</summary>
    internal void Record(double now)
    {
        if (_time <= 0f)
        {
            Clear();
            return;
        }
        while (_count > 0 && now - _born[_oldest] > _time)
        {
            _oldest = (_oldest + 1) % _points.Length;
            _count--;
        }
        if (!emitting)
            return;
        Vector3 p = transform.position;
        // Measured from the last point made even once it has expired, so a resting object's trail dies out.
        if (_hasLast && (p - _last).sqrMagnitude < _minVertexDistance * _minVertexDistance)
            return;
        _last = p;
        _hasLast = true;
        if (_count == _points.Length)
        {
            _oldest = (_oldest + 1) % _points.Length;
            _count--;
        }
        int slot = Ring(_count);
        _points[slot] = p;
        _born[slot] = now;
        _count++;
        _headIn = gameObject._runtime.Clock.FrameCount;
    }

    // Points are kept in world space: they move with the world.
    internal override void AfterOriginShift(Vector3 offset)
    {
        for (int i = 0; i < _count; i++)
            _points[Ring(i)] -= offset;
        _last -= offset;
    }

    internal override bool TryGetWorldBounds(out Bounds worldBounds)
    {
        worldBounds = default;
        if (_count < 2)
            return false;
        Vector3 lo = _points[_oldest], hi = lo;
        for (int i = 1; i < _count; i++)
        {
            Vector3 p = _points[Ring(i)];
            lo = new Vector3(MathF.Min(lo.x, p.x), MathF.Min(lo.y, p.y), MathF.Min(lo.z, p.z));
            hi = new Vector3(MathF.Max(hi.x, p.x), MathF.Max(hi.y, p.y), MathF.Max(hi.z, p.z));
        }
        float r = 0.5f * MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth)) * MathF.Abs(widthMultiplier);
        worldBounds.SetMinMax(lo - new Vector3(r, r, 0f), hi + new Vector3(r, r, 0f));
        return true;
    }

    internal override void Draw(IGraphicsDevice device)
    {
        if (_count < 2)
            return;
        float total = 0f;
        for (int i = 1; i < _count; i++)
            total += Vector3.Distance(_points[Ring(i)], _points[Ring(i - 1)]);
        // Walk from the head so each point knows how far along the trail it lies.
        float along = 0f;
        for (int i = _count - 1; i >= 0; i--)
        {
            Vector3 p = _points[Ring(i)];
            if (i < _count - 1)
                along += Vector3.Distance(p, _drawPositions[i + 1]);
            float u = total > 0f ? along / total : (_count - 1 - i) / (float)(_count - 1);
            _drawPositions[i] = p;
            _drawWidths[i] = Mathf.LerpUnclamped(startWidth, endWidth, u) * widthMultiplier;
            _drawColors[i] = Color.Lerp(startColor, endColor, u);
        }
        // Between two steps the object is drawn short of the point the last step recorded: the
        // ribbon ends where the object is drawn, so it never pokes out ahead of the ball.
        if (_headIn == gameObject._runtime.Clock.FrameCount && gameObject._runtime.Interpolation.Blending)
        {
            var m = transform.drawMatrix;
            _drawPositions[_count - 1] = new Vector3(m.M41, m.M42, m.M43);
        }
        device.DrawTrail(new TrailDraw(this, sharedMaterial, _drawPositions, _drawWidths, _drawColors, _count));
    }

    private int Ring(int index) => (_oldest + index) % _points.Length;
}
