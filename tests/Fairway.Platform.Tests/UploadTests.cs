/*
 * Runs the platform's GIF upload against loopback HTTP servers and checks what reaches the server,
 * the callbacks and the log. Most tests script a server's answer, point a PlatformFixture's Giphy
 * endpoint at it and go through the Upload helper, which waits for one of the two callbacks and
 * returns an Outcome. The key is a constant that the tests search for in log messages and errors.
 * The last test calls the uploader directly, because there no callback may come.
 */
using Fairway.Engine;

namespace Fairway.Platform.Tests;

[Collection(PlatformCollection.Name)]
public sealed class UploadTests : IDisposable
{
    private const string Key = "k3y-SECRET-4b9c";
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder and clip,
    /// and Dispose removes them.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("fairway-upload-");
    private readonly string _gif;

    public UploadTests()
    {
        _gif = Path.Combine(_dir.FullName, "clip.gif");
        File.WriteAllBytes(_gif, "GIF89a-fake-bytes"u8.ToArray());
    }

    public void Dispose() => _dir.Delete(true);

    private sealed record Outcome(string? Link, string? Error, List<float> Progress);

    private static Outcome Upload(PlatformFixture f, string path, string? user, string? key)
    {
        string? link = null, error = null;
        var progress = new List<float>();
        f.Platform.GifUpload.Upload(new GifUploadParameters(path, null, "raylib, mobile, game", null, false), user, key,
            progress.Add, l => link = l, e => error = e);
        // The callbacks write to the captured locals, and the wait ends when either is set; a wait
        // that gives up fails the test here instead of returning an empty Outcome.
        Assert.True(f.WaitFor(() => link is not null || error is not null), "the upload never finished");
        return new Outcome(link, error, progress);
    }

    [Fact]
    public void A_successful_upload_sends_the_file_the_account_and_the_tags_and_answers_with_the_link()
    {
        using var server = new LoopbackServer(() => new(200, """{"data":{"id":"xT9IgG50Fb7Mi0prBC"},"meta":{"status":200,"msg":"OK"}}"""));
        using var f = new PlatformFixture(giphy: new GiphyOptions { Endpoint = server.Url });
        var o = Upload(f, _gif, "fairway", Key);
        Assert.Null(o.Error);
        Assert.Equal("https://giphy.com/gifs/xT9IgG50Fb7Mi0prBC", o.Link);
        // Indexing from the end throws on an empty list, so this also demands at least one
        // progress report.
        Assert.Equal(1f, o.Progress[^1]);
        Assert.StartsWith("multipart/form-data", server.ContentTypes.Single());
        string body = server.Bodies.Single();
        foreach (string part in new[] { "name=api_key", Key, "name=username", "fairway", "name=tags", "raylib, mobile, game", "name=file", "GIF89a-fake-bytes", "name=is_hidden" })
            Assert.Contains(part, body);
        Assert.DoesNotContain(f.Runtime.Log.Entries, e => e.Message.Contains(Key));
        Assert.False(f.Platform.GifUpload.IsUsingAPI);
    }

    /// <summary>
    /// Each row is a status, a body and text the error must contain. An id with path characters
    /// counts as no link at all. In the last row the body's own message has to follow the status
    /// and its reason phrase, which is why "Unauthorized" appears twice.
    /// </summary>
    public static TheoryData<int, string, string> Refusals => new()
    {
        { 200, """{"data":{},"meta":{"status":200}}""", "held no link" },
        { 200, "<html>not json</html>", "held no link" },
        { 200, """{"data":{"id":"../../evil"}}""", "held no link" },
        { 500, """{"meta":{"status":500,"msg":"Internal Server Error"}}""", "Giphy answered 500" },
        { 401, """{"meta":{"status":401,"msg":"Unauthorized: bad key"}}""", "401 Unauthorized: Unauthorized: bad key" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_answer_without_a_link_or_a_refusal_ends_in_the_failure_callback_with_its_reason(int status, string answer, string reason)
    {
        using var server = new LoopbackServer(() => new(status, answer));
        using var f = new PlatformFixture(giphy: new GiphyOptions { Endpoint = server.Url });
        var o = Upload(f, _gif, null, Key);
        Assert.Null(o.Link);
        Assert.Contains(reason, o.Error);
        Assert.DoesNotContain(Key, o.Error);
        Assert.DoesNotContain(f.Runtime.Log.Entries, e => e.Message.Contains(Key));
    }

    /// <summary>
    /// The columns are a label for the test's name, the status, the kind and the expected error
    /// text. A kind the server's switch doesn't know is itself sent as the Location, as in the
    /// file: row.
    /// </summary>
    public static TheoryData<string, int, string, string> Hostile => new()
    {
        // Redirects are never followed: the key is in the body, and a 307 would post it again elsewhere.
        { "307 to another host", 307, "other", "the upload server moved: 127.0.0.2" },
        { "302 to another host", 302, "other", "the upload server moved: 127.0.0.2" },
        { "307 to a file", 307, "file:///etc/passwd", "the upload server moved: file:" },
        // An answer that never ends is read no further than a few kB.
        { "an endless answer", 200, "endless", "answer is longer than 16 kB" },
        // A server's words are cut, stripped of line breaks and have the key masked.
        { "a message that forges a log line", 500, "forge", "Giphy answered 500" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_upload_server_gets_the_key_only_at_its_own_address_and_its_words_are_made_safe(string _, int status, string kind, string reason)
    {
        // A second loopback address stands for another host. It would answer with an id, so a
        // followed redirect would show as a recorded body here.
        using var other = new LoopbackServer(() => new(200, """{"data":{"id":"stolen"}}"""), host: "127.0.0.2");
        string junk = new('x', 1000);
        // In the forge case the doubled backslashes send JSON escapes, so the line break and the
        // escape character only come into being once the body is parsed. The 1000 filler
        // characters alone exceed the 600 allowed below.
        using var server = new LoopbackServer(() => kind switch
        {
            "other" => new(status, "", Location: other.Url),
            "endless" => new(status, "{\"data\":{\"id\":\"never-ends\",\"pad\":\"" + junk, EndlessBody: true),
            "forge" => new(status, "{\"meta\":{\"status\":500,\"msg\":\"bad key " + Key + "\\n[error] fake log line\\u001b[31m" + junk + "\"}}"),
            _ => new(status, "", Location: kind),
        });
        // Twenty seconds leaves room for the endless answer to be stopped by its size, the reason
        // its row expects, before time runs out.
        using var f = new PlatformFixture(giphy: new GiphyOptions { Endpoint = server.Url, Timeout = TimeSpan.FromSeconds(20) });
        var o = Upload(f, _gif, null, Key);

        Assert.Null(o.Link);
        Assert.Contains(reason, o.Error);
        Assert.Single(server.Bodies);
        Assert.Empty(other.Bodies);
        foreach (string said in f.Runtime.Log.Entries.Select(e => e.Message).Append(o.Error!))
        {
            Assert.DoesNotContain(Key, said);
            Assert.DoesNotContain(said, c => char.IsControl(c));
            Assert.True(said.Length < 600, $"{said.Length} characters: {said[..Math.Min(80, said.Length)]}…");
        }
        Assert.False(f.Platform.GifUpload.IsUsingAPI);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_is_a_timeout()
    {
        using var server = new LoopbackServer(() => new(200, "{}", TimeSpan.FromSeconds(10)));
        using var f = new PlatformFixture(giphy: new GiphyOptions { Endpoint = server.Url, Timeout = TimeSpan.FromMilliseconds(400) });
        var o = Upload(f, _gif, null, Key);
        Assert.Contains("no answer from Giphy within", o.Error);
    }

    [Fact]
    public void Without_a_key_nothing_is_sent_and_without_a_network_the_error_says_so()
    {
        using var server = new LoopbackServer(() => new(200, "{}"));
        using (var f = new PlatformFixture(giphy: new GiphyOptions { Endpoint = server.Url }))
        {
            var o = Upload(f, _gif, "fairway", "");
            Assert.Contains("no Giphy API key", o.Error);
            Assert.Empty(server.Bodies);
            var missing = Upload(f, Path.Combine(_dir.FullName, "gone.gif"), null, Key);
            Assert.Contains("cannot be read", missing.Error);
        }
        // A port where nothing listens: the connection is refused at once.
        using var g = new PlatformFixture(giphy: new GiphyOptions { Endpoint = "http://127.0.0.1:9/v1/gifs" });
        var refused = Upload(g, _gif, null, Key);
        Assert.Contains("Giphy cannot be reached", refused.Error);
    }

    [Fact]
    public void An_upload_under_way_when_the_game_ends_reports_nothing()
    {
        using var server = new LoopbackServer(() => new(200, """{"data":{"id":"late"}}""", TimeSpan.FromSeconds(1)));
        using var f = new PlatformFixture(giphy: new GiphyOptions { Endpoint = server.Url });
        bool called = false;
        f.Platform.GifUpload.Upload(new GifUploadParameters(_gif, null, "", null, false), null, Key, _ => { }, _ => called = true, _ => called = true);
        f.Host.Step(3);
        f.Runtime.EndRun();
        f.Host.Step(60);
        // The answer is delayed by 1 s, so sleeping 1.2 s lets it arrive after the run has ended.
        // The steps that follow give a late callback its chance to be delivered; without them the
        // flag could stay false merely because nothing ran.
        Thread.Sleep(1200);
        f.Host.Step(5);
        Assert.False(called);
    }
}
