namespace Fairway.Engine;

/// <summary>The ears of the game: one volume that every sound is multiplied by.</summary>
public static class AudioListener
{
    /// <summary>0..1; 0 silences everything while sources keep playing and being recorded.</summary>
    public static float volume
    {
        get => EngineRuntime.Current.Audio.ListenerVolume;
        set => EngineRuntime.Current.Audio.ListenerVolume = value;
    }
}
