using System.Globalization;
using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Raylib;
using Fairway.Engine.Recording;
using Fairway.Engine.Scripting;
using Fairway.Game;
using Fairway.Game.Autoplay;
using Fairway.Platform;

namespace Fairway.Desktop;

/// <summary>
/// The composition root: picks every device and service a run uses (the window or none, the
/// preference store, the input chain, the recording) from the command line, registers the game
/// and builds its first scene. Nothing is chosen anywhere else.
/// </summary>
internal static class RunComposition
{
    /// <summary>Registers the scenes and layers a run uses; tests swap in their own.</summary>
    public static Action<EngineRuntime> RegisterGame { get; set; } = GameSetup.Register;

    /// <summary>The version a recording must come from to be played.</summary>
    public static string GameVersion => typeof(RunComposition).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>
    /// Puts the run together into <paramref name="session"/>: null once it can run, otherwise
    /// why it cannot start. May run on a worker while the main thread opens the session's window.
    /// </summary>
    public static string? Compose(GameSession session)
    {
        var settings = session.Settings;
        IReadOnlyList<InputScript.Step>? script = null;
        RunRecording? replay = null;
        try
        {
            if (settings.Input is { } inputPath)
                script = InputScript.Load(inputPath);
            if (settings.Replay is { } replayPath)
            {
                replay = RunRecording.Load(replayPath, GameVersion);
                session.Settings = settings = WithRecordedSettings(settings, replay);
            }
        }
        catch (RecordingException e)
        {
            return e.Message;
        }

        if (DataFolders.DataDirectory(settings.DataDir, out string? noFolder) is not { } dataDir)
            return noFolder;
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot create the data folder {dataDir} ({e.Message.TrimEnd('.')}): pass a writable folder with --data-dir DIR";
        }

        // The autoplayer, recordings and replays start from a fresh install's preferences and
        // leave the player's own alone: a robot never sets the best score, and every replay starts alike.
        bool freshPrefs = settings.Autoplay || settings.Record is not null || replay is not null;
        if (!freshPrefs)
        {
            SqlitePrefsStore.PrepareAhead();
            // Only a run that keeps its preferences in the folder's store takes the folder: two
            // such copies would each write the store from their own view of it. A run with fresh
            // preferences in memory writes nothing there but log lines, so it may run beside one.
            session.DataLock = InstanceLock.TryTake(dataDir, out string? lockProblem, out _);
            if (session.DataLock is null)
                return lockProblem;
        }

        session.FrameLimit = replay is null ? settings.FrameLimit : Math.Min(settings.Frames ?? int.MaxValue, replay.FrameCount);
        return Build(session, dataDir, freshPrefs, (session.DataLock as InstanceLock)?.OpenPrefs, replay, script);
    }

    /// <summary>
    /// Makes the engine over the window's devices (none headless), composes the platform,
    /// registers the game, chains the input and builds the first scene. Touches nothing of the
    /// window but its devices' CPU side, so it may run while the window opens.
    /// </summary>
    private static string? Build(GameSession session, string dataDir, bool freshPrefs, Func<EngineOptions, Log, IPrefsStore>? openPrefs, RunRecording? replay,
        IReadOnlyList<InputScript.Step>? script)
    {
        var settings = session.Settings;
        var window = session.Window;
        // A run starts from the game's statics as a fresh process has them, however many came before in this one.
        GameSetup.ResetStatics();
        var runtime = session.Runtime = new EngineRuntime(new EngineOptions
        {
            DataDirectory = dataDir,
            Seed = settings.Seed,
            Headless = settings.Headless,
            LogConsole = session.Error,
            LogVerbose = settings.Verbose,
            Version = GameVersion,
            OpenPrefs = freshPrefs ? static (_, log) => new MemoryPrefsStore(log) : openPrefs,
            Graphics = window.Graphics,
            Audio = window.Audio,
            Input = window.Input,
            Clipboard = window.Clipboard,
        });
        window.ReportSilence(runtime.Log);
        // A person at the window may open the store or a page; a robot or a replay never starts
        // a program on the machine, and a headless run has nobody to show it to.
        bool person = window.Shows && !settings.Autoplay && replay is null;
        DesktopPlatform.Compose(runtime, new DesktopPlatformOptions
        {
            Catalog = GameSetup.Catalog,
            StartProcess = person ? DesktopAppServices.StartDetached : null,
            PicturesFolder = DataFolders.PicturesDirectory(settings.DataDir),
            Ads = settings.AdsOn(replay is not null),
            AdContent = GameSetup.HouseAdContent(),
            GameName = GameSetup.GameName,
            StoreLink = GameSetup.StoreLink,
        });
        var run = GameSetup.StartRun(runtime, new GameRunOptions
        {
            // The best game is the player's: a robot, a recording or a replay neither keeps one nor
            // plays one, nor does a run that may not write the folder.
            KeepBestGame = !freshPrefs && openPrefs is null,
            KeysAim = settings.AimKeys,
            MenuKeys = settings.MenuKeys,
        });
        RegisterGame(runtime);
        if (runtime.Scenes.Names.Count == 0)
            return "no scene is registered: nothing to run";
        try
        {
            session.Recording = ComposeInput(session, runtime, run, settings, replay, script);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write the recording {settings.Record}: {e.Message}";
        }
        if (settings.SkipStart)
            GameSetup.SkipStart();
        runtime.LoadSceneNow(runtime.Scenes.Names[0]);
        if (settings.Autoplay)
            AutoplayDirector.Create(run, settings.Games);
        return null;
    }

    /// <summary>
    /// Where each frame's input comes from: the window (or nobody, headless), a replay instead of
    /// either, the autoplayer in front, and the recorder last so it writes what the game got.
    /// </summary>
    private static RunRecordingWriter? ComposeInput(GameSession session, EngineRuntime runtime, GameRun run, RunSettings settings, RunRecording? replay,
        IReadOnlyList<InputScript.Step>? script)
    {
        IInputSource input = runtime.Input.Source;
        // A run of a set count of frames or an input script is a check or a demo: it must play
        // and draw the same whatever window is in front, so the window's own focus goes unheeded
        // there; a script's blur, focus, minimize and restore stand in for it.
        if (settings.Frames is not null || script is not null)
            input = new WindowStateUnheeded(input);
        if (script is not null)
            input = new ScriptedOverlay(input, script);
        if (replay is not null)
        {
            // Every frame runs with its recorded length, whatever the host measured.
            var replayInput = new ReplayInput(replay);
            input = replayInput;
            runtime.FrameLength = _ => replayInput.NextDeltaTime;
        }
        else if (settings.Autoplay)
        {
            input = session.Autoplayer = new AutoplayInput(run.Stats, input, planOffThread: !settings.Headless);
        }
        RunRecordingWriter? recording = null;
        if (settings.Record is not null)
        {
            var header = new RunRecording(GameVersion);
            header.Set("seed", runtime.Random.Seed.ToString(CultureInfo.InvariantCulture));
            header.Set("skip-start", settings.SkipStart ? "true" : "false");
            header.Set("autoplay", settings.Autoplay ? "true" : "false");
            header.Set("games", settings.Games.ToString(CultureInfo.InvariantCulture));
            header.Set("ads", settings.AdsOn(replaying: false) ? "true" : "false");
            header.Set("aim-keys", "true");
            header.Set("menu-keys", "true");
            // Written as the run goes, so a long run does not grow and a killed one leaves what it played.
            recording = RunRecordingWriter.Create(settings.Record, header);
            input = new RecordingInput(input, runtime.Clock, recording, runtime.Log);
        }
        runtime.Input.Source = input;
        return recording;
    }

    private static RunSettings WithRecordedSettings(RunSettings s, RunRecording r)
    {
        string Need(string name) => r.Get(name) ?? throw new RecordingException($"the recording lacks its \"{name}\" setting");
        bool Flag(string name) => Need(name) switch
        {
            "true" => true,
            "false" => false,
            var v => throw new RecordingException($"the recording's \"{name}\" setting is \"{v}\", not true or false"),
        };
        int Number(string name) => int.TryParse(Need(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new RecordingException($"the recording's \"{name}\" setting is not a whole number");
        return s with
        {
            Seed = Number("seed"),
            SkipStart = Flag("skip-start"),
            Autoplay = Flag("autoplay"),
            Games = Number("games"),
            // Recordings made before ads existed had none.
            Ads = r.Get("ads") is null ? false : Flag("ads"),
            // Nor did their keys aim: arrow keys and Space pressed then must do nothing now.
            AimKeys = r.Get("aim-keys") is null ? false : Flag("aim-keys"),
            // Nor did the keys and the pad work the menus.
            MenuKeys = r.Get("menu-keys") is null ? false : Flag("menu-keys"),
        };
    }

    /// <summary>Passes the input on as if the window had the focus and stood open.</summary>
    private sealed class WindowStateUnheeded(IInputSource inner) : IInputSource
    {
        public InputFrame Poll(int frame, in InputFrame previous)
        {
            var f = inner.Poll(frame, previous);
            f.unfocused = f.minimized = false;
            return f;
        }
    }
}
