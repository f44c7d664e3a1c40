namespace Fairway.Game;

/// <summary>
/// Who the game is to the world: its name, its ids in the phone stores, its social pages, its
/// support address and its page in a desktop store. A release fills these in here, and only
/// here: the values under endless-fairway.example (the store page, the support address) and the
/// App Store id 0 are placeholders that lead nowhere yet.
/// </summary>
public static class GameIdentity
{
    public const string Name = "Endless Fairway";

    /// <summary>The id on Google Play (and the desktop's application id).</summary>
    public const string BundleId = "com.endlessfairway.golf";

    /// <summary>The App Store's number for the game; 0 until it has one.</summary>
    public const string AppStoreId = "0";

    public const string FacebookPage = "EndlessFairwayGame";
    public const string TwitterName = "EndlessFairwayGame";

    /// <summary>Where "Contact support" writes to.</summary>
    public const string SupportEmail = "support@endless-fairway.example";

    /// <summary>The game's page in the desktop store, which "Rate" opens on a computer.</summary>
    public const string DesktopStoreLink = "https://endless-fairway.example/store";
}
