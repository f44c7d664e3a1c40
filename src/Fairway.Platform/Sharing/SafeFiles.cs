using System.Globalization;
using System.Text;

namespace Fairway.Platform;

/// <summary>
/// File names the game writes are names, never paths: whatever a setting holds is reduced to
/// letters, digits and a few marks, and a new file never replaces an earlier one.
/// </summary>
public static class SafeFiles
{
    private const int LongestName = 64;

    private static readonly HashSet<string> ReservedOnWindows = new(StringComparer.Ordinal)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>
    /// The name reduced to what every file system takes: letters, digits, '-', '_' and inner
    /// dots and spaces; separators, "..", control characters and anything else become '_'.
    /// An empty result gives <paramref name="fallback"/>.
    /// </summary>
    public static string SafeName(string? name, string fallback)
    {
        var text = new StringBuilder();
        foreach (char c in name ?? "")
        {
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
                text.Append(c);
            else if (c is '.' or ' ')
                text.Append(c);
            else
                text.Append('_');
        }
        string safe = text.ToString().Replace("..", "_").Trim(' ', '.');
        if (safe.Length > LongestName)
            safe = safe[..LongestName].TrimEnd(' ', '.');
        if (safe.Length == 0 || safe.All(c => c == '_'))
            return fallback;
        // Windows keeps these names for devices, whatever the extension.
        string stem = safe.Split('.')[0].ToUpperInvariant();
        return ReservedOnWindows.Contains(stem) ? "_" + safe : safe;
    }

    /// <summary>
    /// Writes a file under a name of its own in the folder: the bytes go into a temporary file
    /// first, which then takes "name.ext", or "name-2.ext" and on when that is taken. An earlier
    /// file is never replaced, and a run that ends halfway leaves no half-written file under the name.
    /// </summary>
    /// <returns>The path of the file written.</returns>
    public static string WriteNew(string folder, string name, string extension, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        Directory.CreateDirectory(folder);
        string partial = Path.Combine(folder, "." + name + "-" + Guid.NewGuid().ToString("N") + ".part");
        try
        {
            using (var stream = new FileStream(partial, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                write(stream);
            for (int n = 1; ; n++)
            {
                string file = n == 1 ? name + extension : string.Create(CultureInfo.InvariantCulture, $"{name}-{n}{extension}");
                string path = Path.Combine(folder, file);
                if (File.Exists(path) && n < 10_000)
                    continue;
                try
                {
                    File.Move(partial, path, overwrite: false);
                    return path;
                }
                catch (IOException) when (File.Exists(path) && n < 10_000)
                {
                    // Taken between the look and the move: try the next number.
                }
            }
        }
        finally
        {
            if (File.Exists(partial))
                File.Delete(partial);
        }
    }
}
