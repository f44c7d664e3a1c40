using System.Globalization;
using System.Text;
using Fairway.Engine;

namespace Tarvo;

/// <summary>
/// Small operations the screens and services share: the button click, the store, social and
/// support links, escaping text for an address, and keeping a date-time in the preferences.
/// The links open through the app services the game's identity (<see cref="AppInfo"/>) holds,
/// and stored dates are read in its wall clock's zone.
/// </summary>
public static class Utilities
{
    // The top bit of a date code marks a time shown in the local zone; the ticks are in the low 62 bits.
    private const ulong LocalMask = 0x8000_0000_0000_0000UL;
    private const ulong TicksMask = 0x3FFF_FFFF_FFFF_FFFFUL;

    public static void ButtonClickSound()
    {
        var sound = SoundManager.Instance!;
        sound.PlaySound(sound.button);
    }

    /// <summary>Opens this game's page in the store of the platform: Google Play, the App Store, or the desktop store.</summary>
    public static void RateApp()
    {
        var info = AppInfo.Instance!;
        var app = info.app;
        string link = app.PlatformName switch
        {
            "Android" => info.PLAYSTORE_LINK,
            "iOS" => info.APPSTORE_LINK,
            _ => info.DESKTOP_STORE_LINK,
        };
        app.OpenURL(link);
    }

    public static void OpenFacebookPage()
    {
        var info = AppInfo.Instance!;
        info.app.OpenURL(info.FACEBOOK_LINK);
    }

    public static void OpenTwitterPage()
    {
        var info = AppInfo.Instance!;
        info.app.OpenURL(info.TWITTER_LINK);
    }

    /// <summary>A new mail to support, its subject naming the game and its version.</summary>
    public static void ContactUs()
    {
        var info = AppInfo.Instance!;
        var app = info.app;
        string subject = EscapeURL(info.APP_NAME + " [" + app.Version + "] Support");
        string body = EscapeURL("");
        app.OpenURL("mailto:" + info.SUPPORT_EMAIL + "?subject=" + subject + "&body=" + body);
    }

    /// <summary>
    /// The text as it may stand in an address: its UTF-8 bytes, a space as %20, the characters
    /// that mean something in an address and every byte outside printable ASCII as %xx in lower case.
    /// </summary>
    public static string EscapeURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var text = new StringBuilder(url.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(url))
        {
            if (b == (byte)' ')
                text.Append('+');
            else if (b < 32 || b > 126 || "@&;:<>=?\"'/\\!#%+$,{}|^[]`".IndexOf((char)b) >= 0)
                text.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            else
                text.Append((char)b);
        }
        // Only former spaces are a "+" now: a "+" of the text became %2b above.
        return text.Replace("+", "%20").ToString();
    }

    /// <summary>
    /// Keeps the moment under the key as the decimal text of its date code (UTC ticks with the
    /// local-time mark, so the number is negative) and makes the store durable at once.
    /// </summary>
    public static void StoreTime(string ppkey, DateTimeOffset time)
    {
        PlayerPrefs.SetString(ppkey, DateCode(time).ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The moment kept under the key, in the wall clock's local zone, or <paramref name="defaultTime"/>
    /// when there is none. Text that is not a date code gives the default too, with one warning per key.
    /// </summary>
    public static DateTimeOffset GetTime(string ppkey, DateTimeOffset defaultTime)
    {
        string text = PlayerPrefs.GetString(ppkey, "");
        if (text.Length == 0)
            return defaultTime;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long code) && Decode(code) is { } time)
            return time;
        if (AppInfo.Instance?.UnreadableDates.Add(ppkey) ?? true)
            Debug.LogWarning($"preference \"{ppkey}\" holds \"{text}\", which is not a stored date; using {defaultTime:yyyy-MM-dd HH:mm} instead");
        return defaultTime;
    }

    /// <summary>The date code of a moment: its UTC ticks with the local-time mark.</summary>
    public static long DateCode(DateTimeOffset time) => unchecked((long)((ulong)time.UtcTicks | LocalMask));

    /// <summary>The moment of a date code, or null when it is not one. A code without the local mark was written in UTC or with no zone, and is read as UTC.</summary>
    public static DateTimeOffset? Decode(long code)
    {
        ulong bits = unchecked((ulong)code);
        long ticks = (long)(bits & TicksMask);
        if (ticks > DateTime.MaxValue.Ticks)
            return null;
        var utc = new DateTimeOffset(ticks, TimeSpan.Zero);
        bool local = (bits & LocalMask) != 0;
        return local ? TimeZoneInfo.ConvertTime(utc, LocalZone) : utc;
    }

    // The zone of the game's wall clock, as the scene's identity holds it; the system's before there is one.
    private static TimeZoneInfo LocalZone => AppInfo.Instance?.clock?.LocalTimeZone ?? TimeZoneInfo.Local;
}
