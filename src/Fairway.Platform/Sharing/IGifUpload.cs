namespace Fairway.Platform;

/// <summary>What an upload sends along with the file.</summary>
public sealed record GifUploadParameters(string LocalImagePath, string? SourceImageUrl, string Tags, string? SourcePostUrl, bool IsHidden);

/// <summary>Uploads a GIF file to Giphy and answers with the link to it; callbacks come on the main thread.</summary>
public interface IGifUpload
{
    /// <param name="parameters">The file and what is sent with it.</param>
    /// <param name="username">The Giphy account's name, or null to upload without account credentials.</param>
    /// <param name="apiKey">The account's key, or null; it is a secret: never logged, shown or written anywhere.</param>
    /// <param name="onProgress">0..1 as the file goes out.</param>
    /// <param name="onCompleted">The link of the uploaded GIF.</param>
    /// <param name="onFailed">Why it failed, for the player to read.</param>
    void Upload(GifUploadParameters parameters, string? username, string? apiKey,
        Action<float> onProgress, Action<string> onCompleted, Action<string> onFailed);

    /// <summary>An upload is running.</summary>
    bool IsUsingAPI { get; }

    /// <summary>
    /// The uploader has an account key of its own (from its settings or the environment), so an
    /// upload can be offered without the caller's. The key itself is never given out.
    /// </summary>
    bool HasApiKey { get; }
}
