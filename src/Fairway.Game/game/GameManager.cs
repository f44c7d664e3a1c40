using System.Collections;
using Fairway.Engine;
using Tarvo;

/// <summary>Handler of <see cref="GameManager.GameStateChanged"/>.</summary>
public delegate void GameStateChangedHandler(GameState newState, GameState oldState);

/// <summary>
/// The controller of one game, from the first tee to game over: holds the game state, starts,
/// ends and restarts games, switches the ball controller on while a game is played, holds the
/// tuning settings the course, the ball, the wind and the camera read, and steers the falling
/// particles by the wind. A game
/// being played can be paused (the pause button, P, or the window losing the focus or being
/// minimised): game time stands still, the music holds and the ball takes no input until it resumes.
/// </summary>
public class GameManager : MonoBehaviour
{
    /// <summary>The live controller; the newest one always wins.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>Raised after every change of the game state. Holds one empty handler so raising never meets an empty list.</summary>
    public static event GameStateChangedHandler GameStateChanged = delegate { };

    /// <summary>A restart was asked for; outlives the scene reload and makes the next game start at once.</summary>
    public static bool isRestart;

    private GameState _gameState = GameState.Prepare;

    public GameState GameState
    {
        get => _gameState;
        private set
        {
            if (value == _gameState)
                return;
            var old = _gameState;
            _gameState = value;
            GameStateChanged(value, old);
        }
    }

    // Scene references.
    public PlayerController playerController = null!;
    public ParticleSystem fallingEffect = null!;

    private ParticleSystem.VelocityOverLifetimeModule velocity = null!;
    private float curWindForce;
    private float _timeScaleBeforePause = 1f;
    private bool _standingStill;

    // Tuning settings. The defaults are the controller's without a scene; the golf scene gives
    // its own from its tuning table (Tuning), named on each setting it sets.
    public int targetFrameRate = 30;
    /// <summary>Depth of the ground body below its surface; the first surface point lies at len / 2. The scene's: Tuning.GroundDepth.</summary>
    public int len = 10000;
    /// <summary>Length of one ground segment; the camera replaces it with the view width at start.</summary>
    public float width = 100f;
    public int levelComplicated = 10;
    public float minSlope = -5f;
    public float maxSlope = 5f;
    public float holeWidth = 2f;
    public float holeHeight = 3f;
    public int complicatedOfHole = 5;
    public float startPointSize = 5f;
    public Material? spriteMaterial;
    public GameObject holeCheckPoint = null!;
    /// <summary>How far below the cup's bottom the flag stands. The scene's: Tuning.FlagBelowCup.</summary>
    public float checkPointBelow;
    /// <summary>The aiming arrow while no shot can be taken. The scene's: Tuning.ArrowWaiting.</summary>
    public Color isNotMoving;
    /// <summary>The aiming arrow while a shot can be taken. The scene's: Tuning.ArrowReady.</summary>
    public Color isMoving;
    /// <summary>Shot strength per world unit of drag. The scene's: Tuning.Force.</summary>
    public float force = 200f;
    /// <summary>Seconds between two rest checks of the ball.</summary>
    public float checkRate = 0.2f;
    public GameObject dragArrow = null!;
    public GameObject targetArrow = null!;
    public GameObject inviArrow = null!;
    public GameObject targetInArrow = null!;
    public Transform checkGround = null!;

    /// <summary>The run, which counts the time paused and holds the sandbox no pause is taken in. Set in the scene.</summary>
    public GameRun run = null!;
    public float checkGroundRadius = 0.1f;
    public LayerMask groundLayer;
    public float friction = 0.03f;
    public float bounciness = 0.2f;
    /// <summary>Strokes at the start of a game. The scene's: Tuning.Strokes.</summary>
    public int numberOfStroke = 5;
    /// <summary>Strokes added for each hole sunk. The scene's: Tuning.StrokesPerHole.</summary>
    public int strokeAdd = 3;
    /// <summary>The weakest wind drawn for a hole. The scene's: Tuning.MinWindForce.</summary>
    public float minWindForce;
    /// <summary>The strongest wind drawn for a hole. The scene's: Tuning.MaxWindForce.</summary>
    public float maxWindForce;
    /// <summary>The wind indicator's shaft per unit of wind. The scene's: Tuning.WindShaftPerUnit.</summary>
    public float bodyXscale = 0.2f;
    /// <summary>Wind of the current hole; positive blows to the left.</summary>
    public float windForce;
    public float smoothTime = 2f;
    public float distanceBottoCam = 15f;
    public float minFallingSpeed = -20f;
    public float maxFallingSpeed = 5f;
    public float ratioWithWindForce = 1f;

    protected override void Awake()
    {
        CourseSettings.Validate(this);
        if (Instance && Instance != this)
            DestroyImmediate(Instance!.gameObject);
        Instance = this;
        velocity = fallingEffect.velocityOverLifetime;
    }

    protected override void OnEnable() => PlayerController.PlayerDied += PlayerController_PlayerDied;

    protected override void OnDisable() => PlayerController.PlayerDied -= PlayerController_PlayerDied;

    protected override void OnDestroy()
    {
        // Left while paused (a restart from the pause card): the next game's time must run.
        if (_gameState == GameState.Paused)
        {
            Time.timeScale = _timeScaleBeforePause;
            run.Stats.PauseEnded();
        }
        if (Instance == this)
            Instance = null;
    }

    // The window going behind another one or down to the task bar pauses a game in play; coming
    // back leaves it paused, so the player finds it as it was and resumes when ready.
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
            PauseGame();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
            PauseGame();
    }

    protected override void Start()
    {
        Application.targetFrameRate = targetFrameRate;
        ScoreManager.Instance!.Reset();
        PrepareGame();
        velocity.y = new ParticleSystem.MinMaxCurve(minFallingSpeed, maxFallingSpeed);
    }

    protected override void Update() => UpdateEffect();

    public void PrepareGame()
    {
        GameState = GameState.Prepare;
        Ball.GetComponent<PlayerController>()!.enabled = false;
        dragArrow.SetActive(false);
        if (isRestart)
        {
            isRestart = false;
            StartGame();
        }
    }

    public void StartGame()
    {
        GameState = GameState.Playing;
        var sound = SoundManager.Instance!;
        if (sound.background is not null)
            sound.PlayMusic(sound.background, true);
        Ball.GetComponent<PlayerController>()!.enabled = true;
    }

    public void GameOver()
    {
        var sound = SoundManager.Instance!;
        if (sound.background is not null)
            sound.StopMusic();
        sound.PlaySound(sound.gameOver, true, true, 1f);
        GameState = GameState.GameOver;
        Ball.GetComponent<PlayerController>()!.enabled = false;
        dragArrow.SetActive(false);
    }

    /// <summary>
    /// Pauses a game being played: game time stops (the ball in flight, the camera's slide and
    /// every wait stand still), the music holds and the ball takes no input. Any other state is left
    /// as it is, and so is a game that is not the player's (the demo behind the start screen, the
    /// best game's replay): nobody could resume it, since neither lets the player's input through.
    /// </summary>
    public void PauseGame()
    {
        if (GameState != GameState.Playing || run.Sandbox.IsActive)
            return;
        _standingStill = true;
        _timeScaleBeforePause = Time.timeScale;
        Time.timeScale = 0f;
        SoundManager.Instance!.HoldMusic();
        run.Stats.PauseBegan();
        GameState = GameState.Paused;
        StartCoroutine(CRBallFollowsTime());
    }

    /// <summary>Goes on with a paused game from where it stood; any other state is left as it is.</summary>
    public void ResumeGame()
    {
        if (GameState != GameState.Paused)
            return;
        Time.timeScale = _timeScaleBeforePause;
        run.Stats.PauseEnded();
        GameState = GameState.Playing;
        SoundManager.Instance!.ReleaseMusic();
        StartCoroutine(CRBallFollowsTime());
    }

    /// <summary>
    /// The clock keeps a frame's length fixed from its start, so a new time scale counts from the
    /// next frame; the ball goes off, and back on, with it at the end of this frame. The frame a
    /// pause begins in is played like any other and the one it ends in stands still, so a paused
    /// shot flies on exactly as it would have.
    /// </summary>
    private IEnumerator CRBallFollowsTime()
    {
        yield return WaitForEndOfFrame.Instance;
        var pc = Ball.GetComponent<PlayerController>()!;
        bool playing = _gameState == GameState.Playing;
        if (playing)
            _standingStill = false;
        if (pc.enabled == playing)
            yield break;
        if (playing)
        {
            // A press still held from before the pause is the player's to let go, not a shot.
            pc.isHoldingMouse = Input.GetButton("Fire1");
            pc.enabled = true;
        }
        else
        {
            // A drag in progress ends without a shot; switched off, the ball also adds no wind
            // forces that would pile up for the first physics step after the pause.
            pc.trackMouse = false;
            pc.enabled = false;
            dragArrow.SetActive(false);
        }
    }

    /// <summary>
    /// This frame stood still for a pause: it had no game time (the frames after the one a pause
    /// began in, up to and with the one it ended in) and the ball took nothing from it.
    /// </summary>
    public bool FrameStoodStill => _standingStill && Time.deltaTime == 0f;

    public void RestartGame(float delay)
    {
        isRestart = true;
        StartCoroutine(CRRestartGame(delay));
    }

    private IEnumerator CRRestartGame(float delay)
    {
        // Game time stands still while paused: a restart from the pause card waits in real time.
        if (_gameState == GameState.Paused)
            yield return new WaitForSecondsRealtime(delay);
        else
            yield return new WaitForSeconds(delay);
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    public void PlayerController_PlayerDied() => GameOver();

    /// <summary>Steers the falling particles by the wind; changes them only in a frame whose wind differs from the last one applied.</summary>
    public void UpdateEffect()
    {
        if (windForce == curWindForce)
            return;
        float s = windForce * ratioWithWindForce;
        velocity.y = s == 0f
            ? new ParticleSystem.MinMaxCurve(minFallingSpeed, minFallingSpeed * 0.5f)
            : new ParticleSystem.MinMaxCurve(minFallingSpeed, maxFallingSpeed);
        velocity.x = new ParticleSystem.MinMaxCurve(-s);
        curWindForce = windForce;
    }

    private static GameObject Ball => Tagged.Require("Player");

    /// <summary>Puts the statics back as a fresh process has them; tests call it between runs.</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        isRestart = false;
        GameStateChanged = delegate { };
    }
}
