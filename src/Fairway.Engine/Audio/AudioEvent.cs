namespace Fairway.Engine;

/// <summary>What happened to a sound.</summary>
public enum AudioEventKind
{
    OneShot,
    Play,
    Pause,
    Resume,
    Stop,
    Mute,
    Unmute,
    Volume,
}

/// <summary>
/// One entry of the audio record: what would have been heard, when, from which source.
/// <paramref name="Volume"/> is the effective level: the source's volume × the one-shot's scale ×
/// the listener volume, whether or not the source is <paramref name="Muted"/>.
/// </summary>
public readonly record struct AudioEvent(int Frame, double GameTime, AudioEventKind Kind, string Source, string Clip, float Volume, bool Muted);
