/*
 * Turns the arguments into a RunSettings and hands it to the run callback, whose return value
 * becomes the exit code. Run declares the options, ties them to one root command, parses, then
 * invokes; the parsers made by WholeNumber check the numbers during the parse, so a bad value is
 * reported before any game is built. Each option is judged alone here: pairs that cannot go
 * together are refused later, by GameRunner.Run.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Fairway.Desktop;

/// <summary>The command line of `fairway`.</summary>
public static class FairwayCommand
{
    /// <summary>Parses the arguments and runs the game; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null, Func<RunSettings, TextWriter, TextWriter, int>? run = null)
    {
        // A terminal closed under the run must not end it with an error of its own at its last line.
        output ??= new HungUpConsole(Console.Out);
        // Only the console defaults are wrapped; writers the caller passes are used as they are.
        error ??= new HungUpConsole(Console.Error);
        // A caller that passes its own callback gets the parsed settings without starting a game.
        run ??= GameRunner.Run;

        // The nullable types keep an option left out (null) apart from one given, and GameRunner's
        // conflict checks rest on that: --seed 0 still counts as a seed and clashes with --replay.
        var headless = new Option<bool>("--headless") { Description = "Run with no window and no sound device (tests, benchmarks, servers)." };
        var frames = new Option<int?>("--frames") { Description = $"Stop after N frames. Headless runs default to {RunSettings.DefaultHeadlessFrames}.", HelpName = "N" };
        var seed = new Option<int?>("--seed") { Description = "Seed every random stream: the same seed builds the same course.", HelpName = "N" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep preferences, logs, pictures and clips under DIR instead of the user's folders.", HelpName = "DIR" };
        var report = new Option<string?>("--report") { Description = "Write a JSON summary of the run to FILE at exit, or to standard output with -.", HelpName = "FILE|-" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame drawn as a PNG file at exit.", HelpName = "FILE" };
        var skipStart = new Option<bool>("--skip-start") { Description = "Begin the first game at once instead of waiting on the start screen." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in player take every shot; it restarts after each game over." };
        var games = new Option<int?>("--games") { Description = "With --autoplay: games to play before the run ends (default 1; --frames ends it too). The autoplayer seldom loses a game, which can run for days: give --frames to bound the run.", HelpName = "N" };
        var record = new Option<string?>("--record") { Description = "Write the seed, the settings and every frame's input and length to FILE, to replay the run exactly.", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Play a run recorded with --record: the same holes, the same shots, the same report.", HelpName = "FILE" };
        var input = new Option<string?>("--input") { Description = "Play timed input events from FILE (one a line: FRAME press|move|release|tap X Y, FRAME key|keydown|keyup NAME, FRAME stick|rightstick X Y, or FRAME pad|paddown|padup BUTTON; pointer X and Y in pixels of the 1280 x 720 view from its top left, a stick's from -1 to 1 with y up).", HelpName = "FILE" };
        var ads = new Option<string?>("--ads") { Description = "House ads on or off (default: on, but off with --autoplay, --record and --replay).", HelpName = "on|off" };
        // Any other word is a parse error, so the null arm of the switch below is reached only
        // when --ads was left out.
        ads.AcceptOnlyFromAmong("on", "off");
        var fps = new Option<int?>("--fps") { Description = "Draw N pictures a second in the window, the game blended between its steps (default: the display's rate, or once a step with smooth motion off in Settings). The game steps 30 times a second whatever N is.", HelpName = "N" };
        fps.CustomParser = WholeNumber("--fps", 1);
        var verbose = new Option<bool>("--verbose") { Description = "Show every log line on the console (the game's diagnostic and informational lines too), not only errors and warnings; the log file has them all anyway." };
        frames.CustomParser = WholeNumber("--frames", 1);
        // With the lowest int as the minimum the range check cannot fail, so negative seeds such
        // as -5 are taken.
        seed.CustomParser = WholeNumber("--seed", int.MinValue);
        games.CustomParser = WholeNumber("--games", 1);

        var root = new RootCommand("Endless Fairway: an endless 2D golf game. Press, drag and release to shoot.")
        {
            headless, frames, seed, dataDir, report, screenshot, skipStart, autoplay, games, record, replay, input, ads, fps, verbose,
        };
        // The lambda runs on Invoke, not on Parse. Games falls back to 1, which hides whether the
        // option was typed, so GamesGiven keeps that: --games 1 and no --games both give 1, but
        // only the first is refused without --autoplay.
        root.SetAction(parse => run(new RunSettings
        {
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            Seed = parse.GetValue(seed),
            DataDir = parse.GetValue(dataDir),
            Report = parse.GetValue(report),
            Screenshot = parse.GetValue(screenshot),
            SkipStart = parse.GetValue(skipStart),
            Autoplay = parse.GetValue(autoplay),
            Games = parse.GetValue(games) ?? 1,
            GamesGiven = parse.GetValue(games) is not null,
            Record = parse.GetValue(record),
            Replay = parse.GetValue(replay),
            Input = parse.GetValue(input),
            Ads = parse.GetValue(ads) switch { "on" => true, "off" => false, _ => null },
            Fps = parse.GetValue(fps),
            Verbose = parse.GetValue(verbose),
        }, output, error));

        var result = root.Parse(args);
        // When the parse found errors, Invoke prints them and returns a non-zero code without
        // calling the action, so run never sees half-read settings. The parser's own messages and
        // help go to the same writers as the game's.
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>
    /// Reads a whole number of at least <paramref name="min"/>; anything else is an error that
    /// names the option and the numbers it takes, where the parser's own would name a .NET type.
    /// </summary>
    private static Func<ArgumentResult, int?> WholeNumber(string option, int min) => r =>
    {
        // Anything but a single token becomes an empty text, which fails the parse below and gets
        // the same message as a mistyped number.
        string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // Only digits with an optional sign pass: "+5" and "-5" are read, while "1,000", "3.5" and
        // " 5" are refused under every system culture. 3000000000 overflows an int and fails here
        // too, hence the upper limit in the message.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            r.AddError(string.Create(CultureInfo.InvariantCulture, $"{option} must be a whole number from {min} to {int.MaxValue}, got \"{text}\""));
            return null;
        }
        // A number that reads well but is too small gets its own message: --frames 0 answers
        // "--frames must be at least 1, got 0".
        if (n < min)
        {
            r.AddError(string.Create(CultureInfo.InvariantCulture, $"{option} must be at least {min}, got {n}"));
            return null;
        }
        return n;
    };
}
