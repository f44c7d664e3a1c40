namespace Fairway.Engine;

/// <summary>
/// Keeps the cameras, renderers, trails, particle systems and animators that are switched on;
/// advances animators and effects each frame, and hands what each camera sees, then the UI, to
/// the graphics device. Without a device (headless) drawing is skipped entirely, while
/// animators, trails and particles still run exactly as they would in a window.
/// </summary>
public sealed class RenderSystem
{
    private struct DrawItem
    {
        public Renderer Renderer;
        public int Order;
        public float Z;
        public long Id;
    }

    // Ascending sortingOrder, then far to near (larger z first), then creation order.
    private static readonly Comparison<DrawItem> s_drawOrder = static (a, b) =>
    {
        int c = a.Order.CompareTo(b.Order);
        if (c != 0)
            return c;
        c = b.Z.CompareTo(a.Z);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    };

    private readonly EngineRuntime _runtime;
    private readonly LiveList<Renderer> _renderers = new();
    private readonly LiveList<Camera> _cameras = new();
    private readonly LiveList<TrailRenderer> _trails = new();
    private readonly LiveList<ParticleSystem> _particleSystems = new();
    private readonly LiveList<Animator> _animators = new();
    private DrawItem[] _items = new DrawItem[64];
    private Camera[] _cameraOrder = new Camera[4];

    internal RenderSystem(EngineRuntime runtime, IGraphicsDevice? device)
    {
        _runtime = runtime;
        Device = device;
        ParticleRandom = runtime.Random.Get("particles");
    }

    /// <summary>The backend's drawing device; null when headless.</summary>
    public IGraphicsDevice? Device { get; }

    /// <summary>The stream every particle system draws from.</summary>
    internal RandomStream ParticleRandom { get; }

    /// <summary>Renderers switched on, of every kind.</summary>
    public int RendererCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _renderers.Count; i++)
            {
                if (_renderers[i] is not null)
                    n++;
            }
            return n;
        }
    }

    internal void AddRenderer(Renderer r) => _renderers.Add(r);
    internal void RemoveRenderer(Renderer r) => _renderers.Remove(r);
    internal void AddCamera(Camera c) => _cameras.Add(c);
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddTrail(TrailRenderer t) => _trails.Add(t);
    internal void RemoveTrail(TrailRenderer t) => _trails.Remove(t);
    internal void AddParticleSystem(ParticleSystem p) => _particleSystems.Add(p);
    internal void RemoveParticleSystem(ParticleSystem p) => _particleSystems.Remove(p);
    internal void AddAnimator(Animator a) => _animators.Add(a);
    internal void RemoveAnimator(Animator a) => _animators.Remove(a);

    internal Camera? FindMainCamera()
    {
        Camera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c is not null && c.IsLive && c.CompareTag(Camera.MainCameraTag) && (best is null || c._instanceId < best._instanceId))
                best = c;
        }
        return best;
    }

    internal void UpdateAnimators()
    {
        _animators.Compact();
        var clock = _runtime.Clock;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a is null)
                continue;
            try
            {
                a.Tick(clock.DeltaTime, clock.UnscaledDeltaTime);
            }
            catch (Exception e)
            {
                _runtime.ReportException(e, a, "Animator");
            }
        }
    }

    internal void UpdateEffects()
    {
        var clock = _runtime.Clock;
        _trails.Compact();
        for (int i = 0; i < _trails.Count; i++)
            _trails[i]?.Record(clock.Time);
        _particleSystems.Compact();
        for (int i = 0; i < _particleSystems.Count; i++)
            _particleSystems[i]?.Step(clock.DeltaTime, clock.UnscaledDeltaTime);
    }

    /// <summary>Slots in the renderer and camera lists, emptied ones included (tests watch them stay small).</summary>
    internal (int Renderers, int Cameras) Slots => (_renderers.Count, _cameras.Count);

    internal void Render()
    {
        // Compacted here whether or not anything is drawn: headless, the walks that compact
        // them never run, and every enable and disable would search the holes left behind.
        _renderers.Compact();
        _cameras.Compact();
        var device = Device;
        if (device is null)
            return;
        device.BeginFrame();
        int cameras = OrderCameras();
        for (int i = 0; i < cameras; i++)
            DrawCamera(_cameraOrder[i], device);
        Array.Clear(_cameraOrder, 0, cameras);
        device.BeginUI();
        _runtime.UI.Draw(device);
        device.EndUI();
        device.EndFrame();
    }

    internal void RenderCamera(Camera camera)
    {
        var device = Device;
        if (device is not null)
            DrawCamera(camera, device);
    }

    /// <summary>Live cameras into the scratch array: those with a target texture first, then by depth, then creation.</summary>
    private int OrderCameras()
    {
        _cameras.Compact();
        int n = 0;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c is null || !c.IsLive)
                continue;
            if (n == _cameraOrder.Length)
                Array.Resize(ref _cameraOrder, n * 2);
            // Insertion sort: there are only ever a few cameras.
            int j = n++;
            while (j > 0 && DrawsBefore(c, _cameraOrder[j - 1]))
            {
                _cameraOrder[j] = _cameraOrder[j - 1];
                j--;
            }
            _cameraOrder[j] = c;
        }
        return n;
    }

    private static bool DrawsBefore(Camera a, Camera b)
    {
        bool aScreen = a.targetTexture is null, bScreen = b.targetTexture is null;
        if (aScreen != bScreen)
            return !aScreen;
        if (a.depth != b.depth)
            return a.depth < b.depth;
        return a._instanceId < b._instanceId;
    }

    private void DrawCamera(Camera camera, IGraphicsDevice device)
    {
        var view = camera.BuildView();
        // A card over a still world: its blurred picture is made once and shown again.
        if (view.target is null && camera.GetComponent<BlurEffect>() is { enabled: true, worldStill: true, radius: > 0f } blur
            && device.TryShowKeptBlur(in view, blur))
            return;
        device.BeginCamera(in view);
        int n = Gather(camera, in view);
        for (int i = 0; i < n; i++)
            _items[i].Renderer.Draw(device);
        Array.Clear(_items, 0, n);
        device.EndCamera(in view);
    }

    /// <summary>The renderers the camera sees, sorted into draw order in the scratch array.</summary>
    private int Gather(Camera camera, in CameraView view)
    {
        _renderers.Compact();
        float camZ = camera.transform.position.z;
        float near = camZ + camera.nearClipPlane, far = camZ + camera.farClipPlane;
        int mask = camera.cullingMask;
        // The world box the view covers, widened when the camera is turned.
        float hw = view.halfWidth, hh = view.halfHeight;
        if (view.rotation != 0f)
        {
            float rad = view.rotation * Mathf.Deg2Rad;
            float c = MathF.Abs(MathF.Cos(rad)), s = MathF.Abs(MathF.Sin(rad));
            (hw, hh) = (c * view.halfWidth + s * view.halfHeight, s * view.halfWidth + c * view.halfHeight);
        }
        float minX = view.center.x - hw, maxX = view.center.x + hw, minY = view.center.y - hh, maxY = view.center.y + hh;

        int n = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r is null || (mask & (1 << r.gameObject.layer)) == 0 || !r.TryGetWorldBounds(out var b))
                continue;
            float z = b.center.z;
            if (z < near || z > far)
                continue;
            Vector3 lo = b.min, hi = b.max;
            if (hi.x < minX || lo.x > maxX || hi.y < minY || lo.y > maxY)
                continue;
            if (n == _items.Length)
                Array.Resize(ref _items, n * 2);
            _items[n++] = new DrawItem { Renderer = r, Order = r.sortingOrder, Z = z, Id = r._instanceId };
        }
        _items.AsSpan(0, n).Sort(s_drawOrder);
        return n;
    }
}
