using System.Collections.Concurrent;

namespace BingoHall.Game;

/// <summary>
/// The outside services the shell calls: sound playback, web requests and remote pictures, and the
/// native bridge (e-mail composer, photo capture). Each is a replaceable delegate so start-up can route it
/// to the sound manager, the web-resource manager and the platform bridge; the defaults serve the desktop
/// on their own (silent sound, engine web requests, a mailto: link, no camera).
/// </summary>
public static class ShellBridge
{
    private static readonly ConcurrentDictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);

    /// <summary>Plays (or, with stop, stops) the sound at a resource path; loop marks music.</summary>
    public static Action<string, bool, bool> PlaySound { get; set; } = (_, _, _) => { };

    /// <summary>Whether the music at a resource path is playing.</summary>
    public static Func<string, bool> MusicIsPlaying { get; set; } = _ => false;

    /// <summary>GET of an address; the callback gets success and the body (null on failure).</summary>
    public static Action<string, Action<bool, byte[]?>> RequestWebServer { get; set; } = DefaultRequest;

    /// <summary>Loads a picture (file or web address) as a sprite, cached by address; null on failure.</summary>
    public static Action<string, Action<Sprite?>> LoadSprite { get; set; } = DefaultLoadSprite;

    /// <summary>Forgets the sprite cached for an address.</summary>
    public static Action<string> RemoveCache { get; set; } = DefaultRemoveCache;

    private static void DefaultRemoveCache(string url) => s_sprites.TryRemove(url, out _);

    /// <summary>Multipart upload with the byte field "file" and the text field "extend"; the callback gets success and the reply text.</summary>
    public static Action<string, byte[], string, Action<bool, string>> UpLoadFile { get; set; } = DefaultUpload;

    /// <summary>Opens the e-mail composer with an address, a subject and a body.</summary>
    public static Action<string, string, string> SendEmail { get; set; } = DefaultSendEmail;

    /// <summary>Asks for a photo of the given kind to be stored as a JPG at the path; the callback gets success.</summary>
    public static Action<int, string, Action<bool>> TakePhoto { get; set; } = (_, _, done) => done(false);

    /// <summary>Back to the desktop defaults (tests).</summary>
    public static void Reset()
    {
        PlaySound = (_, _, _) => { };
        MusicIsPlaying = _ => false;
        RequestWebServer = DefaultRequest;
        LoadSprite = DefaultLoadSprite;
        RemoveCache = DefaultRemoveCache;
        UpLoadFile = DefaultUpload;
        SendEmail = DefaultSendEmail;
        TakePhoto = (_, _, done) => done(false);
        s_sprites.Clear();
    }

    private static void DefaultRequest(string url, Action<bool, byte[]?> done)
    {
        if (string.IsNullOrEmpty(url)) { done(false, null); return; }
        try
        {
            WebRequest.Get(url).Send(r => done(r.Succeeded, r.Succeeded ? r.Bytes : null));
        }
        catch (Exception e)
        {
            Util.LogWarning("RequestWebServer " + url + " failed: " + e.Message);
            done(false, null);
        }
    }

    private static void DefaultLoadSprite(string url, Action<Sprite?> done)
    {
        if (string.IsNullOrEmpty(url)) { done(null); return; }
        if (s_sprites.TryGetValue(url, out var cached)) { done(cached); return; }
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            string path;
            try { path = new Uri(url).LocalPath; } catch (UriFormatException) { done(null); return; }
            Sprite? sprite = null;
            try { if (File.Exists(path)) sprite = ImageCodec.DecodeSprite(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path)); }
            catch (IOException e) { Util.LogWarning("LoadSprite " + path + ": " + e.Message); }
            if (sprite is not null) s_sprites[url] = sprite;
            done(sprite);
            return;
        }
        DefaultRequest(url, (ok, bytes) =>
        {
            var sprite = ok && bytes is not null ? ImageCodec.DecodeSprite(bytes) : null;
            if (sprite is not null) s_sprites[url] = sprite;
            done(sprite);
        });
    }

    private static void DefaultUpload(string url, byte[] bytes, string extend, Action<bool, string> done)
    {
        try
        {
            var form = new WebForm().AddField("extend", extend).AddBinaryData("file", bytes, "file" + extend, "image/jpeg");
            WebRequest.PostForm(url, form, multipart: true).Send(r => done(r.Succeeded, r.Succeeded ? r.Text ?? "" : ""));
        }
        catch (Exception e)
        {
            Util.LogWarning("UpLoadFile " + url + " failed: " + e.Message);
            done(false, "");
        }
    }

    private static void DefaultSendEmail(string address, string subject, string body)
    {
        var url = "mailto:" + address + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);
        Application.OpenUrl(url);
    }
}
