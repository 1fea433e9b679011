using BingoHall.Engine.Platform;
using System.Numerics;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Hosting;
using BingoHall.Engine.Tweening;

namespace BingoHall.Game.UI;

/// <summary>
/// Opens screens from the screen table under "Canvas/UIRoot", keeps the open ones as a stack (bottom
/// first), and closes them at once or after a delay that lets a closing animation play.
/// </summary>
public sealed class UIManager : SingleObject<UIManager>
{
    public sealed class UIItem
    {
        public GameAsset asset;
        public Action<GameObject>? callBack;
        public Type? type;
        public GameObject? uiObj;
        public RectTransform? parent;
        public bool isLoadingAsset;

        /// <summary>The scheduled end of a delayed close, cancelled when the screen is shown again.</summary>
        internal Action? pendingClose;

        public UIItem(GameAsset asset) => this.asset = asset;
    }

    /// <summary>Seconds a full screen takes to slide into place, and the old one waits before it is destroyed.</summary>
    public const float ScreenMoveTime = 0.5f;

    /// <summary>How far above its place a full screen starts its slide.</summary>
    public const float ScreenSlideHeight = 750f;

    private static readonly HostLocal<RectTransform?> _UIRoot = new();

    private readonly Dictionary<string, UIItem> m_allUIItem = new(StringComparer.Ordinal);
    private readonly List<GameAsset> _openUiList = new();

    public int NowMajorUIType { get; private set; } = -1;

    /// <summary>The open screens, bottom first.</summary>
    public IReadOnlyList<GameAsset> OpenUIList => _openUiList;

    /// <summary>"Canvas/UIRoot", looked up again whenever the cached one is gone.</summary>
    public static RectTransform? UIRoot
    {
        get
        {
            if (_UIRoot.Value is null || _UIRoot.Value.IsDestroyed || !ReferenceEquals(_UIRoot.Value.GameObject.World, World.Current))
            {
                _UIRoot.Value = null;
                var canvas = World.Current.Find("Canvas");
                var root = canvas?.Find("UIRoot");
                if (root is not null) _UIRoot.Value = root.Transform;
            }
            return _UIRoot.Value;
        }
    }

    /// <summary>True while pointer input is kept from every screen.</summary>
    public bool lockUI
    {
        get => EngineHost.Current?.Events.Locked ?? false;
        set { if (EngineHost.Current is { } host) host.Events.Locked = value; }
    }

    private float _pointerHeldUntil;

    /// <summary>
    /// Keeps pointer input from every screen for <paramref name="seconds"/> (longer holds win): a screen that closes by
    /// itself holds it over its close and the slide of the screen that follows, so a tap meant for it reaches nothing.
    /// </summary>
    public void HoldPointer(float seconds)
    {
        if (seconds <= 0) return;
        float until = Time.Seconds + seconds;
        if (until <= _pointerHeldUntil && lockUI) return;
        _pointerHeldUntil = Math.Max(_pointerHeldUntil, until);
        lockUI = true;
        SchudleManger.Instance.Schudle(() =>
        {
            if (Time.Seconds + 1e-4f >= _pointerHeldUntil) lockUI = false;
        }, _pointerHeldUntil - Time.Seconds);
    }

    /// <summary>The table entry of a screen, when it is known (loading, shown or hidden).</summary>
    public UIItem? GetItem(GameAsset? asset) => asset is not null && m_allUIItem.TryGetValue(asset.ToString(), out var item) ? item : null;

    public GameAsset? GetNowUI() => _openUiList.Count == 0 ? null : _openUiList[^1];

    // ---- opening ------------------------------------------------------------------------

    public void OpenUI(GameAsset? asset, Type? type = null, Action<GameObject>? callback = null, RectTransform? parent = null, bool isSpecilUI = false)
    {
        if (asset is null) return;
        string key = asset.ToString();
        if (!m_allUIItem.TryGetValue(key, out var item))
        {
            item = new UIItem(asset);
            m_allUIItem[key] = item;
        }
        item.type = type;
        item.callBack = callback;
        item.parent = parent;
        if (item.uiObj is { IsDestroyed: true }) item.uiObj = null;
        if (item.uiObj is not null) { ShowUI(item); return; }
        if (item.isLoadingAsset) return;
        item.isLoadingAsset = true;
        LoadTemplate(asset.abName, asset.assetName, obj =>
        {
            item.isLoadingAsset = false;
            bool stillWanted = m_allUIItem.TryGetValue(key, out var current) && ReferenceEquals(current, item);
            if (obj is null)
            {
                if (stillWanted) m_allUIItem.Remove(key);
                return;
            }
            if (!stillWanted)
            {
                // Closed while it loaded: nothing shows it any more.
                GameObject.DestroyImmediate(obj);
                return;
            }
            item.uiObj = obj;
            ShowUI(item);
        }, isSpecilUI);
    }

    /// <summary>Opens a full screen sliding down from 750 units above its place, and closes the old one after the slide.</summary>
    public void OpenFullScreen(GameAsset? asset, GameAsset? closing = null, Action<GameObject>? callback = null)
    {
        OpenUI(asset, null, obj =>
        {
            SlideIn(obj.Transform, ScreenMoveTime);
            callback?.Invoke(obj);
        });
        if (closing is not null && !closing.Equals(asset)) DelayColse(closing, ScreenMoveTime);
    }

    /// <summary>Places the screen 750 units above its place and moves it down into place.</summary>
    public static Tween? SlideIn(RectTransform? screen, float time)
    {
        if (screen is null) return null;
        Tweens.Kill(screen);
        screen.SetLocalPosition(new Vector2(0, ScreenSlideHeight));
        return screen.TweenLocalMoveY(0, time);
    }

    public GameObject? OpenUISync(GameAsset? asset, RectTransform? parent = null)
    {
        if (asset is null) return null;
        string key = asset.ToString();
        if (!m_allUIItem.TryGetValue(key, out var item))
        {
            item = new UIItem(asset);
            m_allUIItem[key] = item;
        }
        item.parent = parent;
        if (item.uiObj is null)
        {
            item.uiObj = ResourceManager.Instance.LoadAsset<GameObject>(asset);
            if (item.uiObj is null)
            {
                if (!item.isLoadingAsset) m_allUIItem.Remove(key);
                return null;
            }
        }
        ShowUI(item);
        return item.uiObj;
    }

    public void OpenTempUI(GameAsset? asset, Action<GameObject>? callback = null, RectTransform? parent = null, bool isSpecilUI = false)
    {
        if (asset is null) return;
        LoadTemplate(asset.abName, asset.assetName, obj =>
        {
            if (obj is null) return;
            obj.SetParent((parent ?? UIRoot)?.GameObject);
            obj.SetAsLastSibling();
            obj.SetActive(true);
            callback?.Invoke(obj);
        }, isSpecilUI);
    }

    private void ShowUI(UIItem item)
    {
        var obj = item.uiObj;
        if (obj is null) return;
        if (item.pendingClose is not null)
        {
            // Shown again while a delayed close was pending: the screen stays.
            SchudleManger.Instance.UnSchudle(item.pendingClose);
            item.pendingClose = null;
        }
        obj.SetParent((item.parent ?? UIRoot)?.GameObject);
        obj.SetAsLastSibling();
        obj.SetActive(true);
        AddOpenUI(item.asset);
        KeepQuestionsOnTop(item);
        SetNowMajorUITypeByOpenUIList();
        obj.Transform.SetUIIsOpen(true);
        if (item.type is not null && typeof(Component).IsAssignableFrom(item.type) && obj.GetComponent(item.type) is null)
            obj.AddComponent(item.type);
        item.callBack?.Invoke(obj);
    }

    /// <summary>Dialogs that ask the player something: a screen opened while one waits for its answer goes below it,
    /// so the answer stays in reach (a round's summary opening under the quit dialog).</summary>
    private static readonly GameAsset[] s_questions = { UITypeDefine.QuitUI };

    private void KeepQuestionsOnTop(UIItem shown)
    {
        foreach (var asset in s_questions)
        {
            if (asset.Equals(shown.asset) || GetItem(asset) is not { uiObj: { IsDestroyed: false } dialog } item) continue;
            if (!dialog.ActiveSelf || !dialog.Transform.GetUIIsOpen() || !ReferenceEquals(dialog.Parent, shown.uiObj?.Parent)) continue;
            dialog.SetAsLastSibling();
            AddOpenUI(item.asset);
        }
    }

    private void LoadTemplate(string abName, string assetName, Action<GameObject?> completion, bool isSpecilUI = false)
    {
        if (isSpecilUI) ResourceManager.Instance.LoadSpecilAsset<GameObject>(abName, assetName, completion);
        else ResourceManager.Instance.LoadAsset<GameObject>(abName, assetName, completion);
    }

    private void AddOpenUI(GameAsset asset)
    {
        RemoveOpenUI(asset);
        _openUiList.Add(asset);
    }

    private void RemoveOpenUI(GameAsset asset)
    {
        int i = _openUiList.FindIndex(a => a.Equals(asset));
        if (i >= 0) _openUiList.RemoveAt(i);
    }

    private void SetNowMajorUITypeByOpenUIList()
    {
        for (int i = _openUiList.Count - 1; i >= 0; i--)
            if (SetNowMajorUIType(_openUiList[i])) return;
        NowMajorUIType = -1;
    }

    private bool SetNowMajorUIType(GameAsset? asset)
    {
        if (asset?.data is not int kind) return false;
        NowMajorUIType = kind;
        return true;
    }

    // ---- closing ------------------------------------------------------------------------

    public void Close(GameAsset? asset, bool isDestroy = true, bool isDestroyAb = true)
    {
        if (asset is not null && m_allUIItem.TryGetValue(asset.ToString(), out var item))
        {
            CloseItem(asset.ToString(), item, isDestroy);
            if (isDestroy && isDestroyAb) ResourceManager.Instance.UnloadUnUseAssetBundle(false);
        }
        Util.ClearMemory();
    }

    /// <summary>Cancels a pending delayed close, takes the screen off the open list, runs its close callbacks,
    /// then destroys and forgets it or only hides it.</summary>
    private void CloseItem(string key, UIItem item, bool isDestroy)
    {
        if (item.pendingClose is not null)
        {
            SchudleManger.Instance.UnSchudle(item.pendingClose);
            item.pendingClose = null;
        }
        RemoveOpenUI(item.asset);
        SetNowMajorUITypeByOpenUIList();
        var obj = item.uiObj;
        if (obj is not null)
        {
            obj.Transform.SetUIIsOpen(false);
            obj.Transform.ExecuteCloseCallback();
        }
        if (isDestroy || obj is null)
        {
            // A screen still loading has nothing to hide: it is forgotten and its load discarded.
            if (obj is not null) GameObject.DestroyImmediate(obj);
            m_allUIItem.Remove(key);
        }
        else obj.SetActive(false);
    }

    /// <summary>Marks the screen closed now, runs its will-close callbacks and closes it after <paramref name="time"/> seconds.</summary>
    public void DelayColse(GameAsset? asset, float time, bool isDestroy = true, bool isDestroyAb = true)
    {
        if (asset is null || !m_allUIItem.TryGetValue(asset.ToString(), out var item)) return;
        var tr = item.uiObj?.Transform;
        if (tr is null || !tr.GetUIIsOpen()) return;
        tr.SetUIIsOpen(false);
        tr.ExecuteWillCloseCallback();
        Action? close = null;
        close = () =>
        {
            if (!ReferenceEquals(item.pendingClose, close)) return;
            item.pendingClose = null;
            Close(asset, isDestroy, isDestroyAb);
        };
        item.pendingClose = close;
        SchudleManger.Instance.Schudle(close, time, this);
    }

    /// <summary>Plays the dialog's opening animation backwards, then closes it after <paramref name="time"/> seconds.</summary>
    public void CloseDialog(GameAsset? asset, Animation? animation, float time = ScreenMoveTime)
    {
        var item = GetItem(asset);
        if (item?.uiObj is null || !item.uiObj.Transform.GetUIIsOpen()) return;
        AnimationExtent.ReserverPlay(animation);
        DelayColse(asset, time);
    }

    public void CloseAll(List<GameAsset>? except = null, bool isDestroy = true, bool isDestroyAb = true)
    {
        var keys = new List<string>();
        foreach (var key in m_allUIItem.Keys)
            if (except is null || !except.Exists(e => e is not null && e.ToString() == key)) keys.Add(key);
        foreach (var key in keys)
            if (m_allUIItem.TryGetValue(key, out var item)) CloseItem(key, item, isDestroy);
        if (isDestroy && isDestroyAb) ResourceManager.Instance.UnloadUnUseAssetBundle(false);
    }
}
