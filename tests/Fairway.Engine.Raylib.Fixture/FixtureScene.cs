using Fairway.Engine;

namespace Fairway.Engine.Raylib.Fixture;

/// <summary>
/// One of each thing the backend draws, each at a known place of the 1280 x 720 view. The main
/// camera shows 100 logical pixels per world unit with the world origin at the view's middle,
/// so world (x, y) is logical pixel (640 + 100x, 360 + 100y), y up from the bottom left.
/// </summary>
public static class FixtureScene
{
    public const string Name = "Fixture";

    public static readonly Color32 Background = new(30, 42, 56, 255);
    public static readonly Color32 MeshColor = new(34, 204, 68, 255);
    public static readonly Color32 Yellow = new(255, 220, 0, 255);
    public static readonly Color32 Magenta = new(220, 0, 200, 255);
    public static readonly Color32 TrailColor = new(255, 140, 0, 255);
    public static readonly Color32 ParticleColor = new(0, 230, 230, 255);
    public static readonly Color32 PanelColor = new(40, 90, 200, 255);
    public static readonly Color32 ButtonColor = new(230, 120, 40, 255);
    public static readonly Color32 FillColor = new(200, 200, 200, 255);
    public static readonly Color32 SliceEdge = new(250, 250, 250, 255);
    public static readonly Color32 SliceMiddle = new(120, 40, 160, 255);
    public static readonly Color32 TargetBottom = new(255, 0, 0, 255);
    public static readonly Color32 TargetTop = new(0, 0, 255, 255);
    public static readonly Color32 GradientTop = new(250, 120, 20, 255);
    public static readonly Color32 GradientFoot = new(20, 60, 240, 255);

    /// <summary>The mesh: two triangles of opposite winding over x 40..240, y 460..660.</summary>
    public static readonly Rect MeshRect = new(40, 460, 200, 200);
    /// <summary>A mesh of vertex colours: red along its foot, blue along its top, over x 290..390, y 460..660.</summary>
    public static readonly Rect VertexColorRect = new(290, 460, 100, 200);
    /// <summary>A sprite 1 unit square, pivot at its bottom left: yellow below, magenta above.</summary>
    public static readonly Rect SpriteRect = new(490, 510, 100, 100);
    /// <summary>The same sprite mirrored bottom to top: magenta below, yellow above.</summary>
    public static readonly Rect FlippedSpriteRect = new(640, 510, 100, 100);
    /// <summary>The sprite turned 90 degrees counter-clockwise about its centre: magenta left, yellow right.</summary>
    public static readonly Rect TurnedSpriteRect = new(790, 510, 100, 100);
    /// <summary>The trail's path: y 210 from x 140 to 540, 30 pixels wide.</summary>
    public static readonly Rect TrailRect = new(140, 195, 400, 30);
    /// <summary>A white sprite of the gradient material: <see cref="GradientTop"/> along its top edge, <see cref="GradientFoot"/> along its foot.</summary>
    public static readonly Rect GradientRect = new(640, 60, 150, 240);
    /// <summary>Where the particles gather.</summary>
    public static readonly Rect ParticleRect = new(865, 160, 150, 100);

    /// <summary>UI: a plain panel.</summary>
    public static readonly Rect PanelRect = new(940, 500, 200, 100);
    /// <summary>UI: a white label, 48 px, centred in this rect.</summary>
    public static readonly Rect LabelRect = new(780, 330, 480, 100);
    public const string LabelText = "Fairway 123";
    public const int LabelSize = 48;
    /// <summary>UI: a button with a dark "Play" label.</summary>
    public static readonly Rect ButtonRect = new(1000, 40, 200, 80);
    /// <summary>UI: a radial fill of a quarter from the bottom, clockwise: it covers the lower left quarter.</summary>
    public static readonly Rect FillRect = new(40, 40, 100, 100);
    /// <summary>UI: a nine-sliced sprite with a 4-pixel light edge around a purple middle.</summary>
    public static readonly Rect SlicedRect = new(200, 40, 200, 60);
    public const int SliceBorder = 4;

    /// <summary>The render texture the second camera draws: red in its lower half, blue in its upper.</summary>
    public const int TargetSize = 64;

    /// <summary>Clicks the button has had.</summary>
    public static int ButtonClicks { get; set; }

    /// <summary>Keys the game saw go down, in order.</summary>
    public static List<KeyCode> KeysSeen { get; } = new();

    public static RenderTexture Target { get; private set; } = null!;

    /// <summary>A source looping a one-second tone from the start.</summary>
    public static AudioSource Music { get; private set; } = null!;
    /// <summary>Half a second of a higher tone.</summary>
    public static AudioClip Blip { get; private set; } = null!;

    /// <summary>A blur of this many pixels over the main camera's world (not the UI); 0 for none.</summary>
    public static float BlurRadius { get; set; }

    /// <summary>The blur is over a still world and keeps its picture (though the tracer still moves, so a kept picture shows where it was).</summary>
    public static bool KeepBlur { get; set; }

    /// <summary>The frame the blur is switched off, to be switched on again the next (another card); 0 for never.</summary>
    public static int NewBlurCardAt { get; set; }

    /// <summary>The frame the window takes another size, and the size; frame 0 for never.</summary>
    public static (int Frame, int Width, int Height) ResizeAt { get; set; }

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 3.6f;
        camera.backgroundColor = Background;
        if (BlurRadius > 0f)
        {
            var blur = cameraObject.AddComponent<BlurEffect>();
            blur.radius = BlurRadius;
            blur.worldStill = KeepBlur;
        }
        if (NewBlurCardAt > 0 || ResizeAt.Frame > 0)
            cameraObject.AddComponent<BlurCards>();
        cameraObject.AddComponent<KeyWatcher>();

        var mesh = new Mesh { name = "quad" };
        mesh.vertices = [new Vector3(-6f, 1f, 0f), new Vector3(-4f, 1f, 0f), new Vector3(-4f, 3f, 0f), new Vector3(-6f, 3f, 0f)];
        mesh.triangles = [0, 1, 2, 0, 3, 2]; // counter-clockwise, then clockwise
        AddMesh("Mesh", mesh, new Material { color = MeshColor });

        var shaded = new Mesh { name = "shaded" };
        shaded.vertices = [new Vector3(-3.5f, 1f, 0f), new Vector3(-2.5f, 1f, 0f), new Vector3(-2.5f, 3f, 0f), new Vector3(-3.5f, 3f, 0f)];
        shaded.triangles = [0, 1, 2, 0, 2, 3];
        shaded.colors = [Color.red, Color.red, Color.blue, Color.blue];
        AddMesh("Shaded", shaded, null);

        var tex = new Texture2D(32, 32) { name = "halves", filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                tex.SetPixel(x, y, y < 16 ? Yellow : Magenta);
        tex.Apply();
        var cornerPivot = Sprite.Create(tex, new Rect(0, 0, 32, 32), Vector2.zero, 32f);
        var centrePivot = Sprite.Create(tex, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 32f);
        AddSprite("Sprite", cornerPivot, new Vector3(-1.5f, 1.5f, 0f), 0f, flipY: false);
        AddSprite("Flipped", cornerPivot, new Vector3(0f, 1.5f, 0f), 0f, flipY: true);
        AddSprite("Turned", centrePivot, new Vector3(2f, 2f, 0f), 90f, flipY: false);

        var white = new Texture2D(4, 4) { name = "white", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                white.SetPixel(x, y, Color.white);
        white.Apply();
        var sky = new GameObject("Gradient");
        sky.transform.position = new Vector3((GradientRect.x - 640f) / 100f, (GradientRect.y - 360f) / 100f, 0f);
        sky.transform.localScale = new Vector3(GradientRect.width / 100f, GradientRect.height / 100f, 1f);
        var skyRenderer = sky.AddComponent<SpriteRenderer>();
        skyRenderer.sprite = Sprite.Create(white, new Rect(0, 0, 4, 4), Vector2.zero, 4f);
        var gradient = new Material(Material.GradientShader) { name = "Sky", color = GradientTop };
        gradient.SetColor(Material.SecondColorProperty, GradientFoot);
        skyRenderer.sharedMaterial = gradient;

        var tracer = new GameObject("Tracer");
        tracer.transform.position = new Vector3(-5f, -1.5f, 0f);
        var trail = tracer.AddComponent<TrailRenderer>();
        trail.time = 1000f;
        trail.startWidth = trail.endWidth = 0.3f;
        trail.startColor = trail.endColor = TrailColor;
        trail.minVertexDistance = 0.05f;
        tracer.AddComponent<Mover>();

        var sparks = new GameObject("Particles");
        sparks.transform.position = new Vector3(3f, -1.5f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.main.startSpeed = 0f;
        ps.main.startLifetime = 1000f;
        ps.main.startSize = 0.25f;
        ps.main.startColor = (Color)ParticleColor;
        ps.main.maxParticles = 300;
        ps.emission.rateOverTime = 200f;
        ps.shape.shapeType = ParticleSystemShapeType.Box;
        ps.shape.size = new Vector3(1.25f, 0.75f, 0f);

        Target = new RenderTexture(TargetSize, TargetSize) { name = "target" };
        var targetCamera = new GameObject("Target Camera");
        targetCamera.transform.position = new Vector3(100f, 0f, -10f);
        var tc = targetCamera.AddComponent<Camera>();
        tc.orthographicSize = 1f;
        tc.backgroundColor = Color.black;
        tc.targetTexture = Target;
        var halves = new Mesh { name = "halves" };
        halves.vertices = [new Vector3(99f, -1f, 0f), new Vector3(101f, -1f, 0f), new Vector3(101f, 0f, 0f), new Vector3(99f, 0f, 0f),
            new Vector3(99f, 0f, 0f), new Vector3(101f, 0f, 0f), new Vector3(101f, 1f, 0f), new Vector3(99f, 1f, 0f)];
        halves.triangles = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
        halves.colors = [TargetBottom, TargetBottom, TargetBottom, TargetBottom, TargetTop, TargetTop, TargetTop, TargetTop];
        AddMesh("Halves", halves, null);

        var sound = new GameObject("Sound");
        Music = sound.AddComponent<AudioSource>();
        Music.clip = Tone("hum", 220f, 1f, 2);
        Music.loop = true;
        Music.volume = 0.3f;
        Music.Play();
        Blip = Tone("blip", 880f, 0.5f, 1);

        BuildUI();
    }

    private static AudioClip Tone(string name, float hz, float seconds, int channels)
    {
        const int rate = 44100;
        int frames = (int)(seconds * rate);
        var data = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                data[i * channels + c] = 0.2f * MathF.Sin(2f * MathF.PI * hz * i / rate);
        var clip = AudioClip.Create(name, frames, channels, rate);
        clip.SetData(data, 0);
        return clip;
    }

    private static void BuildUI()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = Node(canvas.transform, "Panel", PanelRect).AddComponent<Image>();
        panel.color = PanelColor;
        panel.raycastTarget = false;

        var labelObject = Node(canvas.transform, "Label", LabelRect);
        var label = labelObject.AddComponent<Text>();
        var shadow = labelObject.AddComponent<Shadow>();
        shadow.effectColor = Color.black;
        shadow.effectDistance = new Vector2(4f, -4f);
        label.text = LabelText;
        label.fontSize = LabelSize;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleCenter;

        var buttonObject = Node(canvas.transform, "Button", ButtonRect);
        buttonObject.AddComponent<Image>().color = ButtonColor;
        var button = buttonObject.AddComponent<Button>();
        button.onClick.AddListener(() => ButtonClicks++);
        var caption = Node(buttonObject.transform, "Caption", new Rect(0, 0, ButtonRect.width, ButtonRect.height)).AddComponent<Text>();
        caption.text = "Play";
        caption.fontSize = 36;
        caption.fontStyle = FontStyle.Bold;
        caption.color = new Color(0.1f, 0.1f, 0.1f);
        caption.alignment = TextAnchor.MiddleCenter;

        var fill = Node(canvas.transform, "Fill", FillRect).AddComponent<Image>();
        fill.color = FillColor;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = (int)Image.Origin360.Bottom;
        fill.fillClockwise = true;
        fill.fillAmount = 0.25f;
        fill.raycastTarget = false;

        var frame = new Texture2D(16, 16) { name = "frame", filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                bool edge = x < SliceBorder || y < SliceBorder || x >= 16 - SliceBorder || y >= 16 - SliceBorder;
                frame.SetPixel(x, y, edge ? SliceEdge : SliceMiddle);
            }
        frame.Apply();
        var sliced = Node(canvas.transform, "Sliced", SlicedRect).AddComponent<Image>();
        sliced.sprite = Sprite.Create(frame, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 100f, new Vector4(SliceBorder, SliceBorder, SliceBorder, SliceBorder));
        sliced.type = Image.Type.Sliced;
        sliced.raycastTarget = false;
    }

    private static GameObject Node(Transform parent, string name, Rect r)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(r.x, r.y);
        rt.sizeDelta = new Vector2(r.width, r.height);
        return go;
    }

    private static void AddMesh(string name, Mesh mesh, Material? material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().mesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        if (material is not null)
            renderer.sharedMaterial = material;
    }

    private static void AddSprite(string name, Sprite sprite, Vector3 position, float turn, bool flipY)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.rotation = Quaternion.Euler(0f, 0f, turn);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.flipY = flipY;
    }

    /// <summary>Slides from x -5 to -1 over the first 30 frames, leaving the trail behind.</summary>
    private sealed class Mover : MonoBehaviour
    {
        protected override void Update()
        {
            float t = Math.Min(1f, Time.frameCount / 30f);
            transform.position = new Vector3(-5f + 4f * t, -1.5f, 0f);
        }
    }

    /// <summary>Switches the blur off and on again, and resizes the window, at the frames asked for.</summary>
    private sealed class BlurCards : MonoBehaviour
    {
        protected override void Update()
        {
            var blur = GetComponent<BlurEffect>();
            if (blur is not null && NewBlurCardAt > 0 && Time.frameCount == NewBlurCardAt)
                blur.enabled = false;
            if (blur is not null && NewBlurCardAt > 0 && Time.frameCount == NewBlurCardAt + 1)
                blur.enabled = true;
            if (ResizeAt.Frame > 0 && Time.frameCount == ResizeAt.Frame)
                Raylib_cs.Raylib.SetWindowSize(ResizeAt.Width, ResizeAt.Height);
        }
    }

    private sealed class KeyWatcher : MonoBehaviour
    {
        private static readonly KeyCode[] Watched = [KeyCode.Escape, KeyCode.F11, KeyCode.F12, KeyCode.A, KeyCode.Space];

        protected override void Update()
        {
            foreach (var key in Watched)
            {
                if (Input.GetKeyDown(key))
                    KeysSeen.Add(key);
            }
        }
    }
}
