using System.Collections.Concurrent;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Web;

namespace BingoHall.Game.Net;

public delegate void HttpResqustCallBack(int id, int code, string data);

/// <summary>
/// Posts id-tagged messages as web forms ("msgId", "json") and reads id-tagged replies: id u16, code u8
/// (1 success), text (u16 count, UTF-8). Completions run on the main thread in <see cref="Update"/>.
/// The game's manager is a component on "[GameManager]", whose frames run it.
/// </summary>
public sealed class HttpNetWorkMananger : NetFrameManager<HttpNetWorkMananger>, IDisposable
{
    public const int SuccessCode = 1;

    /// <summary>Largest reply body taken: an id, a code and one text of at most 32767 bytes fit many times over.</summary>
    public long MaxBodyBytes { get; set; } = 1024 * 1024;

    private string _url = "";
    private readonly Dictionary<int, List<HttpResqustCallBack>> _stringEvents = new();
    private readonly ConcurrentQueue<Action> completions = new();
    private readonly HttpClient http;
    private readonly INetLog log;

    public HttpNetWorkMananger() : this(NetHooks.Log) { }

    public HttpNetWorkMananger(INetLog log, TimeSpan? timeout = null)
    {
        this.log = log;
        http = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(15), MaxResponseContentBufferSize = 16 * 1024 * 1024 };
    }

    public void Init(string url) => _url = url;

    public void AddStringEvent(int id, HttpResqustCallBack item)
    {
        if (!_stringEvents.TryGetValue(id, out var list)) _stringEvents[id] = list = new();
        list.Add(item);
    }

    public void RemoveStringEvent(int id, HttpResqustCallBack? action)
    {
        if (!_stringEvents.TryGetValue(id, out var list)) return;
        if (action != null) list.RemoveAll(a => a == action);
        if (action == null || list.Count == 0) _stringEvents.Remove(id);
    }

    /// <summary>Requests posted and not yet answered on the main thread.</summary>
    public int Pending => Volatile.Read(ref pending);
    private int pending;

    public void SendStringMessage(int id, string msg, HttpResqustCallBack? callBack, string? specilUrl = null)
    {
        var form = new FormUrlEncodedContent([new("msgId", id.ToString()), new("json", msg ?? "")]);
        var target = string.IsNullOrEmpty(specilUrl) ? _url : specilUrl;
        var url = string.Format("{0}?tt={1}", target, DateTime.Now.Ticks);
        log.LogWarning(string.Format("http request: url({0}) id({1}) success ----->>> {2}", url, id, msg));
        Interlocked.Increment(ref pending);
        _ = PostAsync(id, url, form, callBack);
    }

    private async Task PostAsync(int id, string url, FormUrlEncodedContent form, HttpResqustCallBack? callBack)
    {
        byte[]? body = null;
        string error = "";
        try
        {
            using (form)
            using (var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = form })
            using (var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false))
            {
                if (!response.IsSuccessStatusCode)
                    error = $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";
                else if (response.Content.Headers.ContentLength is long declared && declared > MaxBodyBytes)
                    error = WebRequest.TooLarge;
                else
                {
                    // Read only up to the cap, whatever the reply declares.
                    using var cts = new CancellationTokenSource(http.Timeout);
                    await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                    body = await WebRequest.ReadBounded(stream, MaxBodyBytes, cts.Token).ConfigureAwait(false);
                    if (body == null) error = WebRequest.TooLarge;
                }
            }
        }
        catch (TaskCanceledException)
        {
            error = "Request timeout";
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        completions.Enqueue(() => Complete(id, body, error, callBack));
    }

    private void Complete(int id, byte[]? body, string error, HttpResqustCallBack? callBack)
    {
        if (error.Length == 0 && body is { Length: > 4 })
        {
            int replyId, code;
            string text;
            try
            {
                (replyId, code, text) = ParseReply(body);
            }
            catch (Exception e)
            {
                Fail(id, e.Message, callBack);
                return;
            }
            log.LogWarning(string.Format("http respone: id({0}) code({1}) <<<<<------ {2}", replyId, code, text));
            if (code == SuccessCode) RunHandlers(replyId, code, text);
            Invoke(callBack, replyId, code, text);
            return;
        }
        Fail(id, error, callBack);
    }

    /// <summary>Reads a reply body: id, code and text; a body too short or a text declared longer than the body throws.</summary>
    internal static (int id, int code, string text) ParseReply(byte[] body)
    {
        if (body.Length < 5) throw new InvalidDataException("the reply body is too short");
        var buffer = new ByteBuffer(body);
        int replyId = buffer.ReadShort();
        int code = buffer.ReadByte();
        // A text that declares more bytes than the body holds is a broken reply, not a shorter text.
        int declared = (short)(body[3] | body[4] << 8);
        if (declared < 0 || declared > body.Length - 5)
            throw new InvalidDataException($"the reply declares a text of {declared} bytes, the body holds {body.Length - 5}");
        return (replyId, code, buffer.ReadString());
    }

    private void Fail(int id, string error, HttpResqustCallBack? callBack)
    {
        log.LogWarning(string.Format("request id({0}) fail, error({1})", id, error.Length > 0 ? error : "the respone body too less"));
        RunHandlers(id, 0, error);
        Invoke(callBack, id, 0, error);
    }

    private void RunHandlers(int id, int code, string text)
    {
        if (!_stringEvents.TryGetValue(id, out var list)) return;
        foreach (var handler in list.ToArray().Reverse()) Invoke(handler, id, code, text);
    }

    private void Invoke(HttpResqustCallBack? callback, int id, int code, string text)
    {
        if (callback == null) return;
        try { callback(id, code, text); }
        catch (Exception e) { log.LogException(e); }
    }

    /// <summary>Runs finished requests' callbacks; call every frame on the main thread.</summary>
    public new void Update()
    {
        while (completions.TryDequeue(out var done))
        {
            Interlocked.Decrement(ref pending);
            done();
        }
    }

    protected override void RunFrame() => Update();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Dispose();
    }

    public void Dispose() => http.Dispose();
}
