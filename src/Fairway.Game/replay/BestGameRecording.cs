using System.Globalization;
using Fairway.Engine;
using Fairway.Engine.Hosting;
using Fairway.Engine.Recording;

namespace Fairway.Game.Replay;

/// <summary>
/// One game as it was recorded, from its start to its end, with what its start depends on: the
/// random streams before its scene was built and when it began, the physics step's rhythm then,
/// and the frames the start screen stood before the player pressed Play. Frames hold each
/// frame's game time and the input the game itself saw (presses the interface took are not in them).
/// </summary>
/// <remarks>
/// Kept in the recording's settings: "kind best-game", "built" and "began" (the streams, as
/// <see cref="RandomSnapshot.ToText"/> writes them), "accumulator" (the hex of the double's
/// bits), "waited" (frames on the start screen before the game began; 0 when it began with its
/// scene), "waitedLengths" (the first of those frames' lengths, hex float bits joined by ',', or
/// "-"), "daily" ("yyyy-MM-dd" or "-"), "skin", "controls" (the player's bindings, as
/// <see cref="ControlBindings.ToText"/> writes them) and "ui-scale" (percent), and "score", "holes"
/// and "shots", written at the end. A recording without "controls" or "ui-scale" was made before
/// they could change: with the game's own bindings, at 100 %.
/// </remarks>
public sealed class BestGameRecording
{
    public const string KindValue = "best-game";

    /// <summary>Start-screen frames kept of a game begun from the start screen: past them the scene stands still.</summary>
    public const int WaitedLengthsKept = 60;

    // The game's physics step, which the rhythm kept lies within.
    private const double StepSeconds = 0.02;

    private BestGameRecording(RunRecording recording)
    {
        Run = recording;
    }

    /// <summary>The recording as read from the file: its settings and its frames.</summary>
    public RunRecording Run { get; }
    public RandomSnapshot Built { get; private init; } = null!;
    public RandomSnapshot Began { get; private init; } = null!;
    public double Accumulator { get; private init; }
    public int Waited { get; private init; }
    public IReadOnlyList<float> WaitedLengths { get; private init; } = [];
    public DateOnly? Daily { get; private init; }
    public string Skin { get; private init; } = "";

    /// <summary>The keys and pad buttons the game was played with.</summary>
    public ControlBindings Controls { get; private init; } = new();

    /// <summary>The interface's size it was played at, in percent: what lay over the ball then decides what the keys did.</summary>
    public int UiScale { get; private init; } = 100;
    public int Score { get; private init; }
    public int Holes { get; private init; }
    public int Shots { get; private init; }

    /// <summary>The game began with its scene (a Play again, the daily course), not from the start screen.</summary>
    public bool BeganAtOnce => Waited == 0;

    /// <summary>The settings of a recording made as a game begins; "score", "holes" and "shots" follow at its end.</summary>
    public static RunRecording Header(string gameVersion, RandomSnapshot built, RandomSnapshot began, double accumulator, int waited,
        ReadOnlySpan<float> waitedLengths, DateOnly? daily, string skin, ControlBindings? controls = null, int uiScale = 100)
    {
        var inv = CultureInfo.InvariantCulture;
        var header = new RunRecording(gameVersion);
        header.Set("kind", KindValue);
        header.Set("built", built.ToText());
        header.Set("began", began.ToText());
        header.Set("accumulator", BitConverter.DoubleToInt64Bits(accumulator).ToString("x16", inv));
        header.Set("waited", waited.ToString(inv));
        var lengths = new string[waitedLengths.Length];
        for (int i = 0; i < lengths.Length; i++)
            lengths[i] = BitConverter.SingleToUInt32Bits(waitedLengths[i]).ToString("x8", inv);
        header.Set("waitedLengths", lengths.Length == 0 ? "-" : string.Join(',', lengths));
        header.Set("daily", daily is { } d ? DailyCourse.DateText(d) : "-");
        header.Set("skin", skin.Length == 0 || skin.Any(char.IsWhiteSpace) ? "-" : skin);
        header.Set("controls", (controls ?? new ControlBindings()).ToText());
        header.Set("ui-scale", uiScale.ToString(inv));
        return header;
    }

    /// <summary>The settings written at the end of the game.</summary>
    public static readonly string[] LateSettings = ["score", "holes", "shots"];

    /// <summary>Reads the best game out of a recording that has been checked whole; what is not a best game's recording, and why.</summary>
    public static BestGameRecording? From(RunRecording recording, out string? problem)
    {
        var best = Read(recording, out string? why);
        problem = why;
        return best;
    }

    private static BestGameRecording? Read(RunRecording recording, out string? problemFound)
    {
        var inv = CultureInfo.InvariantCulture;
        string? problem = null;
        string? Need(string name)
        {
            string? value = recording.Get(name);
            problem ??= value is null ? $"it has no \"{name}\" setting" : null;
            return value;
        }
        int Count(string name)
        {
            string? text = Need(name);
            if (text is null)
                return 0;
            if (int.TryParse(text, NumberStyles.None, inv, out int n))
                return n;
            problem ??= $"its \"{name}\" setting is not a whole number of 0 or more";
            return 0;
        }

        if (recording.Get("kind") != KindValue)
        {
            problemFound = "it is not the recording of one game (a whole run's recording, or another file)";
            return null;
        }
        var built = Need("built") is { } b ? RandomSnapshot.Parse(b) : null;
        var began = Need("began") is { } g ? RandomSnapshot.Parse(g) : null;
        if (problem is null && (built is null || began is null))
            problem = "its random streams cannot be read";
        double accumulator = 0;
        if (Need("accumulator") is { } a)
        {
            if (long.TryParse(a, NumberStyles.AllowHexSpecifier, inv, out long bits) && BitConverter.Int64BitsToDouble(bits) is var v
                && double.IsFinite(v) && v >= 0 && v <= StepSeconds)
                accumulator = v;
            else
                problem ??= "its physics rhythm cannot be read";
        }
        int waited = Count("waited");
        var lengths = new List<float>();
        if (Need("waitedLengths") is { } w && w != "-")
        {
            foreach (string word in w.Split(','))
            {
                if (!uint.TryParse(word, NumberStyles.AllowHexSpecifier, inv, out uint bits) || !float.IsFinite(BitConverter.UInt32BitsToSingle(bits))
                    || BitConverter.UInt32BitsToSingle(bits) < 0f)
                {
                    problem ??= "its start-screen frames cannot be read";
                    break;
                }
                lengths.Add(BitConverter.UInt32BitsToSingle(bits));
            }
        }
        if (problem is null && lengths.Count != Math.Min(waited, WaitedLengthsKept))
            problem = $"it waited {waited} frames on the start screen but keeps {lengths.Count} of them";
        DateOnly? daily = null;
        if (Need("daily") is { } d && d != "-")
        {
            if (DateOnly.TryParseExact(d, "yyyy-MM-dd", inv, DateTimeStyles.None, out var day))
                daily = day;
            else
                problem ??= "its day cannot be read";
        }
        string skin = Need("skin") ?? "-";
        var controls = new ControlBindings();
        if (recording.Get("controls") is { } c)
        {
            if (ControlBindings.Parse(c) is { } parsed)
                controls = parsed;
            else
                problem ??= "its controls cannot be read";
        }
        int uiScale = 100;
        if (recording.Get("ui-scale") is { } u && (!int.TryParse(u, NumberStyles.None, inv, out uiScale) || !AccessOptions.UiScales.Contains(uiScale)))
            problem ??= "its UI scale cannot be read";
        int score = Count("score"), holes = Count("holes"), shots = Count("shots");
        if (problem is null && recording.FrameCount == 0)
            problem = "it holds no frames";
        problemFound = problem;
        if (problem is not null)
            return null;
        return new BestGameRecording(recording)
        {
            Built = built!,
            Began = began!,
            Accumulator = accumulator,
            Waited = waited,
            WaitedLengths = lengths,
            Daily = daily,
            Skin = skin == "-" ? "" : skin,
            Controls = controls,
            UiScale = uiScale,
            Score = score,
            Holes = holes,
            Shots = shots,
        };
    }
}
