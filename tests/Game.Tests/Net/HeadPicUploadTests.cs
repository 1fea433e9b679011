/*
 * Drives LoginManager.UpLoadHeadPic with a small painted picture and checks both the callback's
 * answer and what lands on disk. Upload starts the request and steps the host until the callback
 * has stored its result. Every test gets its own host, server and cache path, and the cache lies
 * under the host's data root, so file checks see that test's writes.
 */
using System.Text;

namespace BingoHall.Game.Tests.Net;

/// <summary>The portrait upload against a loopback server: the JPG goes up as a form and is cached under the name the server answers.</summary>
[Collection(LoopbackCollection.Name)]
public sealed class HeadPicUploadTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LoopbackHttp _server = new();
    private readonly string _cache;

    /// <summary>
    /// Field initializers run before this body, so the host's data root is already there.
    /// </summary>
    public HeadPicUploadTests() => _cache = Path.Combine(_host.DataRoot, "HeadPicCache");

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    private static Texture2D Picture()
    {
        var t = new Texture2D(32, 24, "portrait");
        t.Fill(new Color(0.2f, 0.6f, 0.9f, 1f));
        t.Apply();
        return t;
    }

    private (bool ok, string text) Upload(string path, Texture2D? picture)
    {
        (bool, string)? got = null;
        LoginManager.UpLoadHeadPic(picture, _server.Base + path, _cache, (ok, text) => got = (ok, text));
        // The answer arrives while the host is stepped; reading it straight after the call would
        // find null.
        LoopbackHttp.StepUntil(_host, () => got is not null);
        return got!.Value;
    }

    [Fact]
    public void The_jpg_goes_up_as_a_form_and_is_cached_under_the_answered_md5()
    {
        // The reply ends in a line break, yet the expected name has none: it must be trimmed
        // before .jpg is added.
        _server.Answer("/uploadpic", "d41d8cd98f00b204e9800998ecf8427e\n");
        var (ok, text) = Upload("uploadpic", Picture());

        Assert.True(ok);
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e.jpg", text);
        var cached = File.ReadAllBytes(Path.Combine(_cache, text));
        var decoded = ImageCodec.Decode(cached);
        Assert.NotNull(decoded);
        Assert.Equal((32, 24), (decoded!.Width, decoded.Height));

        var request = Assert.Single(_server.Requests);
        Assert.StartsWith("multipart/form-data", request.ContentType);
        string body = request.Text;
        // A form field's name may come quoted or bare; the replacement brings both to the quoted
        // form.
        Assert.Contains("name=\"extend\"", body.Replace("name=extend", "name=\"extend\""));
        Assert.Contains(".jpg", body);
        // Latin-1 maps each byte to one character, so binary data can be searched as text.
        Assert.Contains(Encoding.Latin1.GetString(cached), body); // the cached bytes are the uploaded ones
    }

    [Theory]
    [InlineData("../../escape")]
    [InlineData("..")]
    [InlineData("sub/name")]
    [InlineData("sub\\name")]
    [InlineData("/etc/passwd")]
    [InlineData("   ")]
    public void A_reply_that_is_not_a_bare_file_name_is_refused_and_nothing_is_written(string reply)
    {
        _server.Answer("/uploadpic", reply);
        Assert.Equal((false, ""), Upload("uploadpic", Picture()));
        Assert.False(Directory.Exists(_cache) && Directory.EnumerateFileSystemEntries(_cache).Any());
        // Searches the whole data root, so a picture written beside the cache folder is found too.
        Assert.Empty(Directory.GetFiles(_host.DataRoot, "*.jpg", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_failed_upload_or_no_picture_answers_false()
    {
        Assert.Equal((false, ""), Upload("nothing-here", Picture())); // 404
        (bool, string)? none = null;
        LoginManager.UpLoadHeadPic(null, _server.Base + "uploadpic", _cache, (ok, t) => none = (ok, t));
        Assert.Equal((false, ""), none); // at once, no request
        // The one request is the 404 upload above; the null picture added none.
        Assert.Single(_server.Requests);
        Assert.False(Directory.Exists(_cache));
    }
}
