using Fairway.Engine;
using Fairway.Platform.Ui;
using Tarvo;

/// <summary>
/// The settings card's two volume sliders, beside the sound and music switches. A slider shows
/// the stored volume whenever the card opens, stores and applies each change at once, and shows
/// greyed while its switch is off (it still works; the switch alone decides silence). Moving the
/// effects slider plays the tick at the new level, every tenth of a second of the drag and once
/// more when it is let go, so the player hears where it stands.
/// </summary>
public class VolumeSliders : MonoBehaviour
{
    /// <summary>Seconds of real time between two ticks of a drag.</summary>
    private const double TickEvery = 0.1;

    public Slider soundSlider = null!;
    public Slider musicSlider = null!;

    private double _lastTick = double.NegativeInfinity;

    protected override void Awake()
    {
        soundSlider.onValueChanged += OnSoundChanged;
        soundSlider.onRelease += OnSoundReleased;
        musicSlider.onValueChanged += OnMusicChanged;
    }

    protected override void OnEnable()
    {
        if (SoundManager.Instance is not { } sound)
            return;
        soundSlider.value = sound.GetSoundVolume();
        musicSlider.value = sound.GetMusicVolume();
        Dim(sound);
    }

    protected override void Update()
    {
        if (SoundManager.Instance is { } sound)
            Dim(sound);
    }

    private void Dim(SoundManager sound)
    {
        soundSlider.dimmed = sound.IsSoundOff();
        musicSlider.dimmed = sound.IsMusicOff();
    }

    private void OnSoundChanged(float value)
    {
        var sound = SoundManager.Instance!;
        sound.SetSoundVolume((int)value);
        if (Time.unscaledTimeAsDouble - _lastTick >= TickEvery)
            Tick(sound);
    }

    private void OnSoundReleased(float value) => Tick(SoundManager.Instance!);

    private void OnMusicChanged(float value) => SoundManager.Instance!.SetMusicVolume((int)value);

    private void Tick(SoundManager sound)
    {
        _lastTick = Time.unscaledTimeAsDouble;
        // At the level itself: ticks close together would otherwise quieten one another.
        sound.PlaySound(sound.tick, autoScaleVolume: false);
    }
}
