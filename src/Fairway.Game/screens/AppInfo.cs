using Fairway.Platform;
using Tarvo;

/// <summary>
/// The game's identity: its name, its store ids, its social pages and its support address, and
/// the links made from them once per run of the game. One live instance survives scene loads;
/// a copy in a reloaded scene removes itself at once and composes nothing.
/// </summary>
public class AppInfo : PersistentSingleton<AppInfo>
{
    public string APP_NAME = "[YOUR_APP_NAME]";
    public string APPSTORE_ID = "[YOUR_APPSTORE_ID";
    public string BUNDLE_ID = "[YOUR_BUNDLE_ID]";
    public string APPSTORE_LINK = "itms-apps://itunes.apple.com/app/id";
    public string PLAYSTORE_LINK = "market://details?id=";
    public string FACEBOOK_ID = "[YOUR_FACEBOOK_PAGE_ID]";
    public string TWITTER_NAME = "[YOUR_TWITTER_PAGE_NAME]";
    public string SUPPORT_EMAIL = "[YOUR_SUPPORT_EMAIL]";
    public string FACEBOOK_LINK = "https://www.facebook.com/";
    public string TWITTER_LINK = "https://twitter.com/";

    /// <summary>The game's page in the desktop store, opened by "rate" on a computer.</summary>
    public string DESKTOP_STORE_LINK = "https://[YOUR_DESKTOP_STORE_PAGE]";

    /// <summary>Where the links are opened. Set in the scene.</summary>
    public IAppServices app = null!;

    /// <summary>The wall clock whose zone stored dates are read in. Set in the scene.</summary>
    public TimeProvider clock = null!;

    /// <summary>The keys whose stored date could not be read, each warned of once.</summary>
    internal HashSet<string> UnreadableDates { get; } = new(StringComparer.Ordinal);

    /// <summary>The links were made from the ids; it happens once, on the live instance.</summary>
    public bool LinksComposed { get; private set; }

    protected override void Start()
    {
        if (LinksComposed)
            return;
        LinksComposed = true;
        APPSTORE_LINK += APPSTORE_ID;
        PLAYSTORE_LINK += BUNDLE_ID;
        FACEBOOK_LINK += FACEBOOK_ID;
        TWITTER_LINK += TWITTER_NAME;
    }
}
