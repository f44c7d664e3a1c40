using Fairway.Engine;

/// <summary>
/// Picks one theme at random each time the scene loads and paints the course with it: the
/// background pictures with their sky and the strips below them, the ground and its turf, the
/// falling particles, the ball and its trail. A restart loads the scene again, so each game may
/// get another theme. The materials are shared, so every ground segment changes together.
/// </summary>
public class BackgroundGenerator : MonoBehaviour
{
    /// <summary>The random stream themes are drawn from, apart from the course's own streams.</summary>
    public const string RandomStream = "themes";

    public SpriteRenderer emptyBackground0 = null!;
    public SpriteRenderer emptyBackground1 = null!;
    public SpriteRenderer emptyBackground2 = null!;
    public SpriteRenderer bottomBackGround0 = null!;
    public SpriteRenderer bottomBackGround1 = null!;
    public SpriteRenderer bottomBackGround2 = null!;
    /// <summary>The ground's material; its "_Color" is the ground's body.</summary>
    public Material ground = null!;
    /// <summary>The turf's material, the band along the ground's surface.</summary>
    public Material grass = null!;
    public SpriteRenderer player = null!;
    public TrailRenderer trailRender = null!;
    public ParticleSystem fallingEffect = null!;
    public BackgroundType[] backgr = [];
    /// <summary>Index into <see cref="backgr"/> of this load's theme.</summary>
    public int rand;

    /// <summary>The run, which keeps the theme chosen for its report.</summary>
    public GameRun run = null!;

    protected override void Awake()
    {
        if (backgr.Length == 0)
            throw new InvalidOperationException("BackgroundGenerator has no themes: give backgr at least one BackgroundType");
        // The theme Start will draw, as the stream stands now, is painted on a worker while the
        // rest of the scene is built and the window opens. Should anything move the stream
        // before Start, the theme drawn then is painted there instead.
        backgr[ThemeFrom(RandomStreams.Preview(RandomStream))].backdrop.PaintAhead();
    }

    private int ThemeFrom(RandomStream stream) => stream.Range(0, backgr.Length);

    protected override void Start()
    {
        rand = ThemeFrom(RandomStreams.Get(RandomStream));
        var theme = backgr[rand];
        run.ChosenTheme = theme.name;

        // Painted here if nothing painted it ahead.
        var picture = theme.backdrop.Picture;
        emptyBackground0.sprite = picture;
        emptyBackground1.sprite = picture;
        emptyBackground2.sprite = picture;
        bottomBackGround0.color = theme.backgroundColor;
        bottomBackGround1.color = theme.backgroundColor;
        bottomBackGround2.color = theme.backgroundColor;
        ground.SetColor(Material.ColorProperty, theme.groundColor);
        grass.SetColor(Material.ColorProperty, theme.grassColor);
        fallingEffect.main.startColor = theme.effectFallingColor;
        // The theme's tint is for the plain white ball only: a skin with colours of its own keeps
        // them, or a bought skin would look like another on every course.
        player.color = CharacterManager.Instance is { } skins && !skins.SelectedCharacter.takesThemeTint ? Color.white : theme.ballColor;
        trailRender.startColor = theme.trailColor;
        trailRender.endColor = theme.trailColor;
    }
}
