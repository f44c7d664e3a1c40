using Fairway.Engine;

/// <summary>
/// The options that make the game easier to see and to follow, kept in the preferences:
/// <list type="bullet">
/// <item>"UI scale" (<c>ACCESS_UI_SCALE</c>: 100, 125 or 150 percent): every card, label and
/// button grows about its anchor, as far as it fits, its text drawn at the new size;</item>
/// <item>"Reduce motion" (<c>ACCESS_REDUCE_MOTION</c>, 1 on): no camera shake, no spinning rays or
/// shaking gift on the reward panel, and reward coins show in the balance instead of flying to it;</item>
/// <item>"Aim strength" (<c>ACCESS_AIM_STRENGTH</c>, 1 on, the default): the aiming arrow's head
/// grows with the shot's strength and the share of a full drive is written beside it, so the
/// strength never rests on colour alone.</item>
/// </list>
/// A stored value that is none of these is read as the default with one warning.
/// </summary>
public sealed class AccessOptions
{
    public const string UiScaleKey = "ACCESS_UI_SCALE";
    public const string ReduceMotionKey = "ACCESS_REDUCE_MOTION";
    public const string AimStrengthKey = "ACCESS_AIM_STRENGTH";

    /// <summary>The UI scales offered, in percent.</summary>
    public static IReadOnlyList<int> UiScales { get; } = [100, 125, 150];

    /// <summary>The interface's size in percent: one of <see cref="UiScales"/>.</summary>
    public int UiScalePercent { get; private set; } = 100;

    public bool ReduceMotion { get; private set; }

    public bool AimStrength { get; private set; } = true;

    /// <summary>Raised after any option changed.</summary>
    public event Action? Changed;

    /// <summary>Reads the options kept in the preferences.</summary>
    public static AccessOptions Load()
    {
        var o = new AccessOptions();
        if (PlayerPrefs.HasKey(UiScaleKey))
        {
            int percent = PlayerPrefs.GetInt(UiScaleKey, 100);
            if (UiScales.Contains(percent))
                o.UiScalePercent = percent;
            else
                Debug.LogWarning($"the stored UI scale {percent} % is not one of 100, 125 or 150; the interface is drawn at 100 %");
        }
        o.ReduceMotion = Flag(ReduceMotionKey, false);
        o.AimStrength = Flag(AimStrengthKey, true);
        return o;
    }

    private static bool Flag(string key, bool byDefault)
    {
        if (!PlayerPrefs.HasKey(key))
            return byDefault;
        int v = PlayerPrefs.GetInt(key, byDefault ? 1 : 0);
        if (v is 0 or 1)
            return v == 1;
        Debug.LogWarning($"the stored option {key} = {v} is neither 0 nor 1; it is {(byDefault ? "on" : "off")}");
        return byDefault;
    }

    /// <summary>Sets the interface's size (a percent not offered is taken to the nearest offered) and keeps it.</summary>
    public void SetUiScale(int percent)
    {
        int nearest = UiScales.MinBy(s => Math.Abs(s - percent));
        if (nearest == UiScalePercent)
            return;
        UiScalePercent = nearest;
        PlayerPrefs.SetInt(UiScaleKey, nearest);
        PlayerPrefs.Save();
        Changed?.Invoke();
    }

    public void SetReduceMotion(bool on)
    {
        if (on == ReduceMotion)
            return;
        ReduceMotion = on;
        PlayerPrefs.SetInt(ReduceMotionKey, on ? 1 : 0);
        PlayerPrefs.Save();
        Changed?.Invoke();
    }

    public void SetAimStrength(bool on)
    {
        if (on == AimStrength)
            return;
        AimStrength = on;
        PlayerPrefs.SetInt(AimStrengthKey, on ? 1 : 0);
        PlayerPrefs.Save();
        Changed?.Invoke();
    }
}
