using System.Net.Http.Headers;
using System.Text;
using BingoHall.Engine.Core;
using BingoHall.Engine.Coroutines;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;

namespace BingoHall.Engine.Web;

/// <summary>Text fields and files of a form post.</summary>
public sealed class WebForm
{
    internal readonly List<(string name, string value)> Fields = new();
    internal readonly List<(string name, byte[] data, string fileName, string mime)> Files = new();

    public WebForm AddField(string name, string value) { Fields.Add((name, value ?? "")); return this; }

    public WebForm AddBinaryData(string name, byte[] data, string fileName = "file.dat", string mimeType = "application/octet-stream")
    {
        Files.Add((name, data, fileName, mimeType));
        return this;
    }

    public bool HasFiles => Files.Count > 0;

    /// <summary>Multipart when it holds files (or when asked), URL-encoded otherwise.</summary>
    internal HttpContent ToContent(bool forceMultipart)
    {
        if (!HasFiles && !forceMultipart)
            return new FormUrlEncodedContent(Fields.Select(f => new KeyValuePair<string, string>(f.name, f.value)));
        var multi = new MultipartFormDataContent();
        foreach (var (name, value) in Fields) multi.Add(new StringContent(value, Encoding.UTF8), name);
        foreach (var (name, data, fileName, mime) in Files)
        {
            var part = new ByteArrayContent(data);
            part.Headers.ContentType = MediaTypeHeaderValue.Parse(mime);
            multi.Add(part, name, fileName);
        }
        return multi;
    }
}

/// <summary>
/// One HTTP request on a shared HttpClient with a time-out. The work runs off the main thread; the
/// result (bytes, text, texture, or an error text) is published and <see cref="Completed"/> raised on
/// the main thread, at the start of a frame's routine pass. A routine can yield the request to wait for it.
/// "file://" addresses read the local file. Failures never throw into the frame.
/// </summary>
public sealed class WebRequest : IYieldInstruction
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(5),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private readonly CancellationTokenSource _cancel = new();
    private Func<HttpContent?>? _content;
    private bool _wantTexture;
    private bool _started;
    private string? _text;

    private WebRequest(string url, HttpMethod method)
    {
        Url = url;
        Method = method;
    }

    /// <summary>The time-out of new requests.</summary>
    public static TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>The largest body new requests take; pictures and replies are far smaller.</summary>
    public static long DefaultMaxBodyBytes { get; set; } = 8L * 1024 * 1024;

    /// <summary>A longer body fails the request ("Response too large") instead of being buffered.</summary>
    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>For a texture request: the largest width or height decoded; a picture declaring more fails before decoding.</summary>
    public int MaxTextureSide { get; set; } = ImageCodec.DefaultMaxSide;

    public string Url { get; }
    public HttpMethod Method { get; }
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    public bool IsDone { get; private set; }

    /// <summary>Null on success; otherwise what went wrong ("HTTP 404 Not Found", a network error, "Request timed out").</summary>
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error is null;

    /// <summary>The HTTP status code (0 when no response came).</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The response body (null on failure).</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The response body as UTF-8 text (null on failure).</summary>
    public string? Text => _text ??= Bytes is null ? null : Encoding.UTF8.GetString(Bytes);

    /// <summary>The decoded picture of a texture request (null on failure or when the body is no image).</summary>
    public Texture2D? Texture { get; private set; }

    public bool KeepWaiting => !IsDone;

    /// <summary>Raised once on the main thread when the request ends, successful or not.</summary>
    public event Action<WebRequest>? Completed;

    public static WebRequest Get(string url) => new(url, HttpMethod.Get);

    /// <summary>A GET whose body is decoded, off the main thread, into <see cref="Texture"/> (PNG or JPG).</summary>
    public static WebRequest GetTexture(string url, int maxSide = ImageCodec.DefaultMaxSide) =>
        new(url, HttpMethod.Get) { _wantTexture = true, MaxTextureSide = maxSide };

    /// <summary>Posts text as a URL-encoded form body.</summary>
    public static WebRequest PostText(string url, string text) => new(url, HttpMethod.Post)
    {
        _content = () => new StringContent(Uri.EscapeDataString(text ?? ""), Encoding.UTF8, "application/x-www-form-urlencoded"),
    };

    /// <summary>Posts a form: multipart when it has files or <paramref name="multipart"/> is set, URL-encoded otherwise.</summary>
    public static WebRequest PostForm(string url, WebForm form, bool multipart = false) => new(url, HttpMethod.Post)
    {
        _content = () => form.ToContent(multipart),
    };

    /// <summary>Posts raw bytes with a content type.</summary>
    public static WebRequest PostBytes(string url, byte[] body, string contentType = "application/octet-stream") => new(url, HttpMethod.Post)
    {
        _content = () => new ByteArrayContent(body) { Headers = { ContentType = MediaTypeHeaderValue.Parse(contentType) } },
    };

    /// <summary>Starts the request (once) in the current world and returns it.</summary>
    public WebRequest Send()
    {
        if (_started) return this;
        _started = true;
        var runner = RoutineRunner.For(World.Current);
        _ = Task.Run(async () =>
        {
            var (code, body, error) = await Fetch().ConfigureAwait(false);
            Texture2D? texture = null;
            if (_wantTexture && error is null) (texture, error) = DecodeTexture(body ?? []);
            runner.Post(() => Finish(code, body, error, texture));
        });
        return this;
    }

    /// <summary>Sends and calls back on the main thread when done.</summary>
    public WebRequest Send(Action<WebRequest> onDone)
    {
        Completed += onDone;
        return Send();
    }

    /// <summary>Cancels a running request; it completes with the error "Request aborted".</summary>
    public void Abort()
    {
        if (!IsDone) _cancel.Cancel();
    }

    private async Task<(long code, byte[]? body, string? error)> Fetch()
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri)) return (0, null, "Invalid address: " + Url);
        if (uri.IsFile)
        {
            try
            {
                if (File.Exists(uri.LocalPath) && new FileInfo(uri.LocalPath).Length > MaxBodyBytes) return (200, null, TooLarge);
                return (200, AtomicFile.ReadAllBytesBounded(uri.LocalPath, MaxBodyBytes), null);
            }
            catch (InvalidDataException) { return (200, null, TooLarge); }
            catch (Exception e) { return (404, null, e.Message); }
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return (0, null, "Unsupported address: " + Url);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        timeout.CancelAfter(Timeout);
        try
        {
            using var msg = new HttpRequestMessage(Method, uri) { Content = _content?.Invoke() };
            using var resp = await s_client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            long code = (long)resp.StatusCode;
            if (!resp.IsSuccessStatusCode) return (code, null, $"HTTP {code} {resp.ReasonPhrase}");
            // The declared length is checked first, and the body is read only up to the cap whatever it declares.
            if (resp.Content.Headers.ContentLength is long declared && declared > MaxBodyBytes) return (code, null, TooLarge);
            await using var stream = await resp.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            var body = await ReadBounded(stream, MaxBodyBytes, timeout.Token).ConfigureAwait(false);
            if (body is null) return (code, null, TooLarge);
            return (code, body, null);
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested) { return (0, null, "Request aborted"); }
        catch (OperationCanceledException) { return (0, null, "Request timed out"); }
        catch (Exception e) { return (0, null, e.InnerException?.Message ?? e.Message); }
    }

    /// <summary>The error text of a body over <see cref="MaxBodyBytes"/>.</summary>
    public const string TooLarge = "Response too large";

    /// <summary>The whole stream, or null when it holds more than <paramref name="max"/> bytes.</summary>
    public static async Task<byte[]?> ReadBounded(Stream stream, long max, CancellationToken token)
    {
        using var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return ms.ToArray();
            if (ms.Length + n > max) return null;
            ms.Write(buffer, 0, n);
        }
    }

    // On the worker thread: the declared size is checked before any pixel is decoded.
    private (Texture2D? texture, string? error) DecodeTexture(byte[] body)
    {
        if (!ImageCodec.TryReadSize(body, out int w, out int h)) return (null, "Response is not an image");
        if (w > MaxTextureSide || h > MaxTextureSide) return (null, $"Image too large: {w}x{h}, at most {MaxTextureSide}x{MaxTextureSide}");
        var t = ImageCodec.Decode(body, Url, MaxTextureSide);
        return t is null ? (null, "Response is not an image") : (t, null);
    }

    private void Finish(long code, byte[]? body, string? error, Texture2D? texture)
    {
        ResponseCode = code;
        Bytes = error is null ? body : null;
        Error = error;
        Texture = error is null ? texture : null;
        IsDone = true;
        _cancel.Dispose();
        var handlers = Completed;
        Completed = null;
        if (handlers is null) return;
        foreach (Action<WebRequest> h in handlers.GetInvocationList())
        {
            try { h(this); } catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
