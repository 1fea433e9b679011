/*
 * Runs the web request class and the resource manager on top of it against a local server,
 * checking shared downloads, the sprite cache, size limits, failures and uploads. The test
 * framework builds a new instance for each test, so each has its own server and host and its hit
 * counts start at zero. Requests finish while the host is stepped, so tests start them, call
 * StepUntil with a condition, and then look at the callbacks and the server's counts. Paths under
 * /img/ are held back until a test releases them, which lets several callers join one download.
 */
using System.Text;

namespace BingoHall.Game.Tests.UIKit;

/// <summary>The web manager against a loopback server that counts the requests of each path.</summary>
public sealed class WebManagerTests : IDisposable
{
    private readonly LoopbackHttp _server = new();
    private readonly string _base;
    private readonly HeadlessHost _host;

    public WebManagerTests()
    {
        _host = new HeadlessHost();
        // No case here is about the time-out: a loaded machine may take long to pass a picture of a megabyte.
        BingoHall.Engine.Web.WebRequest.DefaultTimeout = TimeSpan.FromMinutes(2);
        _base = _server.Base;
        // Answers under this path wait for Release or Hold(null). A test that asks for an image
        // without either would never get one.
        _server.Hold("/img/");
        _server.Answer("/missing", [], 404);
        _server.Answer("/huge.png", HugePng());
        _server.Answer("/big", new byte[3 * 1024 * 1024]);
        var image = ImageCodec.EncodePng(new Texture2D(256, 128));
        // Paths with no fixed answer get the 256 x 128 picture under /img/ and otherwise a text
        // naming the path, so a test can tell which request an answer belongs to.
        _server.Fallback = r => (200, r.Path.StartsWith("/img/") ? image : Encoding.UTF8.GetBytes("got:" + r.Path));
    }

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    private int Hits(string path) => _server.Hits(path);

    private void StepUntil(Func<bool> done) => LoopbackHttp.StepUntil(_host, done);

    /// <summary>A PNG of one megabyte whose header declares 16384 x 16384 pixels.</summary>
    public static byte[] HugePng()
    {
        // Only the start and the last twelve bytes are written and the rest stays zero. That is
        // enough for the size to be read, while a full decode would need room for 16384 x 16384
        // pixels.
        var png = new byte[1024 * 1024];
        byte[] head = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0x40, 0, 0, 0, 0x40, 0, 8, 6, 0, 0, 0,
            0, 0, 0, 0, 0, 0x0F, 0xFF, 0xC7, (byte)'I', (byte)'D', (byte)'A', (byte)'T'];
        head.CopyTo(png, 0);
        byte[] end = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];
        end.CopyTo(png, png.Length - end.Length);
        return png;
    }

    [Fact]
    public void A_picture_declaring_more_than_allowed_is_refused_before_decoding_and_not_cached()
    {
        // Makes sure the size can be read from these bytes, so the refusal below is about the size
        // and not about an unreadable file.
        Assert.True(ImageCodec.TryReadSize(HugePng(), out int w, out int h));
        Assert.Equal((16384, 16384), (w, h));
        var request = BingoHall.Engine.Web.WebRequest.GetTexture(_base + "huge.png", 512).Send();
        StepUntil(() => request.IsDone);
        Assert.StartsWith("Image too large", request.Error);
        Assert.Null(request.Texture);

        // Null is both the starting value and the expected answer, so a separate flag has to show
        // that the callback ran.
        bool answered = false;
        Sprite? got = null;
        WWWResouceMannager.Instance.LoadSprite(_base + "huge.png", s => { answered = true; got = s; }, 512);
        StepUntil(() => answered);
        Assert.Null(got);
        Assert.False(WWWResouceMannager.Instance.IsCached(_base + "huge.png"));
    }

    [Fact]
    public void A_body_over_the_cap_fails_the_request()
    {
        var request = BingoHall.Engine.Web.WebRequest.Get(_base + "big");
        // The limit belongs to this one request and is set before Send. The second request leaves
        // it alone and receives all 3 MB of the same path.
        request.MaxBodyBytes = 1024 * 1024;
        request.Send();
        StepUntil(() => request.IsDone);
        Assert.Equal(BingoHall.Engine.Web.WebRequest.TooLarge, request.Error);
        Assert.Null(request.Bytes);
        var ok = BingoHall.Engine.Web.WebRequest.Get(_base + "big").Send();
        StepUntil(() => ok.IsDone);
        Assert.Equal(3 * 1024 * 1024, ok.Bytes!.Length);
    }

    [Fact]
    public void ThreeImageRequestsMakeOneDownloadAndTheFourthIsServedFromTheCache()
    {
        var www = WWWResouceMannager.Instance;
        string url = _base + "img/head.png";
        var got = new List<(int who, Sprite? sprite)>();
        www.LoadSprite(url, s => got.Add((1, s)));
        // A waiter that throws must not keep the later ones from their answer. It adds nothing to
        // the list, which is why the wait below is for two entries.
        www.LoadSprite(url, s => throw new InvalidOperationException("a bad waiter"));
        www.LoadSprite(url, s => got.Add((3, s)));
        // The picture is released only after the server has seen the request, so all three callers
        // are waiting on it by then.
        StepUntil(() => Hits("/img/head.png") == 1);
        _server.Release();
        StepUntil(() => got.Count == 2);
        // Extra frames give a second, unwanted download the time to reach the server before the
        // hits are counted.
        _host.Step(5);
        Assert.Equal(1, Hits("/img/head.png"));
        Assert.Equal(new[] { 1, 3 }, got.Select(g => g.who));
        Assert.NotNull(got[0].sprite);
        Assert.Same(got[0].sprite, got[1].sprite);
        Assert.Equal((256f, 128f), (got[0].sprite!.Width, got[0].sprite!.Height));
        Sprite? fourth = null;
        www.LoadSprite(url, s => fourth = s);
        Assert.Same(got[0].sprite, fourth); // before LoadSprite returned

        // With the entry removed the same address has to be fetched again, raising the hits to 2.
        // The hold is lifted so that this answer comes at once.
        www.RemoveCache(url);
        _server.Hold(null);
        Sprite? again = null;
        www.LoadSprite(url, s => again = s);
        StepUntil(() => again is not null);
        Assert.Equal(2, Hits("/img/head.png"));
    }

    [Fact]
    public void TwoByteRequestsForOneAddressMakeOneDownload()
    {
        var www = WWWResouceMannager.Instance;
        string url = _base + "data.bin";
        var calls = new List<(bool ok, string text)>();
        www.RequestWebServer(url, (ok, bytes) => calls.Add((ok, Encoding.UTF8.GetString(bytes!))));
        www.RequestWebServer(url, (ok, bytes) => calls.Add((ok, Encoding.UTF8.GetString(bytes!))));
        // True straight after the calls, before any step. After the answer it must be false again,
        // or a later request could wait on a download that has ended.
        Assert.True(www.IsLoading(url));
        StepUntil(() => calls.Count == 2);
        _host.Step(5);
        Assert.Equal(new[] { (true, "got:/data.bin"), (true, "got:/data.bin") }, calls);
        Assert.Equal(1, Hits("/data.bin"));
        Assert.False(www.IsLoading(url));
    }

    /// <summary>
    /// Covers three kinds of failure: no connection, a 404 status, and a successful answer whose
    /// body is text and not a picture. Both waiters on the dead address get their null, and the
    /// address is left neither cached nor loading.
    /// </summary>
    [Fact]
    public void FailedDownloadsHandNone()
    {
        var www = WWWResouceMannager.Instance;
        string nowhere = $"http://127.0.0.1:{LoopbackHttp.FreePort()}/head.png"; // nothing listens there
        var sprites = new List<Sprite?>();
        var bytes = new List<(bool ok, byte[]? data)>();
        www.LoadSprite(nowhere, sprites.Add);
        www.LoadSprite(nowhere, sprites.Add);
        www.RequestWebServer(_base + "missing", (ok, b) => bytes.Add((ok, b)));
        // Starts as a marker sprite, so that a null from the callback can be told from no answer
        // yet.
        Sprite? notImage = Texture2DMarker;
        www.LoadSprite(_base + "text", s => notImage = s);
        StepUntil(() => sprites.Count == 2 && bytes.Count == 1 && notImage != Texture2DMarker);
        Assert.Equal(new Sprite?[] { null, null }, sprites);
        Assert.Equal((false, (byte[]?)null), bytes[0]);
        Assert.Null(notImage);
        Assert.False(www.IsCached(nowhere));
        Assert.False(www.IsLoading(nowhere));
    }

    private static readonly Sprite Texture2DMarker = new(new Texture2D(1, 1));

    /// <summary>
    /// The second request is made from inside the failure callback of the first, for the same
    /// address. If the manager cleared its waiters after calling them, the new one would be lost
    /// and the count would stay at 1.
    /// </summary>
    [Fact]
    public void AWaiterThatAsksAgainAfterAFailureIsNotDropped()
    {
        var www = WWWResouceMannager.Instance;
        string nowhere = $"http://127.0.0.1:{LoopbackHttp.FreePort()}/x.png";
        int answers = 0;
        www.LoadSprite(nowhere, _ => { answers++; if (answers == 1) www.LoadSprite(nowhere, _ => answers++); });
        StepUntil(() => answers == 2);
    }

    [Fact]
    public void PostsAndUploads()
    {
        var www = WWWResouceMannager.Instance;
        var results = new List<(string what, bool ok, string text)>();
        www.PostRequest(_base + "Player/Register", "{\"Name\":\"a b\"}", (ok, t) => results.Add(("post", ok, t)));
        www.UpLoadFile(_base + "uploadpic", [0xFF, 0xD8, 1, 2], ".jpg", (ok, t) => results.Add(("upload", ok, t)));
        www.UpLoadFile(_base + "uploadpic", [], ".jpg", (ok, t) => results.Add(("empty", ok, t)));
        www.RequestServerForm(_base + "form", null, (ok, t) => results.Add(("noform", ok, t)));
        www.PostRequest($"http://127.0.0.1:{LoopbackHttp.FreePort()}/p", "x", (ok, t) => results.Add(("down", ok, t)));
        // An empty file and a missing form are refused inside the call, with false and an empty
        // text. They come first in the list because the other three need host steps.
        Assert.Equal(new[] { ("empty", false, ""), ("noform", false, "") }, results); // at once, no request
        StepUntil(() => results.Count == 5);
        Assert.Contains(("post", true, "got:/Player/Register"), results);
        Assert.Contains(("upload", true, "got:/uploadpic"), results);
        var down = results.Single(r => r.what == "down");
        Assert.False(down.ok);
        Assert.False(string.IsNullOrEmpty(down.text));
        // One hit for two upload calls: the empty one sent nothing.
        Assert.Equal(1, Hits("/uploadpic"));
        var post = _server.Requests.Single(b => b.Path == "/Player/Register");
        // The body arrives percent-encoded, with the space as %20 and the quotes as %22, so a
        // server has to decode it before reading the JSON.
        Assert.Equal(Uri.EscapeDataString("{\"Name\":\"a b\"}"), post.Text);
        var upload = _server.Requests.Single(b => b.Path == "/uploadpic");
        Assert.StartsWith("multipart/form-data", upload.ContentType);
        // The multipart field names are written without quotes, and the file extension travels as
        // a field of its own.
        Assert.Contains("name=file", upload.Text);
        Assert.Contains("name=extend", upload.Text);
        Assert.Contains(".jpg", upload.Text);
    }

    [Fact]
    public void SetIconShowsTheImage()
    {
        // Lifts the hold from the constructor; otherwise the picture would not arrive and the wait
        // below would not end.
        _server.Hold(null);
        var image = new GameObject("Portrait").AddComponent<Image>();
        WWWResouceMannager.Instance.SetIcon(_base + "img/p.png", image);
        StepUntil(() => image.Sprite is not null);
        Assert.Equal(256, image.Sprite!.Texture.Width);
    }
}
