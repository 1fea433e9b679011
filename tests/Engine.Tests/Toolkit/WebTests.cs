using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BingoHall.Engine.Tests.Toolkit;

public sealed class WebTests : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _base;
    private readonly List<(string method, string path, string contentType, string body)> _seen = new();

    public WebTests()
    {
        int port = FreePort();
        _base = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_base);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); } catch { return; }
            string body;
            using (var r = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await r.ReadToEndAsync();
            lock (_seen) _seen.Add((ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, ctx.Request.ContentType ?? "", body));
            byte[] reply;
            switch (ctx.Request.Url.AbsolutePath)
            {
                case "/missing": ctx.Response.StatusCode = 404; reply = "nope"u8.ToArray(); break;
                case "/picture.png": reply = ImageCodec.EncodePng(ProceduralSprites.Checker(16, 4, Color.White, Color.Red)); break;
                case "/slow": await Task.Delay(1000); reply = []; break;
                default: reply = Encoding.UTF8.GetBytes("echo:" + body); break;
            }
            try
            {
                ctx.Response.ContentLength64 = reply.Length;
                await ctx.Response.OutputStream.WriteAsync(reply);
                ctx.Response.Close();
            }
            catch { /* client went away */ }
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }

    private static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(2); }
        Assert.True(done(), "timed out waiting for the request");
    }

    [Fact]
    public void Get_post_form_and_texture_complete_on_the_main_thread()
    {
        using var host = new HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var get = WebRequest.Get(_base + "hello").Send(r => threads.Add(Environment.CurrentManagedThreadId));
        var post = WebRequest.PostText(_base + "post", "a b&c").Send();
        var form = WebRequest.PostForm(_base + "upload", new WebForm().AddField("extend", ".jpg").AddBinaryData("file", [1, 2, 3], "head.jpg", "image/jpeg")).Send();
        var tex = WebRequest.GetTexture(_base + "picture.png").Send();
        Assert.False(get.IsDone);
        StepUntil(host, () => get.IsDone && post.IsDone && form.IsDone && tex.IsDone);

        Assert.Equal([mainThread], threads);
        Assert.Equal((200L, "echo:"), (get.ResponseCode, get.Text));
        Assert.Null(get.Error);
        Assert.Equal("echo:" + Uri.EscapeDataString("a b&c"), post.Text);
        var seenPost = _seen.Single(s => s.path == "/post");
        Assert.StartsWith("application/x-www-form-urlencoded", seenPost.contentType);
        var seenForm = _seen.Single(s => s.path == "/upload");
        Assert.StartsWith("multipart/form-data", seenForm.contentType);
        Assert.Contains("name=extend", seenForm.body);
        Assert.Contains("name=file; filename=head.jpg", seenForm.body);
        Assert.Equal((16, 16), (tex.Texture!.Width, tex.Texture.Height));
    }

    [Fact]
    public void Failures_give_an_error_text_and_no_body()
    {
        using var host = new HeadlessHost();
        var missing = WebRequest.Get(_base + "missing").Send();
        var notImage = WebRequest.GetTexture(_base + "hello").Send();
        var closed = WebRequest.Get($"http://127.0.0.1:{FreePort()}/x").Send();
        var bad = WebRequest.Get("not a url").Send();
        var slow = WebRequest.Get(_base + "slow");
        slow.Timeout = TimeSpan.FromMilliseconds(200);
        slow.Send();
        StepUntil(host, () => missing.IsDone && closed.IsDone && bad.IsDone && notImage.IsDone && slow.IsDone);
        Assert.Equal((404L, "HTTP 404 Not Found"), (missing.ResponseCode, missing.Error));
        Assert.Null(missing.Bytes);
        Assert.NotNull(closed.Error);
        Assert.Null(closed.Bytes);
        Assert.Equal(0, closed.ResponseCode);
        Assert.StartsWith("Invalid address", bad.Error);
        Assert.Null(notImage.Texture);
        Assert.NotNull(notImage.Error);
        Assert.Equal("Request timed out", slow.Error);
    }

    [Fact]
    public void A_routine_waits_for_a_request_and_file_addresses_read_local_files()
    {
        using var host = new HeadlessHost();
        var file = Path.Combine(host.DataRoot, "local.txt");
        File.WriteAllText(file, "local");
        string? got = null;
        new GameObject("Host").AddComponent<Dummy>().StartRoutine(Fetch(new Uri(file).AbsoluteUri, t => got = t));
        StepUntil(host, () => got is not null);
        Assert.Equal("local", got);
    }

    private static IEnumerator Fetch(string url, Action<string> done)
    {
        var r = WebRequest.Get(url).Send();
        yield return r;
        done(r.Text ?? "<" + r.Error + ">");
    }
}
