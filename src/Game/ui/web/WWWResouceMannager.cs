using System.Collections;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Coroutines;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.UI;
using BingoHall.Engine.Web;

namespace BingoHall.Game.UI;

/// <summary>
/// The game's HTTP work: images by address as sprites (one download per address, kept in a cache), byte
/// downloads shared by concurrent callers, text and form posts and file uploads. Requests run as routines
/// on this component; callbacks come on the main thread, and a failed request hands none to them.
/// </summary>
public sealed class WWWResouceMannager : SingleObject<WWWResouceMannager>
{
    private const string CallbackError = "Execute LoadSprite Error url:{0} ----->>>: {1}";

    private readonly Dictionary<string, Sprite> m_AllLoaedSprite = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<Sprite?>?>> m_LoadingList = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<bool, byte[]?>?>> downloadings = new(StringComparer.Ordinal);

    /// <summary>Whether an image of the address is cached.</summary>
    public bool IsCached(string url) => m_AllLoaedSprite.ContainsKey(url);

    /// <summary>Whether the address's image or byte download is running.</summary>
    public bool IsLoading(string url) => m_LoadingList.ContainsKey(url) || downloadings.ContainsKey(url);

    // ---- images -------------------------------------------------------------------------

    /// <summary>The sprite of the image at the address: from the cache at once, or after one shared download.</summary>
    public void LoadSprite(string url, Action<Sprite?>? callBack) => LoadSprite(url, callBack, ImageCodec.DefaultMaxSide);

    /// <summary>As <see cref="LoadSprite(string, Action{Sprite?})"/>, refusing pictures that declare more than <paramref name="maxSide"/> on a side.</summary>
    public void LoadSprite(string url, Action<Sprite?>? callBack, int maxSide)
    {
        if (m_AllLoaedSprite.TryGetValue(url, out var cached))
        {
            // Without a callback there is nobody to tell: the cached sprite stays and nothing is fetched.
            if (callBack is not null) callBack(cached);
            return;
        }
        if (m_LoadingList.TryGetValue(url, out var waiters))
        {
            if (callBack is not null) waiters.Add(callBack);
            return;
        }
        m_LoadingList[url] = new List<Action<Sprite?>?> { callBack };
        this.StartRoutine(LoadImage(url, maxSide));
    }

    /// <summary>Shows the image of the address on an image (nothing on failure).</summary>
    public void SetIcon(string url, Image? image)
    {
        LoadSprite(url, sprite =>
        {
            if (image is not null && !image.IsDestroyed) image.Sprite = sprite;
        });
    }

    /// <summary>Forgets the cached image of the address, so that the next load fetches it again.</summary>
    public void RemoveCache(string url) => m_AllLoaedSprite.Remove(url);

    private IEnumerator LoadImage(string url, int maxSide)
    {
        Util.LogWarning("request : " + url);
        var request = WebRequest.GetTexture(url, maxSide).Send();
        yield return request;
        if (request.Error is not null)
        {
            Util.LogWarning(string.Format("LoadSprite error,code:{0} request error : {1}", request.ResponseCode, request.Error));
            LoadImageCallBack(url, null);
        }
        else LoadImageCallBack(url, request.Texture);
    }

    /// <summary>Ends an image load: caches a sprite and tells every waiter, in the order they asked.</summary>
    private void LoadImageCallBack(string url, object? obj)
    {
        Sprite? sprite = obj switch
        {
            Sprite s => s,
            Texture2D t => new Sprite(t, new Rect(0, 0, t.Width, t.Height), default, url),
            _ => null,
        };
        if (sprite is not null) m_AllLoaedSprite[url] = sprite;
        // The waiters are taken out first, so that one that asks again starts a new load instead of being dropped.
        if (!m_LoadingList.Remove(url, out var waiters)) return;
        SafeExecuteLoadSpriteCallback(url, waiters, sprite);
    }

    private static void SafeExecuteLoadSpriteCallback(string url, List<Action<Sprite?>?> waiters, Sprite? sprite)
    {
        foreach (var waiter in waiters)
        {
            if (waiter is null) continue;
            try { waiter(sprite); }
            catch (Exception e) { Util.LogException(string.Format(CallbackError, url, e)); }
        }
    }

    // ---- bytes --------------------------------------------------------------------------

    /// <summary>GET of the address; callers asking while it runs share the one download.</summary>
    public void RequestWebServer(string url, Action<bool, byte[]?>? onFinish)
    {
        if (downloadings.TryGetValue(url, out var waiters))
        {
            waiters.Add(onFinish);
            return;
        }
        downloadings[url] = new List<Action<bool, byte[]?>?> { onFinish };
        this.StartRoutine(Download(url));
    }

    private IEnumerator Download(string url)
    {
        Util.LogWarning("start DownloadFile ---> " + url);
        var request = WebRequest.Get(url).Send();
        yield return request;
        bool success = request.Error is null;
        if (!downloadings.Remove(url, out var waiters)) yield break;
        foreach (var waiter in waiters)
        {
            if (waiter is null) continue;
            try
            {
                if (success) waiter(true, request.Bytes);
                else waiter(false, null);
            }
            catch (Exception e) { Util.LogException(string.Format(CallbackError, url, e)); }
        }
    }

    // ---- posts --------------------------------------------------------------------------

    /// <summary>POST of a text (sent URL-encoded as a form body); the response text.</summary>
    public void PostRequest(string url, string data, Action<bool, string>? onFinish) => this.StartRoutine(Post(url, data, onFinish));

    private static IEnumerator Post(string url, string data, Action<bool, string>? onFinish)
    {
        Util.LogWarning("PostRequestServer ---> url:" + url + "    data:" + data);
        var request = WebRequest.PostText(url, data).Send();
        yield return request;
        if (request.Error is null)
        {
            string text = request.Text ?? "";
            Util.Log("PostRequestServer <--- " + text);
            onFinish.MyInvoke(true, text);
        }
        else onFinish.MyInvoke(false, request.Error);
    }

    /// <summary>POST of a multipart form; the response text. A none form answers (false, "") at once.</summary>
    public void RequestServerForm(string url, WebForm? form, Action<bool, string>? onFinish)
    {
        if (form is null) { onFinish.MyInvoke(false, ""); return; }
        this.StartRoutine(PostForm(url, form, onFinish));
    }

    /// <summary>Uploads file bytes with their extension (".jpg") as the form fields "file" and "extend".</summary>
    public void UpLoadFile(string url, byte[]? data, string extend, Action<bool, string>? onFinish)
    {
        if (data is null || data.Length == 0) { onFinish.MyInvoke(false, ""); return; }
        var form = new WebForm();
        form.AddBinaryData("file", data);
        form.AddField("extend", extend ?? "");
        this.StartRoutine(PostForm(url, form, onFinish));
    }

    private static IEnumerator PostForm(string url, WebForm form, Action<bool, string>? onFinish)
    {
        Util.LogWarning("RequstServerHaveForm ---> " + url);
        var request = WebRequest.PostForm(url, form, multipart: true).Send();
        yield return request;
        if (request.Error is null)
        {
            string text = request.Text ?? "";
            Util.Log("RequstServerHaveForm <--- " + text);
            onFinish.MyInvoke(true, text);
        }
        else onFinish.MyInvoke(false, request.Error);
    }
}
