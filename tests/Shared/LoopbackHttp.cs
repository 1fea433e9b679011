using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BingoHall.Testing;

/// <summary>One request as the loopback server received it.</summary>
public sealed record LoopbackRequest(string Method, string Path, string Query, string ContentType, byte[] Body)
{
    /// <summary>The path with its query, as in "/msg/?tt=1".</summary>
    public string PathAndQuery => Path + Query;

    /// <summary>The body byte for byte as text, so binary parts survive a search.</summary>
    public string Text => Encoding.Latin1.GetString(Body);
}

/// <summary>
/// A loopback HTTP server for tests. Each path answers with a fixed reply set by <see cref="Answer(string, string, int)"/>,
/// other paths go to <see cref="Fallback"/> (404 unless set). Requests are recorded with their bodies and answered
/// each on its own task, so a reply held back by <see cref="Hold"/> does not stop the others.
/// </summary>
public sealed class LoopbackHttp : IDisposable
{
    private static readonly TimeSpan HoldLimit = TimeSpan.FromSeconds(10);

    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, (int status, byte[] body)> _answers = new();
    private readonly SemaphoreSlim _gate = new(0);
    private readonly CancellationTokenSource _closing = new();
    private volatile string? _holdPrefix;

    public readonly ConcurrentQueue<LoopbackRequest> Requests = new();

    /// <summary>The reply of a path without a fixed answer.</summary>
    public Func<LoopbackRequest, (int status, byte[] body)> Fallback { get; set; } = _ => (404, []);

    /// <summary>When set, writes every reply itself (status, headers, body as it likes) in place of the answers;
    /// the server closes the response afterwards.</summary>
    public Func<HttpListenerResponse, Task>? Respond { get; set; }

    /// <summary>The server's address with a closing slash, on 127.0.0.1.</summary>
    public string Base { get; }

    public LoopbackHttp()
    {
        Base = $"http://127.0.0.1:{FreePort()}/";
        _listener.Prefixes.Add(Base);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>A loopback port that nothing listened on a moment ago.</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Answer(string path, string text, int status = 200) => Answer(path, Encoding.UTF8.GetBytes(text), status);

    public void Answer(string path, byte[] body, int status = 200) => _answers[path] = (status, body);

    /// <summary>Replies to paths starting with <paramref name="pathPrefix"/> wait for <see cref="Release"/>
    /// (at most ten seconds, or until the server closes); null holds nothing.</summary>
    public void Hold(string? pathPrefix) => _holdPrefix = pathPrefix;

    /// <summary>Lets <paramref name="count"/> held replies go.</summary>
    public void Release(int count = 1) => _gate.Release(count);

    /// <summary>How many requests for <paramref name="path"/> have come in.</summary>
    public int Hits(string path) => Requests.Count(r => r.Path == path);

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); } catch { return; }
            _ = Task.Run(() => Reply(ctx));
        }
    }

    private async Task Reply(HttpListenerContext ctx)
    {
        try
        {
            using var ms = new MemoryStream();
            await ctx.Request.InputStream.CopyToAsync(ms);
            var request = new LoopbackRequest(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, ctx.Request.Url.Query, ctx.Request.ContentType ?? "", ms.ToArray());
            Requests.Enqueue(request);
            if (_holdPrefix is { } hold && request.Path.StartsWith(hold, StringComparison.Ordinal))
            {
                try { await _gate.WaitAsync(HoldLimit, _closing.Token); } catch (OperationCanceledException) { }
            }
            if (Respond is { } respond)
            {
                await respond(ctx.Response);
                ctx.Response.Close();
                return;
            }
            var (status, body) = _answers.TryGetValue(request.Path, out var a) ? a : Fallback(request);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentLength64 = body.Length;
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        }
        catch { /* the client went away or the server closed */ }
    }

    /// <summary>Steps the host until done; fails only when it hangs.</summary>
    public static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        // The bound only ends a hang: a loaded machine may take its time, and no test here is about speed.
        var until = DateTime.UtcNow.AddMinutes(2);
        while (!done() && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(2); }
        Assert.True(done(), "timed out");
    }

    public void Dispose()
    {
        _closing.Cancel();
        _listener.Stop();
        _listener.Close();
    }
}
