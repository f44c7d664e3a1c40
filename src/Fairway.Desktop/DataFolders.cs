namespace Fairway.Desktop;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataFolders
{
    /// <summary>
    /// The per-user data folder: ~/.local/share/endless-fairway on Linux, %LOCALAPPDATA%\endless-fairway
    /// on Windows, ~/Library/Application Support/endless-fairway on macOS; --data-dir replaces it.
    /// </summary>
    public static string DataDirectory(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "endless-fairway");
    }

    /// <summary>Pictures and GIFs: the user's pictures folder under "Endless Fairway", or DIR/pictures with --data-dir.</summary>
    public static string PicturesDirectory(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.Combine(Path.GetFullPath(overrideDir), "pictures");
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(pictures, "Endless Fairway");
    }
}
