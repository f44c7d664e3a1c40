using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fairway.Platform.Tests;

/// <summary>
/// An HTTP server on 127.0.0.1 for one test: it answers every request with what the test says
/// and keeps what it was sent, so uploads are tested for real without leaving the machine.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <param name="Status">The status code.</param>
    /// <param name="Body">The answer's text.</param>
    /// <param name="Delay">How long to wait before answering.</param>
    /// <param name="Location">A Location header, for a redirect.</param>
    /// <param name="EndlessBody">Send <paramref name="Body"/> again and again until the client stops reading.</param>
    public sealed record Answer(int Status, string Body, TimeSpan Delay = default, string? Location = null, bool EndlessBody = false);

    private readonly HttpListener _listener = new();
    private readonly Func<Answer> _answer;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    /// <param name="answer">What to answer each request with.</param>
    /// <param name="host">The loopback address to listen on: another one of 127.0.0.0/8 stands for another host.</param>
    public LoopbackServer(Func<Answer> answer, string host = "127.0.0.1")
    {
        _answer = answer;
        int port = FreePort();
        Url = $"http://{host}:{port}/v1/gifs";
        _listener.Prefixes.Add($"http://{host}:{port}/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public string Url { get; }

    /// <summary>Each request's body as text (the file's bytes read as Latin-1), in order.</summary>
    public List<string> Bodies { get; } = new();

    public List<string?> ContentTypes { get; } = new();

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            lock (Bodies)
            {
                Bodies.Add(Encoding.Latin1.GetString(body.ToArray()));
                ContentTypes.Add(context.Request.ContentType);
            }
            var answer = _answer();
            try
            {
                if (answer.Delay > TimeSpan.Zero)
                    await Task.Delay(answer.Delay, _stop.Token);
                context.Response.StatusCode = answer.Status;
                if (answer.Location is not null)
                    context.Response.RedirectLocation = answer.Location;
                byte[] bytes = Encoding.UTF8.GetBytes(answer.Body);
                context.Response.ContentType = "application/json";
                if (answer.EndlessBody)
                {
                    context.Response.SendChunked = true;
                    while (!_stop.IsCancellationRequested)
                        await context.Response.OutputStream.WriteAsync(bytes, _stop.Token);
                }
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The client gave up (a timeout, an answer it would not read to the end): nothing more to send.
            }
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port, whose number is read back because the
        // listener's prefix needs a definite one.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling comes first, so that the exceptions raised by closing the listener already
        // find the token set and end the loop quietly.
        _stop.Cancel();
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }
}
