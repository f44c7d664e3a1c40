using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Fairway.Engine;

namespace Fairway.Platform;

/// <summary>How GIF uploads reach Giphy: where, with which account, and how long to wait.</summary>
public sealed record GiphyOptions
{
    public const string DefaultEndpoint = "https://upload.giphy.com/v1/gifs";

    /// <summary>The upload address; FAIRWAY_GIPHY_UPLOAD_URL replaces it.</summary>
    public string Endpoint { get; init; } = DefaultEndpoint;

    /// <summary>The account's name when the game's settings give none; FAIRWAY_GIPHY_USERNAME.</summary>
    public string? Username { get; init; }

    /// <summary>The account's key when the game's settings give none; FAIRWAY_GIPHY_API_KEY. Never logged.</summary>
    public string? ApiKey { get; init; }

    /// <summary>How long an upload may take, start to answer.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>The options with what the environment says filled in.</summary>
    public static GiphyOptions FromEnvironment(GiphyOptions? defaults = null)
    {
        defaults ??= new GiphyOptions();
        static string? Env(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : null;
        return defaults with
        {
            Endpoint = Env("FAIRWAY_GIPHY_UPLOAD_URL") ?? defaults.Endpoint,
            Username = Env("FAIRWAY_GIPHY_USERNAME") ?? defaults.Username,
            ApiKey = Env("FAIRWAY_GIPHY_API_KEY") ?? defaults.ApiKey,
        };
    }
}

/// <summary>
/// GIF upload to Giphy over HTTP: one multipart POST of the file with the account's name and
/// key and the tags, read back as JSON for the GIF's id. Progress is the share of the file sent.
/// Uploads stop when the game ends. No network, a refusal, a redirect, an answer without an id,
/// an answer too long or a timeout all end in the failure callback with a sentence saying which;
/// the key is never in any of them.
/// <para>
/// The key travels in the request's body, so a redirect is never followed: a 307 would post the
/// body again, key and all, to wherever the answer points. Whatever the server says is shown to
/// the player and written to the log, so it is cut short, stripped of control characters and
/// has the key masked first.
/// </para>
/// </summary>
public sealed class GiphyUpload : IGifUpload, IDisposable
{
    private readonly GiphyOptions _options;
    private readonly Log _log;
    private readonly HttpMessageHandler? _handler;
    private readonly object _gate = new();
    // Made at the first upload: most runs never upload, and the HTTP stack is 1.6 MB of code to map.
    private HttpClient? _http;
    private bool _disposed;
    private readonly CancellationTokenSource _quit = new();

    /// <summary>The most of an answer that is read: Giphy's own answers are a few hundred bytes.</summary>
    internal const int AnswerLimit = 16 * 1024;

    /// <summary>The most of a server's words shown or logged.</summary>
    private const int SaidLimit = 200;
    private int _running;

    public GiphyUpload(GiphyOptions options, Log log, HttpMessageHandler? handler = null)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _handler = handler;
    }

    private HttpClient Client()
    {
        lock (_gate)
        {
            // An upload whose task starts only after the game ended meets a cancelled exchange,
            // which reports nothing, as one already under way does.
            if (_disposed)
                throw new OperationCanceledException("the game has ended", _quit.Token);
            // A handler given by the caller must not follow redirects either; ours never does.
            // The options' own timeout runs each upload; the client's would cut it short.
            return _http ??= new HttpClient(_handler ?? new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
        }
    }

    public bool IsUsingAPI => Volatile.Read(ref _running) > 0;

    public bool HasApiKey => !string.IsNullOrEmpty(_options.ApiKey);

    /// <summary>The game is ending: running uploads stop and report nothing.</summary>
    public void Cancel() => _quit.Cancel();

    public void Upload(GifUploadParameters parameters, string? username, string? apiKey,
        Action<float> onProgress, Action<string> onCompleted, Action<string> onFailed)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(onProgress);
        ArgumentNullException.ThrowIfNull(onCompleted);
        ArgumentNullException.ThrowIfNull(onFailed);
        string? key = string.IsNullOrEmpty(apiKey) ? _options.ApiKey : apiKey;
        string? user = string.IsNullOrEmpty(username) ? _options.Username : username;
        // Callbacks go to this engine's queue: should it end first, they are simply never run.
        var queue = EngineRuntime.Current.MainThreadQueue;
        Interlocked.Increment(ref _running);
        _ = Task.Run(async () =>
        {
            string? link = null, error = null;
            try
            {
                link = await SendAsync(parameters, user, key, p => queue.Post(() => onProgress(p))).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (_quit.IsCancellationRequested)
            {
                return;
            }
            catch (UploadFailure e)
            {
                error = Clean(e.Message, key);
            }
            catch (Exception e)
            {
                // Anything else the exchange throws still ends the upload, so the panel never waits for good.
                error = Clean($"the upload failed ({e.GetType().Name}: {e.Message})", key);
            }
            finally
            {
                Interlocked.Decrement(ref _running);
            }
            // However the exchange ended, once the game is ending there is no one to tell.
            if (_quit.IsCancellationRequested)
                return;
            if (error is not null)
            {
                _log.Write(LogLevel.Warning, "the GIF upload failed: " + error);
                queue.Post(() => onFailed(error));
            }
            else
            {
                queue.Post(() => onProgress(1f));
                queue.Post(() => onCompleted(link!));
            }
        });
    }

    private async Task<string> SendAsync(GifUploadParameters p, string? username, string? apiKey, Action<float> progress)
    {
        if (string.IsNullOrEmpty(apiKey))
            throw new UploadFailure("no Giphy API key is set up (the giphyApiKey setting, or FAIRWAY_GIPHY_API_KEY)");
        if (!Uri.TryCreate(_options.Endpoint, UriKind.Absolute, out var endpoint) || endpoint.Scheme is not ("https" or "http"))
            throw new UploadFailure($"the upload address \"{_options.Endpoint}\" is not an http or https address");

        // One timeout for the whole exchange: reading the file, sending it and reading the answer.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_quit.Token);
        timeout.CancelAfter(_options.Timeout);
        try
        {
            byte[] gif;
            try
            {
                gif = await File.ReadAllBytesAsync(p.LocalImagePath, timeout.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new UploadFailure($"the GIF file {p.LocalImagePath} cannot be read ({e.Message})");
            }

            using var form = new MultipartFormDataContent();
            form.Add(new StringContent(apiKey), "api_key");
            if (!string.IsNullOrEmpty(username))
                form.Add(new StringContent(username), "username");
            form.Add(new StringContent(p.Tags ?? ""), "tags");
            if (!string.IsNullOrEmpty(p.SourceImageUrl))
                form.Add(new StringContent(p.SourceImageUrl), "source_image_url");
            if (!string.IsNullOrEmpty(p.SourcePostUrl))
                form.Add(new StringContent(p.SourcePostUrl), "source_post_url");
            form.Add(new StringContent(p.IsHidden ? "true" : "false"), "is_hidden");
            var file = new ProgressContent(gif, progress);
            file.Headers.ContentType = new MediaTypeHeaderValue("image/gif");
            form.Add(file, "file", Path.GetFileName(p.LocalImagePath));

            using var request = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = form };
            // Headers first: the body is read by hand, and only so far.
            using var answer = await Client().SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            int status = (int)answer.StatusCode;
            if (status is >= 300 and < 400)
                throw new UploadFailure($"the upload server moved: {Where(answer.Headers.Location, endpoint)}");
            string body = await ReadAnswer(answer.Content, timeout.Token).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
                throw new UploadFailure($"Giphy answered {status} {answer.ReasonPhrase}{Said(body)}");
            return LinkIn(body) ?? throw new UploadFailure("Giphy's answer held no link to the GIF");
        }
        catch (OperationCanceledException) when (!_quit.IsCancellationRequested)
        {
            throw new UploadFailure($"no answer from Giphy within {_options.Timeout.TotalSeconds:0} s");
        }
        catch (HttpRequestException e)
        {
            throw new UploadFailure($"Giphy cannot be reached ({Reason(e)})");
        }
    }

    /// <summary>The answer's text, up to <see cref="AnswerLimit"/> bytes; a longer one is a failure, read no further.</summary>
    private static async Task<string> ReadAnswer(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > AnswerLimit)
            throw new UploadFailure($"Giphy's answer is longer than {AnswerLimit / 1024} kB");
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        byte[] buffer = new byte[AnswerLimit + 1];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(read), cancel).ConfigureAwait(false);
            if (n == 0)
                break;
            read += n;
        }
        if (read > AnswerLimit)
            throw new UploadFailure($"Giphy's answer is longer than {AnswerLimit / 1024} kB");
        return System.Text.Encoding.UTF8.GetString(buffer, 0, read);
    }

    /// <summary>The host a redirect points to, or its scheme where it has none (a file: address).</summary>
    private static string Where(Uri? location, Uri endpoint)
    {
        if (location is null)
            return "(no address given)";
        if (!location.IsAbsoluteUri)
            return endpoint.Host;
        return location.Host is { Length: > 0 } host ? host : location.Scheme + ":";
    }

    /// <summary>
    /// A server's or the network's words made safe to show and to log: control characters
    /// (a forged log line's line break among them) become spaces, the text is cut short, and
    /// the key, should the server echo it, is masked.
    /// </summary>
    internal static string Clean(string text, string? key)
    {
        // Masked before the cut, so a key cut in half cannot show its first part.
        if (!string.IsNullOrEmpty(key))
            text = text.Replace(key, "[key]", StringComparison.Ordinal);
        int limit = 2 * SaidLimit;
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, limit + 1));
        foreach (char c in text)
        {
            if (sb.Length == limit)
            {
                sb.Append('…');
                break;
            }
            sb.Append(char.IsControl(c) ? ' ' : c);
        }
        return sb.ToString();
    }

    /// <summary>The link to the uploaded GIF: the answer's data.url, or the page of data.id.</summary>
    internal static string? LinkIn(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object)
                return null;
            if (data.TryGetProperty("url", out var url) && url.ValueKind == JsonValueKind.String && Uri.TryCreate(url.GetString(), UriKind.Absolute, out var u) && u.Scheme == "https")
                return u.ToString();
            if (data.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String && id.GetString() is { Length: > 0 } s && s.All(char.IsAsciiLetterOrDigit))
                return "https://giphy.com/gifs/" + s;
            return null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>What the server said about a refusal, when it said it in Giphy's form.</summary>
    private static string Said(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("meta", out var meta)
                && meta.ValueKind == JsonValueKind.Object && meta.TryGetProperty("msg", out var msg)
                && msg.ValueKind == JsonValueKind.String && msg.GetString() is { Length: > 0 } text)
                return ": " + (text.Length > SaidLimit ? text[..SaidLimit] + "…" : text);
        }
        catch (JsonException)
        {
        }
        return "";
    }

    private static string Reason(HttpRequestException e)
        => e.InnerException is { Message.Length: > 0 } inner ? inner.Message : e.Message;

    public void Dispose()
    {
        _quit.Cancel();
        lock (_gate)
        {
            _disposed = true;
            // The client owns the handler it was made with; one never made leaves the caller's to free here.
            if (_http is not null)
                _http.Dispose();
            else
                _handler?.Dispose();
        }
    }

    private sealed class UploadFailure(string message) : Exception(message);

    /// <summary>The file's bytes, sent in pieces that report how much of it has gone.</summary>
    private sealed class ProgressContent(byte[] bytes, Action<float> progress) : HttpContent
    {
        private const int Piece = 16 * 1024;

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            int lastPercent = -1;
            for (int sent = 0; sent < bytes.Length;)
            {
                int n = Math.Min(Piece, bytes.Length - sent);
                await stream.WriteAsync(bytes.AsMemory(sent, n)).ConfigureAwait(false);
                sent += n;
                int percent = (int)(100L * sent / bytes.Length);
                if (percent != lastPercent)
                {
                    lastPercent = percent;
                    // The answer is still to come: the bar stops short of full until it does.
                    progress(0.95f * sent / bytes.Length);
                }
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = bytes.Length;
            return true;
        }
    }
}
