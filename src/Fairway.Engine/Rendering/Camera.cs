namespace Fairway.Engine;

/// <summary>What a camera does to its target before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill the target with the background colour.</summary>
    SolidColor,
    /// <summary>Draw over what is there, for a camera layered on another.</summary>
    Nothing,
}

/// <summary>
/// An orthographic camera looking toward +z. It shows <see cref="orthographicSize"/> world
/// units above and below its position and <c>orthographicSize * aspect</c> either side; a
/// renderer is drawn when its z lies between <c>z + nearClipPlane</c> and <c>z + farClipPlane</c>.
/// Screen positions are pixels of its target (the 1280 x 720 logical view for the screen),
/// origin at the bottom left.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that makes a camera <see cref="main"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _orthographicSize = 5f;
    private float _aspect;

    /// <summary>Always true: the engine draws with orthographic cameras only.</summary>
    public bool orthographic
    {
        get => true;
        set
        {
            if (!value)
                throw new NotSupportedException($"camera \"{name}\": only orthographic cameras are supported; leave orthographic on");
        }
    }

    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"camera \"{name}\": orthographicSize must be positive world units, got {value}");
            _orthographicSize = value;
        }
    }

    /// <summary>View width over height; the target's pixel width over height unless set.</summary>
    public float aspect
    {
        get => _aspect > 0f ? _aspect : (float)pixelWidth / pixelHeight;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"camera \"{name}\": aspect must be positive, got {value}");
            _aspect = value;
        }
    }

    /// <summary>Goes back to the aspect of the target.</summary>
    public void ResetAspect() => _aspect = 0f;

    public Color backgroundColor { get; set; } = new(0.192f, 0.302f, 0.475f);
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Cameras draw in ascending depth: a higher one draws over a lower one.</summary>
    public float depth { get; set; }

    /// <summary>Distance in front of the camera (in +z) where drawing starts.</summary>
    public float nearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance in front of the camera (in +z) where drawing stops.</summary>
    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Layers this camera draws, one bit per layer; all of them unless set.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    public int pixelWidth => targetTexture?.width ?? Screen.width;
    public int pixelHeight => targetTexture?.height ?? Screen.height;

    /// <summary>The first enabled camera, in creation order, on an active object tagged "MainCamera"; null when there is none.</summary>
    public static Camera? main => EngineRuntime.Current.Rendering.FindMainCamera();

    /// <summary>A screen point in pixels to the world; its z is the distance in front of the camera, so world z = camera z + z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    /// <summary>A world point to pixels of the target; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>A world point to 0..1 across the view (0, 0 at the bottom left); z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        Vector3 local = Quaternion.Inverse(transform.rotation) * (position - transform.position);
        float h = _orthographicSize, w = h * aspect;
        return new Vector3(local.x / (2f * w) + 0.5f, local.y / (2f * h) + 0.5f, local.z);
    }

    /// <summary>A viewport point (0..1 across the view, z the distance in front) to the world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        float h = _orthographicSize, w = h * aspect;
        var local = new Vector3((position.x - 0.5f) * 2f * w, (position.y - 0.5f) * 2f * h, position.z);
        return transform.position + transform.rotation * local;
    }

    public Vector3 ScreenToViewportPoint(Vector3 position) => new(position.x / pixelWidth, position.y / pixelHeight, position.z);

    public Vector3 ViewportToScreenPoint(Vector3 position) => new(position.x * pixelWidth, position.y * pixelHeight, position.z);

    /// <summary>Draws this camera once, now, into its target texture (the screen when it has none); does nothing without a graphics device.</summary>
    public void Render() => gameObject._runtime.Rendering.RenderCamera(this);

    protected override void OnEnable() => gameObject._runtime.Rendering.AddCamera(this);

    protected override void OnDisable() => gameObject._runtime.Rendering.RemoveCamera(this);

    internal CameraView BuildView()
    {
        float h = _orthographicSize;
        Vector2 center;
        float angle;
        if (gameObject._runtime.Interpolation.Blending)
        {
            // Between two steps the camera is drawn where it stands in the drawing, like everything it shows.
            var m = transform.drawMatrix;
            center = new Vector2(m.M41, m.M42);
            angle = m.M12 == 0f ? 0f : MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        }
        else
        {
            center = transform.position;
            var rot = transform.rotation;
            angle = rot == Quaternion.identity ? 0f : rot.eulerAngles.z;
        }
        return new CameraView(this, targetTexture, center, h * aspect, h, angle,
            backgroundColor, clearFlags == CameraClearFlags.SolidColor, pixelWidth, pixelHeight);
    }
}
