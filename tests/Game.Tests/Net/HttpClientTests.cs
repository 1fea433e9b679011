/*
 * Runs the HTTP message client end to end against a loopback server. Each test scripts the
 * server's answer, sends a message through Send, which pumps Update until nothing is pending, and
 * then checks the callback, the handlers registered per message id, the log or the recorded
 * request. The constructor gives every test a fresh server and client, and Dispose closes the
 * client before the server it talks to.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Text;

namespace BingoHall.Game.Tests.Net;

[Collection(LoopbackCollection.Name)]
public sealed class HttpClientTests : IDisposable
{
    private readonly LoopbackHttp server = new();
    private readonly string url;
    private ConcurrentQueue<LoopbackRequest> requests => server.Requests;
    private readonly TestNetLog log = new();
    /// <summary>
    /// Not readonly, because the time-out test disposes this client and puts one with a shorter
    /// wait in its place; Dispose then releases whichever is current.
    /// </summary>
    private HttpNetWorkMananger http;

    public HttpClientTests()
    {
        url = server.Base + "msg/";
        server.Fallback = _ => (200, []);
        http = Client(TimeSpan.FromSeconds(10)); // room for a loaded machine; only the time-out test waits it out
    }

    private HttpNetWorkMananger Client(TimeSpan timeout)
    {
        var client = new HttpNetWorkMananger(log, timeout);
        client.Init(url);
        return client;
    }

    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Builds a reply body: id in 2 bytes little-endian, code in 1, text length in 2, then the
    /// text. Reply(9, 1, "hi there") starts 09 00 01 08 00 and is 13 bytes long. The length counts
    /// UTF-8 bytes, not characters.
    /// </summary>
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

    private void Answer(byte[] body, int status = 200) => server.Fallback = _ => (status, body);

    private List<string> Send(int id, string msg, string? special = null)
    {
        var calls = new List<string>();
        http.SendStringMessage(id, msg, (i, c, t) => calls.Add($"cb {i} {c} {t}"), special);
        // Longer than the client's own 10 second time-out, so a request that times out shows up as
        // a callback with code 0 and not as this assertion.
        var end = DateTime.UtcNow.AddSeconds(15);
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
        // Sits between two good handlers to show that a throwing handler is logged and stops
        // neither the other handlers nor the callback.
        http.AddStringEvent(9, (i, c, t) => throw new InvalidOperationException("bad handler"));
        http.AddStringEvent(9, (i, c, t) => order.Add($"h3 {i} {c} {t}"));
        // The reply's id (9) differs from the request's (3): handlers and callback go by the id in
        // the reply.
        Answer(Reply(9, 1, "hi there"));
        var calls = Send(3, "{\"a\":1}");
        Assert.True(requests.TryDequeue(out var request));
        Assert.Matches(@"^/msg/\?tt=\d+$", request!.PathAndQuery);
        Assert.Equal("msgId=3&json=%7B%22a%22%3A1%7D", request.Text);
        // Handlers run in the reverse of the order they were added.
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
        // With empty text a reply is exactly the 5 header bytes. Cutting it to 4 removes half of
        // the length field, so the client reports code 0 although the code byte still says 1.
        Answer(Reply(4, 1, "")[..length]);
        var handled = new List<int>();
        http.AddStringEvent(4, (i, c, t) => handled.Add(c));
        Assert.Equal([expected], Send(4, "x"));
        // Handlers do hear of a too-short reply, with code 0, unlike a complete reply whose own
        // code is not success.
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

        http.Dispose();
        http = Client(TimeSpan.FromMilliseconds(500));
        server.Hold("/msg/"); // answered only once the client has given up
        calls = Send(2, "x");
        Assert.Equal(["cb 2 0 Request timeout"], calls);
    }

    [Fact]
    public void MalformedReplyTextFailsInsteadOfThrowing()
    {
        var body = Reply(5, 1, "abc");
        // High byte of the text length: 03 FF reads as -253 when taken as a signed 16-bit number.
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
        server.Respond = async response =>
        {
            if (declared) response.ContentLength64 = 10_000_000;
            else response.SendChunked = true;
            var chunk = new byte[64 * 1024];
            // 160 chunks of 64 KiB make 10,485,760 bytes, far over the cap. With a declared length
            // the header alone gives the excess away; the chunked body shows it only while being
            // read.
            try { for (int i = 0; i < 160; i++) await response.OutputStream.WriteAsync(chunk); }
            catch (Exception) { } // the client stops reading
        };
        var calls = Send(5, "x");
        Assert.Equal(["cb 5 0 " + BingoHall.Engine.Web.WebRequest.TooLarge], calls);
    }

    [Fact]
    public void SpecialUrlOverridesTheDefaultAndHandlersCanBeRemoved()
    {
        Answer(Reply(8, 1, "ok"));
        var handled = new List<string>();
        // Kept in a variable because removal needs an equal delegate, and a second lambda with the
        // same text would not be one.
        HttpResqustCallBack a = (i, c, t) => handled.Add("a");
        http.AddStringEvent(8, a);
        http.AddStringEvent(8, (i, c, t) => handled.Add("b"));
        http.RemoveStringEvent(8, a);
        Send(8, "x", url + "special");
        Assert.True(requests.TryDequeue(out var request));
        Assert.StartsWith("/msg/special?tt=", request!.PathAndQuery);
        Assert.Equal(["b"], handled);
        // Null removes all handlers of the id, so the next send leaves the list unchanged.
        http.RemoveStringEvent(8, null);
        Send(8, "x");
        Assert.Equal(["b"], handled);
    }
}
