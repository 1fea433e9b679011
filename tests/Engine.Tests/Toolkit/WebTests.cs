/*
 * Tests the engine's web requests against a loopback HTTP server that runs inside the test
 * process. The constructor scripts the server's answers before any request goes out, and paths
 * without a scripted answer are echoed back. Tests start requests with Send, then step a headless
 * host until IsDone, since completion is delivered by stepping and not by Send itself. Results are
 * then read from the request object and, for uploads, from what the server recorded.
 */
using System.Collections;

namespace BingoHall.Engine.Tests.Toolkit;

public sealed class WebTests : IDisposable
{
    private readonly LoopbackHttp _server = new();
    private readonly string _base;

    public WebTests()
    {
        _base = _server.Base;
        _server.Answer("/missing", "nope", 404);
        _server.Answer("/picture.png", ImageCodec.EncodePng(ProceduralSprites.Checker(16, 4, Color.White, Color.Red)));
        _server.Answer("/slow", []);
        _server.Hold("/slow"); // never released: the client gives up first
        // Takes any path not scripted above. A GET has no body, so it reads back as plain "echo:".
        _server.Fallback = r => (200, [.. "echo:"u8, .. r.Body]);
    }

    public void Dispose() => _server.Dispose();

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
        // Even a fast answer must not complete a request inside Send; callers may still attach
        // state after it.
        Assert.False(get.IsDone);
        LoopbackHttp.StepUntil(host, () => get.IsDone && post.IsDone && form.IsDone && tex.IsDone);

        // One entry equal to the main thread's id proves both that the callback ran once and where
        // it ran.
        Assert.Equal([mainThread], threads);
        Assert.Equal((200L, "echo:"), (get.ResponseCode, get.Text));
        Assert.Null(get.Error);
        // PostText escapes the body, so the server sees a%20b%26c.
        Assert.Equal("echo:" + Uri.EscapeDataString("a b&c"), post.Text);
        var seenPost = _server.Requests.Single(s => s.Path == "/post");
        Assert.StartsWith("application/x-www-form-urlencoded", seenPost.ContentType);
        var seenForm = _server.Requests.Single(s => s.Path == "/upload");
        Assert.StartsWith("multipart/form-data", seenForm.ContentType);
        Assert.Contains("name=extend", seenForm.Text);
        Assert.Contains("name=file; filename=head.jpg", seenForm.Text);
        Assert.Equal((16, 16), (tex.Texture!.Width, tex.Texture.Height));
    }

    [Fact]
    public void Failures_give_an_error_text_and_no_body()
    {
        using var host = new HeadlessHost();
        var missing = WebRequest.Get(_base + "missing").Send();
        // The echo answers with status 200, so this failure can only come from decoding the body
        // as an image.
        var notImage = WebRequest.GetTexture(_base + "hello").Send();
        var closed = WebRequest.Get($"http://127.0.0.1:{LoopbackHttp.FreePort()}/x").Send();
        var bad = WebRequest.Get("not a url").Send();
        var slow = WebRequest.Get(_base + "slow");
        slow.Timeout = TimeSpan.FromMilliseconds(200);
        slow.Send();
        LoopbackHttp.StepUntil(host, () => missing.IsDone && closed.IsDone && bad.IsDone && notImage.IsDone && slow.IsDone);
        Assert.Equal((404L, "HTTP 404 Not Found"), (missing.ResponseCode, missing.Error));
        Assert.Null(missing.Bytes);
        Assert.NotNull(closed.Error);
        Assert.Null(closed.Bytes);
        // Code 0 means that no HTTP response arrived, unlike the 404 above.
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
        LoopbackHttp.StepUntil(host, () => got is not null);
        Assert.Equal("local", got);
    }

    private static IEnumerator Fetch(string url, Action<string> done)
    {
        var r = WebRequest.Get(url).Send();
        yield return r;
        // An error also ends the wait in the test, and then shows up in the failed comparison
        // instead of as a timeout.
        done(r.Text ?? "<" + r.Error + ">");
    }
}
