using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace BingoHall.Game.Tests.Net;

public sealed class HttpClientTests : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly string url;
    private readonly ConcurrentQueue<(string Url, string Form)> requests = new();
    private readonly TestNetLog log = new();
    private readonly HttpNetWorkMananger http;
    private Func<HttpListenerContext, Task> reply = c => Task.CompletedTask;

    public HttpClientTests()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        url = $"http://127.0.0.1:{port}/msg/";
        listener.Prefixes.Add(url);
        listener.Start();
        _ = Serve();
        http = new HttpNetWorkMananger(log, TimeSpan.FromMilliseconds(500));
        http.Init(url);
    }

    public void Dispose()
    {
        http.Dispose();
        listener.Close();
    }

    private async Task Serve()
    {
        try
        {
            while (listener.IsListening)
            {
                var c = await listener.GetContextAsync();
                using (var r = new StreamReader(c.Request.InputStream)) requests.Enqueue((c.Request.Url!.ToString(), await r.ReadToEndAsync()));
                await reply(c);
                c.Response.Close();
            }
        }
        catch (Exception) { }
    }

    private static byte[] Reply(int id, byte code, string text)
    {
        var t = Encoding.UTF8.GetBytes(text);
        var d = new byte[5 + t.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(d, (ushort)id);
        d[2] = code;
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(3), (ushort)t.Length);
        t.CopyTo(d, 5);
        return d;
    }

    private void Answer(byte[] body, int status = 200) => reply = async c =>
    {
        c.Response.StatusCode = status;
        await c.Response.OutputStream.WriteAsync(body);
    };

    private List<string> Send(int id, string msg, string? special = null)
    {
        var calls = new List<string>();
        http.SendStringMessage(id, msg, (i, c, t) => calls.Add($"cb {i} {c} {t}"), special);
        var end = DateTime.UtcNow.AddSeconds(3);
        while (http.Pending > 0)
        {
            Assert.True(DateTime.UtcNow < end, "no completion");
            http.Update();
            Thread.Sleep(2);
        }
        return calls;
    }

    [Fact]
    public void PostsTheFormAndDeliversTheReplyToHandlersThenTheCallback()
    {
        var order = new List<string>();
        http.AddStringEvent(9, (i, c, t) => order.Add($"h1 {i} {c} {t}"));
        http.AddStringEvent(9, (i, c, t) => throw new InvalidOperationException("bad handler"));
        http.AddStringEvent(9, (i, c, t) => order.Add($"h3 {i} {c} {t}"));
        Answer(Reply(9, 1, "hi there"));
        var calls = Send(3, "{\"a\":1}");
        Assert.True(requests.TryDequeue(out var request));
        Assert.Matches(@"/msg/\?tt=\d+$", request.Url);
        Assert.Equal("msgId=3&json=%7B%22a%22%3A1%7D", request.Form);
        Assert.Equal(["h3 9 1 hi there", "h1 9 1 hi there"], order);
        Assert.Equal(["cb 9 1 hi there"], calls);
        Assert.True(log.Has("bad handler"));
        Assert.True(log.Has("http respone: id(9) code(1) <<<<<------ hi there"));
    }

    [Theory]
    [InlineData(5, 1, "cb 4 1 ")] // five bytes: empty text, success
    [InlineData(4, 0, "cb 4 0 ")] // four bytes: too short, failure with empty error
    public void ShortReplies(int length, int expectedCode, string expected)
    {
        Answer(Reply(4, 1, "")[..length]);
        var handled = new List<int>();
        http.AddStringEvent(4, (i, c, t) => handled.Add(c));
        Assert.Equal([expected], Send(4, "x"));
        Assert.Equal([expectedCode], handled);
        if (length == 4) Assert.True(log.Has("request id(4) fail, error(the respone body too less)"));
    }

    [Fact]
    public void ReplyCodeOtherThanSuccessReachesTheCallerButNoHandler()
    {
        var handled = new List<int>();
        http.AddStringEvent(6, (i, c, t) => handled.Add(c));
        Answer(Reply(6, 0, "refused"));
        Assert.Equal(["cb 6 0 refused"], Send(6, "x"));
        Assert.Empty(handled);
    }

    [Fact]
    public void TransportFailuresAnswerWithCodeZero()
    {
        Answer([], 500);
        var calls = Send(2, "x");
        Assert.Single(calls);
        Assert.StartsWith("cb 2 0 HTTP/1.1 500", calls[0]);

        reply = async c => await Task.Delay(2000);
        calls = Send(2, "x");
        Assert.Equal(["cb 2 0 Request timeout"], calls);
    }

    [Fact]
    public void MalformedReplyTextFailsInsteadOfThrowing()
    {
        var body = Reply(5, 1, "abc");
        body[4] = 0xFF; // negative count
        Answer(body);
        var calls = Send(5, "x");
        Assert.Single(calls);
        Assert.StartsWith("cb 5 0 ", calls[0]);
    }

    [Fact]
    public void A_reply_whose_text_is_declared_longer_than_its_body_is_an_error()
    {
        var body = Reply(5, 1, "abcdef")[..8]; // declares 6 bytes, holds 3
        Answer(body);
        var calls = Send(5, "x");
        Assert.Single(calls);
        Assert.StartsWith("cb 5 0 ", calls[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_over_the_cap_fails_whether_or_not_it_declares_its_length(bool declared)
    {
        http.MaxBodyBytes = 64 * 1024;
        reply = async c =>
        {
            if (declared) c.Response.ContentLength64 = 10_000_000;
            else c.Response.SendChunked = true;
            var chunk = new byte[64 * 1024];
            try { for (int i = 0; i < 160; i++) await c.Response.OutputStream.WriteAsync(chunk); }
            catch (Exception) { } // the client stops reading
        };
        var calls = Send(5, "x");
        Assert.Equal(["cb 5 0 " + BingoHall.Engine.WebRequest.TooLarge], calls);
    }

    [Fact]
    public void SpecialUrlOverridesTheDefaultAndHandlersCanBeRemoved()
    {
        Answer(Reply(8, 1, "ok"));
        var handled = new List<string>();
        HttpResqustCallBack a = (i, c, t) => handled.Add("a");
        http.AddStringEvent(8, a);
        http.AddStringEvent(8, (i, c, t) => handled.Add("b"));
        http.RemoveStringEvent(8, a);
        Send(8, "x", url + "special");
        Assert.True(requests.TryDequeue(out var request));
        Assert.Contains("/msg/special?tt=", request.Url);
        Assert.Equal(["b"], handled);
        http.RemoveStringEvent(8, null);
        Send(8, "x");
        Assert.Equal(["b"], handled);
    }
}
