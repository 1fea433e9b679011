/*
 * Serves scripted HTTP answers on a free loopback port. The constructor starts listening and
 * leaves Serve running in the background; it handles one request at a time, records it in Requests
 * and replies with the answer set for its path, until Dispose stops the listener. StepUntil lets a
 * test step a host while it waits for such an exchange.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BingoHall.Game.Tests.Net;

/// <summary>A loopback HTTP server: each path answers with a status and a text; requests are recorded with their bodies.</summary>
public sealed class LoopbackHttp : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, (int status, string text)> _answers = new();
    public readonly ConcurrentQueue<(string path, string contentType, byte[] body)> Requests = new();

    public string Base { get; }

    public LoopbackHttp()
    {
        Base = $"http://127.0.0.1:{FreePort()}/";
        _listener.Prefixes.Add(Base);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public static int FreePort()
    {
        // Port 0 makes the system pick a free port. It has to be read before Stop, while the
        // socket is still bound.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Answer(string path, string text, int status = 200) => _answers[path] = (status, text);

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, and that ends the loop.
            try { ctx = await _listener.GetContextAsync(); } catch { return; }
            try
            {
                string path = ctx.Request.Url!.AbsolutePath;
                using var ms = new MemoryStream();
                await ctx.Request.InputStream.CopyToAsync(ms);
                // Recorded before the reply is written, so a client that has its answer can
                // already find its request here.
                Requests.Enqueue((path, ctx.Request.ContentType ?? "", ms.ToArray()));
                // A path without a scripted answer gets 404 and an empty body.
                var (status, text) = _answers.TryGetValue(path, out var a) ? a : (404, "");
                var reply = Encoding.UTF8.GetBytes(text);
                ctx.Response.StatusCode = status;
                ctx.Response.ContentLength64 = reply.Length;
                await ctx.Response.OutputStream.WriteAsync(reply);
                ctx.Response.Close();
            }
            catch { /* the client went away */ }
        }
    }

    /// <summary>Steps the host until done, at most ten seconds.</summary>
    public static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(2); }
        Assert.True(done(), "timed out");
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }
}
