namespace Fairway.Desktop;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataFolders
{
    /// <summary>
    /// The per-user data folder: ~/.local/share/endless-fairway on Linux, %LOCALAPPDATA%\endless-fairway
    /// on Windows, ~/Library/Application Support/endless-fairway on macOS; --data-dir replaces it.
    /// </summary>
    /// <returns>The folder as a full path; null when this machine names no per-user folder (no home), with the message in <paramref name="problem"/>.</returns>
    /// <remarks>Nothing is created here: the caller makes the folder and says so when it cannot.</remarks>
    public static string? DataDirectory(string? overrideDir, out string? problem)
    {
        problem = null;
        // An empty --data-dir is refused by the command line, never read as "the user's folder".
        if (overrideDir is not null)
            return Path.GetFullPath(overrideDir);
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            root = string.IsNullOrEmpty(home) ? "" : Path.Combine(home, ".local", "share");
        }
        // A relative root would put the player's preferences wherever the game was started from.
        if (!Path.IsPathFullyQualified(root))
        {
            problem = "no per-user data folder is known here (is HOME set?): pass one with --data-dir DIR";
            return null;
        }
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
