using System.Collections;
using Fairway.Engine;

namespace Tarvo;

/// <summary>
/// Plays the sound effects and the background music, limits how many copies of one effect sound
/// at once, and keeps the sound and music switches and their volumes in the preference store. A
/// switch that is off is silent whatever its volume; a volume of 0 is silent too, and neither
/// changes the other. One live instance survives scene loads.
/// </summary>
public class SoundManager : PersistentSingleton<SoundManager>
{
    /// <summary>One named sound and how many of its plays are counted as sounding now.</summary>
    public class Sound
    {
        public AudioClip? clip;
        public int simultaneousPlayCount;
    }

    public enum PlayingState
    {
        Playing = 0,
        Paused = 1,
        Stopped = 2,
    }

    public delegate void MusicStatusChangedHandler(bool isOn);
    public delegate void SoundStatusChangedHandler(bool isOn);

    public const string SOUND_PREF_KEY = "SoundPreference";
    public const int SOUND_ON = 1;
    public const int SOUND_OFF = 0;
    public const string MUSIC_PREF_KEY = "MusicPreference";
    public const int MUSIC_ON = 1;
    public const int MUSIC_OFF = 0;

    /// <summary>Effects and music volumes, percent of the scene's own level of each source.</summary>
    public const string SOUND_VOLUME_PREF_KEY = "SoundVolume";
    public const string MUSIC_VOLUME_PREF_KEY = "MusicVolume";
    public const int FULL_VOLUME = 100;

    // A play is counted for this share of its clip, so a new one may start under an old one's tail.
    private const float CountedShareOfClip = 0.7f;

    public static event MusicStatusChangedHandler? MusicStatusChanged;
    public static event SoundStatusChangedHandler? SoundStatusChanged;

    public int maxSimultaneousSounds = 7;
    public Sound? background;
    public Sound button = new();
    public Sound coin = new();
    public Sound gameOver = new();
    public Sound tick = new();
    public Sound rewarded = new();
    public Sound unlock = new();
    public Sound hit = new();
    public Sound win = new();

    public AudioSource bgmSource = null!;
    public AudioSource sfxSource = null!;
    public AudioSource? specialSfxSource;

    public PlayingState musicState = PlayingState.Stopped;

    /// <summary>The game is paused: the music holds until the game goes on, whatever the music switch does meanwhile.</summary>
    public bool musicHeld;

    // The sources' own levels as the scene set them; the volumes are shares of these.
    private float _musicLevel = 1f, _effectsLevel = 1f, _specialLevel = 1f;

    protected override void AwakeAsInstance()
    {
        _musicLevel = bgmSource.volume;
        _effectsLevel = sfxSource.volume;
        _specialLevel = specialSfxSource ? specialSfxSource!.volume : 1f;
    }

    protected override void Start()
    {
        SetMusicOn(!IsMusicOff());
        SetSoundOn(!IsSoundOff());
        ApplyVolumes();
    }

    /// <summary>Plays the sound once, unless <see cref="maxSimultaneousSounds"/> of it are already counted.</summary>
    public void PlaySound(Sound sound, bool isSpecialSound = false, bool autoScaleVolume = true, float maxVolumeScale = 1f)
        => StartCoroutine(CRPlaySound(sound, isSpecialSound, autoScaleVolume, maxVolumeScale));

    private IEnumerator CRPlaySound(Sound sound, bool isSpecialSound, bool autoScaleVolume, float maxVolumeScale)
    {
        if (sound.simultaneousPlayCount >= maxSimultaneousSounds)
            yield break;
        sound.simultaneousPlayCount++;
        float volumeScale = autoScaleVolume ? maxVolumeScale / sound.simultaneousPlayCount : maxVolumeScale;
        var source = isSpecialSound && specialSfxSource ? specialSfxSource! : sfxSource;
        float length = 0f;
        if (sound.clip is not null)
        {
            source.PlayOneShot(sound.clip, volumeScale);
            length = sound.clip.length;
        }
        // Real time, as the sound itself plays: while the game is paused its clicks still end.
        yield return new WaitForSecondsRealtime(length * CountedShareOfClip);
        sound.simultaneousPlayCount--;
    }

    public void PlayMusic(Sound music, bool loop = true)
    {
        bgmSource.clip = music.clip;
        bgmSource.loop = loop;
        bgmSource.Play();
        musicState = PlayingState.Playing;
        musicHeld = false;
    }

    public void PauseMusic()
    {
        if (musicState != PlayingState.Playing)
            return;
        bgmSource.Pause();
        musicState = PlayingState.Paused;
    }

    public void ResumeMusic()
    {
        if (musicState != PlayingState.Paused)
            return;
        bgmSource.UnPause();
        musicState = PlayingState.Playing;
    }

    public void StopMusic()
    {
        bgmSource.Stop();
        musicState = PlayingState.Stopped;
        musicHeld = false;
    }

    /// <summary>The game pauses: playing music holds where it is.</summary>
    public void HoldMusic()
    {
        musicHeld = true;
        if (musicState == PlayingState.Playing)
            PauseMusic();
    }

    /// <summary>The game goes on: held music resumes, unless the music switch is off now.</summary>
    public void ReleaseMusic()
    {
        if (!musicHeld)
            return;
        musicHeld = false;
        if (musicState == PlayingState.Paused && !IsMusicOff())
            ResumeMusic();
    }

    public bool IsSoundOff() => PlayerPrefs.GetInt(SOUND_PREF_KEY, SOUND_ON) == SOUND_OFF;
    public bool IsMusicOff() => PlayerPrefs.GetInt(MUSIC_PREF_KEY, MUSIC_ON) == MUSIC_OFF;

    public void SetSoundOn(bool isOn)
    {
        int previous = PlayerPrefs.GetInt(SOUND_PREF_KEY, SOUND_ON);
        int now = isOn ? SOUND_ON : SOUND_OFF;
        PlayerPrefs.SetInt(SOUND_PREF_KEY, now);
        sfxSource.mute = !isOn;
        if (specialSfxSource)
            specialSfxSource!.mute = !isOn;
        if (previous != now)
            SoundStatusChanged?.Invoke(isOn);
    }

    public void SetMusicOn(bool isOn)
    {
        int previous = PlayerPrefs.GetInt(MUSIC_PREF_KEY, MUSIC_ON);
        int now = isOn ? MUSIC_ON : MUSIC_OFF;
        PlayerPrefs.SetInt(MUSIC_PREF_KEY, now);
        bgmSource.mute = !isOn;
        if (previous != now)
            MusicStatusChanged?.Invoke(isOn);
    }

    public void ToggleSound() => SetSoundOn(IsSoundOff());

    public void ToggleMusic()
    {
        if (IsMusicOff())
        {
            SetMusicOn(true);
            if (musicState == PlayingState.Paused && !musicHeld)
                ResumeMusic();
        }
        else
        {
            SetMusicOn(false);
            if (musicState == PlayingState.Playing)
                PauseMusic();
        }
    }

    /// <summary>The effects volume, 0 to 100; a stored value outside that range counts as its nearest end.</summary>
    public int GetSoundVolume() => Math.Clamp(PlayerPrefs.GetInt(SOUND_VOLUME_PREF_KEY, FULL_VOLUME), 0, FULL_VOLUME);

    /// <summary>The music volume, 0 to 100.</summary>
    public int GetMusicVolume() => Math.Clamp(PlayerPrefs.GetInt(MUSIC_VOLUME_PREF_KEY, FULL_VOLUME), 0, FULL_VOLUME);

    /// <summary>Stores and applies the effects volume (clamped to 0..100); the sound switch is left as it is.</summary>
    public void SetSoundVolume(int percent)
    {
        percent = Math.Clamp(percent, 0, FULL_VOLUME);
        if (percent != PlayerPrefs.GetInt(SOUND_VOLUME_PREF_KEY, FULL_VOLUME))
            PlayerPrefs.SetInt(SOUND_VOLUME_PREF_KEY, percent);
        ApplyVolumes();
    }

    /// <summary>Stores and applies the music volume (clamped to 0..100); the music switch is left as it is.</summary>
    public void SetMusicVolume(int percent)
    {
        percent = Math.Clamp(percent, 0, FULL_VOLUME);
        if (percent != PlayerPrefs.GetInt(MUSIC_VOLUME_PREF_KEY, FULL_VOLUME))
            PlayerPrefs.SetInt(MUSIC_VOLUME_PREF_KEY, percent);
        ApplyVolumes();
    }

    private void ApplyVolumes()
    {
        float effects = GetSoundVolume() / (float)FULL_VOLUME;
        bgmSource.volume = _musicLevel * (GetMusicVolume() / (float)FULL_VOLUME);
        sfxSource.volume = _effectsLevel * effects;
        if (specialSfxSource)
            specialSfxSource!.volume = _specialLevel * effects;
    }

    internal static void ResetStatics()
    {
        ForgetInstance();
        MusicStatusChanged = null;
        SoundStatusChanged = null;
    }
}
