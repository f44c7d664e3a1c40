using Fairway.Engine;

namespace Fairway.Platform;

/// <summary>What a share came to: whether it went out, the file it left (if any), and why it failed.</summary>
public sealed record ShareResult(bool Succeeded, string? FilePath, string? Error);

/// <summary>The system's sharing: a picture with its message, or a link.</summary>
public interface ISharing
{
    /// <summary>Shares the picture under <paramref name="filename"/> (a name, not a path) with the message.</summary>
    ShareResult ShareImage(Texture2D image, string filename, string message, string subject);

    ShareResult ShareURL(string url, string subject);
}
