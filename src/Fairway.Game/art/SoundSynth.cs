using Fairway.Engine;

namespace Fairway.Game.Art;

/// <summary>
/// The game's sounds, synthesised at start-up: a wooden "tock" for a shot, a rising chime for a
/// sunk hole, a falling phrase for game over, short blips for the interface, and a calm looping
/// tune for the background. Mono, 44.1 kHz, peaks kept below full scale.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    // Equal temperament from A4 = 440 Hz; n is semitones above A4.
    private static float Note(int n) => 440f * MathF.Pow(2f, n / 12f);

    private const int C4 = -9, D4 = -7, E4 = -5, F4 = -4, G4 = -2, A4 = 0, B4 = 2;
    private const int C5 = 3, D5 = 5, E5 = 7, G5 = 10, A5 = 12, C6 = 15, E6 = 19;

    public static AudioClip Hit()
    {
        var s = new float[(int)(0.16f * SampleRate)];
        var noise = new RandomStream(11);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The click of the face on the ball, then the hollow ring of the club.
            float click = (noise.value * 2f - 1f) * MathF.Exp(-t * 160f);
            float body = MathF.Sin(2f * MathF.PI * 820f * t) * MathF.Exp(-t * 38f)
                       + 0.45f * MathF.Sin(2f * MathF.PI * 1730f * t) * MathF.Exp(-t * 55f)
                       + 0.3f * MathF.Sin(2f * MathF.PI * 310f * t) * MathF.Exp(-t * 30f);
            s[i] = 0.5f * click + 0.45f * body;
        }
        return Make("hit", s);
    }

    public static AudioClip Win()
    {
        var s = new float[(int)(1.3f * SampleRate)];
        // A rising major arpeggio of bells, each note ringing under the next.
        int[] notes = { C5, E5, G5, C6 };
        for (int k = 0; k < notes.Length; k++)
            AddBell(s, 0.09f * k, Note(notes[k]), 0.9f, 0.28f);
        AddBell(s, 0.36f, Note(E6), 1.0f, 0.12f);
        return Make("win", Normalize(s, 0.8f));
    }

    public static AudioClip GameOver()
    {
        var s = new float[(int)(1.6f * SampleRate)];
        int[] notes = { G4, E4 - 1, C4 };
        for (int k = 0; k < notes.Length; k++)
            AddSoftTone(s, 0.28f * k, Note(notes[k]), k == notes.Length - 1 ? 1.0f : 0.45f, 0.35f);
        return Make("gameOver", Normalize(s, 0.75f));
    }

    public static AudioClip Button() => Blip("button", 1320f, 0.05f, 0.5f);
    public static AudioClip Tick() => Blip("tick", 2400f, 0.025f, 0.4f);

    public static AudioClip Coin()
    {
        var s = new float[(int)(0.45f * SampleRate)];
        AddBell(s, 0f, Note(B4 + 12), 0.35f, 0.3f);
        AddBell(s, 0.07f, Note(E6), 0.4f, 0.35f);
        return Make("coin", Normalize(s, 0.7f));
    }

    public static AudioClip Rewarded()
    {
        var s = new float[(int)(1.1f * SampleRate)];
        int[] notes = { C5, E5, G5, C6, E6 };
        for (int k = 0; k < notes.Length; k++)
            AddBell(s, 0.06f * k, Note(notes[k]), 0.7f, 0.2f);
        return Make("rewarded", Normalize(s, 0.75f));
    }

    public static AudioClip Unlock()
    {
        var s = new float[(int)(0.55f * SampleRate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 400f + 1400f * (t / 0.55f);
            phase += 2 * Math.PI * f / SampleRate;
            float env = MathF.Min(1f, t * 40f) * MathF.Exp(-t * 4f);
            s[i] = 0.4f * env * (float)Math.Sin(phase);
        }
        AddBell(s, 0.42f, Note(C6), 0.12f, 0.3f);
        return Make("unlock", Normalize(s, 0.7f));
    }

    /// <summary>
    /// Eight bars of four beats at 96 beats a minute (20 s), a soft chord pad under a plucked
    /// pentatonic line. Every note ends inside the loop, so it repeats without a seam.
    /// </summary>
    public static AudioClip Background() => Background(slices: 16);

    /// <summary>The loop mixed in <paramref name="slices"/> slices of time side by side; any count gives the same samples.</summary>
    internal static AudioClip Background(int slices) => Make(BackgroundName, BackgroundSamples(slices));

    /// <summary>
    /// The loop's clip with its length and no samples yet (<see cref="AudioClip.isReady"/> false):
    /// what the scene plays from the start, while <see cref="MakeBackground"/> mixes it later.
    /// </summary>
    public static AudioClip BackgroundToCome() => AudioClip.CreatePending(BackgroundName, BackgroundLength, 1, SampleRate);

    /// <summary>Mixes the loop into a clip of <see cref="BackgroundToCome"/>, in <paramref name="slices"/> slices side by side.</summary>
    public static void MakeBackground(AudioClip clip, int slices) => clip.SetData(BackgroundSamples(slices), 0);

    private const string BackgroundName = "background";
    private const float Beat = 60f / 96f;
    private static readonly int BackgroundLength = (int)MathF.Round(32 * Beat * SampleRate);

    private static float[] BackgroundSamples(int slices)
    {
        const float beat = Beat;
        int total = BackgroundLength;
        var s = new float[total];
        int[][] chords =
        {
            new[] { C4, E4, G4 }, new[] { A4 - 12, C4, E4 }, new[] { F4 - 12, A4 - 12, C4 }, new[] { G4 - 12, B4 - 12, D4 },
        };
        int[] melody =
        {
            E5, G5, A5, G5, E5, D5, C5, D5, E5, G5, E5, D5, C5, A4, C5, D5,
            E5, G5, A5, C6, A5, G5, E5, G5, A5, G5, E5, D5, C5, D5, C5, C5,
        };
        // The longest sound by far: the loop is mixed in slices of time side by side, each adding
        // every note that sounds in it, in the tune's order, so every sample comes out exactly as
        // one pass would make it.
        Parallel.For(0, slices, slice =>
        {
            int lo = (int)((long)total * slice / slices), hi = (int)((long)total * (slice + 1) / slices);
            for (int bar = 0; bar < 8; bar++)
            {
                var chord = chords[bar % 4];
                foreach (int n in chord)
                    AddPad(s, bar * 4 * beat, 4 * beat, Note(n), 0.07f, lo, hi);
            }
            for (int k = 0; k < melody.Length; k++)
            {
                // Two notes a bar are left out so the line breathes.
                if (k % 4 == 3 && k % 8 != 7)
                    continue;
                AddPluck(s, k * beat, Note(melody[k]), 0.16f, beat * 1.6f, lo, hi);
            }
        });
        return Normalize(s, 0.55f);
    }

    private static AudioClip Blip(string name, float hz, float seconds, float level)
    {
        var s = new float[(int)(seconds * SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t * 2000f) * MathF.Exp(-t * 5f / seconds);
            s[i] = level * env * MathF.Sin(2f * MathF.PI * hz * t);
        }
        return Make(name, s);
    }

    private static void AddBell(float[] s, float at, float hz, float seconds, float level)
    {
        int start = (int)(at * SampleRate);
        int n = Math.Min(s.Length - start, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t * 800f) * MathF.Exp(-t * 5.5f / seconds);
            float v = MathF.Sin(2f * MathF.PI * hz * t) + 0.35f * MathF.Sin(2f * MathF.PI * hz * 2.76f * t) * MathF.Exp(-t * 9f);
            s[start + i] += level * env * v;
        }
    }

    private static void AddSoftTone(float[] s, float at, float hz, float seconds, float level)
    {
        int start = (int)(at * SampleRate);
        int n = Math.Min(s.Length - start, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t * 60f) * MathF.Exp(-t * 3f / seconds);
            // A gently detuned pair of triangles sounds sad without being harsh.
            float v = Triangle(hz * t) + Triangle(hz * 1.004f * t);
            s[start + i] += level * 0.5f * env * v;
        }
    }

    /// <summary>Adds a pad note, only to the samples from <paramref name="lo"/> up to <paramref name="hi"/>.</summary>
    private static void AddPad(float[] s, float at, float seconds, float hz, float level, int lo, int hi)
    {
        int start = (int)(at * SampleRate);
        int n = Math.Min(s.Length - start, (int)(seconds * SampleRate));
        for (int i = Math.Max(0, lo - start), end = Math.Min(n, hi - start); i < end; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Sin(MathF.PI * t / seconds); // swells in and out within its bar
            float v = MathF.Sin(2f * MathF.PI * hz * t) + 0.25f * MathF.Sin(4f * MathF.PI * hz * t);
            s[start + i] += level * env * v;
        }
    }

    /// <summary>Adds a plucked note, only to the samples from <paramref name="lo"/> up to <paramref name="hi"/>.</summary>
    private static void AddPluck(float[] s, float at, float hz, float level, float seconds, int lo, int hi)
    {
        int start = (int)(at * SampleRate);
        int n = Math.Min(s.Length - start, (int)(seconds * SampleRate));
        for (int i = Math.Max(0, lo - start), end = Math.Min(n, hi - start); i < end; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t * 400f) * MathF.Exp(-t * 4.5f) * (1f - i / (float)n);
            float v = MathF.Sin(2f * MathF.PI * hz * t) + 0.3f * MathF.Sin(4f * MathF.PI * hz * t) * MathF.Exp(-t * 6f);
            s[start + i] += level * env * v;
        }
    }

    private static float Triangle(float cycles)
    {
        float p = cycles - MathF.Floor(cycles);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    private static float[] Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s)
            max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < s.Length; i++)
                s[i] *= k;
        }
        return s;
    }

    private static AudioClip Make(string name, float[] samples)
    {
        var clip = AudioClip.Create(name, samples.Length, 1, SampleRate);
        clip.SetData(samples, 0);
        return clip;
    }
}
