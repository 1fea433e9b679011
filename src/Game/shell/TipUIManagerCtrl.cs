using BingoHall.Engine.Platform;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Game.Data;
using BingoHall.Game.ClientServerLib;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The tip layer's binding.</summary>
public class TipManagerUICtrl_Base : UIBindingBase
{
    protected RectTransform? _waitTip;
    protected RectTransform? _loading;
    protected RectTransform? _mulitpFlyObjs;
    protected RectTransform? _flyIconText;
    protected RectTransform? _errorTip;
    protected RectTransform? _handTip;
    protected RectTransform? _tempObj;
    protected RectTransform? _cloudEffect;

    public override void FindObjs()
    {
        _waitTip = FindTransform("WaitTip");
        _loading = FindTransform("Loading");
        _mulitpFlyObjs = FindTransform("MulitpFlyObjs");
        _flyIconText = FindTransform("FlyIconText");
        _errorTip = FindTransform("ErrorTip");
        _handTip = FindTransform("HandTip");
        _tempObj = FindTransform("TempObj");
        _cloudEffect = FindTransform("CloudEffect");
    }

    public override void InitUIEvent() { }

    /// <summary>The message box's item binding.</summary>
    [ItemTemplate("ErrorTip")]
    public class ErrorTip_IC : UIItemBindingBase
    {
        public RectTransform? content;
        public Label? title;
        public Label? tipInfo;
        public Button? yes;
        public Button? no;
        public Button? closeDisConnect;

        public ErrorTip_IC(RectTransform self) : base(self)
        {
            content = FindTransform("Content");
            title = FindComponent<Label>("Content/Title");
            tipInfo = FindComponent<Label>("Content/TipInfo");
            yes = FindComponent<Button>("Content/Buttons/Yes");
            no = FindComponent<Button>("Content/Buttons/No");
            closeDisConnect = FindComponent<Button>("Content/CloseDisConnect");
        }
    }
}

/// <summary>
/// The application-wide overlay above every screen: message boxes (queued, one at a time), the wait and
/// loading overlays with time-outs, flights of reward icons, floating texts, the hand hint, the cloud
/// swap and the menu music.
/// </summary>
public class TipUIManagerCtrl : TipManagerUICtrl_Base
{
    public enum FlyObjType
    {
        None = 0,
        Coin = 1,
        Diamon = 2,
        Xp = 3,
        Power = 4,
    }

    /// <summary>One flight of icons.</summary>
    public sealed class MultipleFlyData
    {
        public GameObject? template;
        public FlyObjType flyType = FlyObjType.None;
        public int count = 1;
        public int maxCount = 7;
        public float time = 1f;
        public float interval = 0.2f;
        public Vector3 startPos;
        public Vector3 endPos;
        public bool isDestroy = true;
        public Action<int, GameObject>? perStart;
        public Action<int, GameObject>? perFinish;
        public Action? finish;
    }

    /// <summary>Seconds between a message-box click and its callback (the closing animation).</summary>
    public const float BoxCloseTime = 0.5f;

    private const string KeyYes = "cy", KeyNo = "cn", KeyClose = "cc", KeyIc = "ic", KeyWait = "wti", KeyMusic = "musicName";

    private static readonly HostLocal<TipUIManagerCtrl?> _instance = new();

    private readonly Queue<(string? content, Action show)> _pendingBoxes = new();
    private bool _boxClosing;
    private int _boxKind;

    /// <summary>The layer, created under the UI root on first use; null when there is no UI root to hold it.</summary>
    public static TipUIManagerCtrl? Instance
    {
        get
        {
            if (_instance.Value is not null && !_instance.Value.IsDestroyed && ReferenceEquals(_instance.Value.GameObject.World, World.Current)) return _instance.Value;
            _instance.Value = null;
            var root = UIManager.UIRoot;
            if (root is null) return null;
            UITemplates.RegisterAll();
            var obj = ResourceManager.Instance.LoadAsset<GameObject>(UITypeDefine.GlobalTipUI);
            if (obj is null) return null;
            obj.SetParent(root.GameObject);
            obj.Transform.Stretch();
            obj.SetActive(true);
            _instance.Value = obj.GetComponent<TipUIManagerCtrl>() ?? obj.AddComponent<TipUIManagerCtrl>();
            return _instance.Value;
        }
    }

    protected override void Awake()
    {
        ShellRunners.Ensure(GameObject.World);
        base.Awake();
    }

    protected override void Start() => MessageManger.Instance.AddEvent(this);

    protected override void OnDestroy()
    {
        if (MessageManger.HasInstance) MessageManger.Instance.RemoveEvent(this);
        if (ReferenceEquals(_instance.Value, this)) _instance.Value = null;
    }

    /// <summary>Keeps the layer above screens opened after it.</summary>
    protected override void LateUpdate()
    {
        var parent = GameObject.Parent;
        if (parent is not null && GameObject.SiblingIndex != parent.ChildCount - 1) GameObject.SetAsLastSibling();
    }

    // ---- message boxes ----

    /// <summary>Kind 0: Yes and No.</summary>
    public void ShowAskWindow(string? title, string? content, Action? clickYes, Action? clickNo) =>
        ShowBox(0, title, content, clickYes, clickNo, null);

    /// <summary>Kind 1: Yes only.</summary>
    public void ShowErrorTip(string? content, Action? clickYes = null, string? title = "Notice") =>
        ShowBox(1, title, content, clickYes, null, null);

    /// <summary>Kind 2: Yes, No and the close button.</summary>
    public void ShowCancelAskWindow(string? title, string? content, Action? clickYes, Action? clickNo, Action? clickClose) =>
        ShowBox(2, title, content, clickYes, clickNo, clickClose);

    /// <summary>True while a message box is shown or closing.</summary>
    public bool IsBoxOpen => _errorTip is not null && (_errorTip.GameObject.ActiveSelf || _boxClosing);

    /// <summary>Message boxes waiting for the open one to close.</summary>
    public int PendingBoxCount => _pendingBoxes.Count;

    private void ShowBox(int kind, string? title, string? content, Action? yes, Action? no, Action? close)
    {
        if (_errorTip is null) return;
        if (IsBoxOpen)
        {
            // One box at a time: the others wait their turn instead of being lost.
            _pendingBoxes.Enqueue((content, () => ShowBox(kind, title, content, yes, no, close)));
            return;
        }
        _errorTip.GameObject.SetActive(true);
        _boxKind = kind;
        var ic = _errorTip.GetItemCtrl<ErrorTip_IC>(this, t => new ErrorTip_IC(t), i =>
        {
            BindBoxButton(i.yes, KeyYes);
            BindBoxButton(i.no, KeyNo);
            BindBoxButton(i.closeDisConnect, KeyClose);
        });
        if (ic is null) return;
        if (ic.content is not null) DialogAnimation.Open(ic.content.GameObject);
        _errorTip.AddData(this, KeyYes, yes);
        _errorTip.AddData(this, KeyNo, no);
        _errorTip.AddData(this, KeyClose, close);
        if (ic.tipInfo is not null) ic.tipInfo.Text = content ?? "";
        if (ic.title is not null) ic.title.Text = title ?? "";
        ic.no?.GameObject.SetActive(kind is 0 or 2);
        ic.closeDisConnect?.GameObject.SetActive(kind == 2);
        LayoutBoxButtons(ic);
    }

    /// <summary>Centres the shown buttons of the box's button row.</summary>
    private static void LayoutBoxButtons(ErrorTip_IC ic)
    {
        var shown = new List<RectTransform>();
        if (ic.yes is { } y && y.GameObject.ActiveSelf) shown.Add(y.Transform);
        if (ic.no is { } n && n.GameObject.ActiveSelf) shown.Add(n.Transform);
        const float gap = 40;
        float total = shown.Sum(t => t.SizeDelta.X) + gap * (shown.Count - 1);
        float x = -total / 2;
        foreach (var t in shown)
        {
            t.AnchoredPosition = new Vector2(x + t.SizeDelta.X / 2, t.AnchoredPosition.Y);
            x += t.SizeDelta.X + gap;
        }
    }

    /// <summary>
    /// Takes back a message box of this text that no longer holds: the open one closes as if answered without its
    /// callbacks, a waiting one is dropped. True when one was open or waiting.
    /// </summary>
    public bool DismissBox(string content)
    {
        bool taken = false;
        if (_pendingBoxes.Any(p => p.content == content))
        {
            var keep = _pendingBoxes.Where(p => p.content != content).ToList();
            _pendingBoxes.Clear();
            foreach (var p in keep) _pendingBoxes.Enqueue(p);
            taken = true;
        }
        if (_errorTip is null || _boxClosing || !_errorTip.GameObject.ActiveSelf) return taken;
        var ic = _errorTip.GetItemCtrl<ErrorTip_IC>(this);
        if (ic?.tipInfo?.Text != content) return taken;
        _errorTip.AddData(this, KeyClose, (Action?)null);
        OnBoxButtonClick(KeyClose);
        return true;
    }

    /// <summary>
    /// The back key while a message box is up, on the screens where it would open the quit dialog: the box is
    /// answered as backing out of it does (No, the close button, or OK where that is its only answer), so the key
    /// never acts on what lies under it. True when a box is shown or closing (the press is the box's), false when
    /// there is none; the layer is not created for the question.
    /// </summary>
    public static bool BackOutOfBox()
    {
        var tip = _instance.Value;
        if (tip is null || tip.IsDestroyed || !ReferenceEquals(tip.GameObject.World, World.Current) || !tip.IsBoxOpen) return false;
        if (!tip._boxClosing) tip.OnBoxButtonClick(tip._boxKind switch { 0 => KeyNo, 2 => KeyClose, _ => KeyYes });
        return true;
    }

    private void BindBoxButton(Button? button, string key)
    {
        button?.OnClick.AddListener(() => OnBoxButtonClick(key));
    }

    private void OnBoxButtonClick(string key)
    {
        if (_errorTip is null || _boxClosing || !_errorTip.GameObject.ActiveSelf) return;
        _boxClosing = true;
        var ic = _errorTip.GetItemCtrl<ErrorTip_IC>(this);
        if (ic?.content is not null) DialogAnimation.Close(ic.content.GameObject);
        var callback = _errorTip.GetData<Action>(this, key);
        SchudleManger.Instance.Schudle(() =>
        {
            _boxClosing = false;
            _errorTip?.GameObject.SetActive(false);
            try { callback?.Invoke(); }
            finally
            {
                if (!IsBoxOpen && _pendingBoxes.TryDequeue(out var next)) next.show();
            }
        }, BoxCloseTime);
    }

    // ---- wait and loading overlays ----

    public void ShowWait(bool isShow, string? tipText = "", Action? outTimeCallback = null, float witeTime = 10f)
    {
        var label = _waitTip?.Find("Text")?.GameObject.GetComponent<Label>();
        Overlay(_waitTip, isShow, outTimeCallback, witeTime, () => { if (label is not null) label.Text = tipText ?? ""; });
    }

    public void ShowLoading(bool isShow, Action? outTimeCallback = null, float witeTime = 10f) =>
        Overlay(_loading, isShow, outTimeCallback, witeTime, null);

    private void Overlay(RectTransform? overlay, bool isShow, Action? outTime, float wait, Action? setText)
    {
        if (overlay is null) return;
        overlay.GameObject.SetActive(isShow);
        int generation = overlay.GetData<int>(this, KeyWait);
        if (!isShow)
        {
            overlay.AddData(this, KeyWait, generation + 1);
            return;
        }
        setText?.Invoke();
        SchudleManger.Instance.Schudle(() =>
        {
            if (overlay.IsDestroyed || overlay.GetData<int>(this, KeyWait) != generation) return;
            overlay.GameObject.SetActive(false);
            outTime?.Invoke();
        }, wait);
    }

    // ---- flights ----

    public void MultipleFlyObj(FlyObjType flyType, Vector3 startPos, Vector3 endPos, int count, Action? finish) =>
        MultipleFlyObj(new MultipleFlyData { flyType = flyType, startPos = startPos, endPos = endPos, count = count, finish = finish });

    public void MultipleFlyObj(FlyObjType flyType, Vector3 startPos, Vector3 endPos, int count, Action<int, GameObject>? perStart) =>
        MultipleFlyObj(new MultipleFlyData { flyType = flyType, startPos = startPos, endPos = endPos, count = count, perStart = perStart });

    public void MultipleFlyObj(GameObject? template, Vector3 startPos, Vector3 endPos, int count, Action? finish) =>
        MultipleFlyObj(new MultipleFlyData { template = template, startPos = startPos, endPos = endPos, count = count, finish = finish });

    public void MultipleFlyObjScale(GameObject? template, Vector3 startPos, Vector3 endPos, int count, float endScale, Action? finish) =>
        MultipleFlyObj(new MultipleFlyData
        {
            template = template, startPos = startPos, endPos = endPos, count = count, finish = finish,
            perStart = (_, icon) => icon.Transform.TweenScale(endScale, 1f),
        });

    /// <summary>Flies up to maxCount icons one after another; finish runs once, after the last has landed plus one interval.</summary>
    public void MultipleFlyObj(MultipleFlyData? data)
    {
        if (data is null) return;
        var template = data.template ?? (data.flyType == FlyObjType.None ? null : _mulitpFlyObjs?.Find(data.flyType.ToString())?.GameObject);
        if (template is null || template.IsDestroyed) return;
        int n = Math.Min(data.count, data.maxCount);
        var seq = Tweens.Sequence().SetTarget(this);
        for (int i = 0; i < n; i++)
        {
            int index = i;
            seq.AppendCallback(() => FlyOne(data, template, index));
            seq.AppendInterval(data.interval);
        }
        seq.AppendInterval(data.time);
        seq.AppendCallback(() => data.finish?.Invoke());
    }

    private void FlyOne(MultipleFlyData data, GameObject template, int index)
    {
        if (template.IsDestroyed || _tempObj is null || _tempObj.IsDestroyed) return;
        var icon = PCF.CreateObj(template, _tempObj, data.startPos, true);
        data.perStart?.Invoke(index, icon);
        var start = new Vector2(data.startPos.X, data.startPos.Y);
        var end = new Vector2(data.endPos.X, data.endPos.Y);
        // A gentle arc: the control point sits to one side of the straight path, alternating per icon.
        var mid = (start + end) / 2;
        var dir = end - start;
        var side = dir.LengthSquared() > 1 ? Vector2.Normalize(new Vector2(-dir.Y, dir.X)) : Vector2.Zero;
        var control = mid + side * (dir.Length() * 0.18f * (index % 2 == 0 ? 1 : -1));
        var t = icon.Transform;
        Tweens.Value(0f, 1f, data.time, p =>
        {
            if (t.IsDestroyed) return;
            float q = 1 - p;
            t.Position = q * q * start + 2 * q * p * control + p * p * end;
        }).SetTarget(t).OnComplete(() =>
        {
            data.perFinish?.Invoke(index, icon);
            if (data.isDestroy) GameObject.Destroy(icon);
        });
    }

    /// <summary>
    /// Flies coin or diamond icons from a point to the newest top bar's figure and, when the flight is over,
    /// credits the amount through <see cref="PDM"/> with its announcement, so the top bar counts it up.
    /// </summary>
    public void FlyToTopBar(FlyObjType type, Vector3 startPos, long amount, Action? finish = null)
    {
        void Credit()
        {
            if (type == FlyObjType.Diamon) PDM.ChangeDiamon(amount, true);
            else PDM.ChangeCoin(amount, true);
            finish?.Invoke();
        }
        var bar = TopBarCtrl.I;
        var target = type == FlyObjType.Diamon ? bar?.diamonIcon : bar?.coinIcon;
        if (target is null) { Credit(); return; }
        var end = target.Position;
        int icons = (int)Math.Clamp(amount / 100 + 1, 1, 7);
        MultipleFlyObj(new MultipleFlyData
        {
            flyType = type, startPos = startPos, endPos = new Vector3(end, 0), count = icons, finish = Credit,
            perFinish = (_, _) => Pulse(target),
        });
    }

    private static void Pulse(RectTransform? target)
    {
        if (target is null || target.IsDestroyed) return;
        Tweens.Kill(target);
        target.LocalScale = new Vector2(1.2f);
        target.TweenScale(1f, 0.15f);
    }

    // ---- floating texts ----

    /// <summary>A text (with an icon when given) that fades in, rises <paramref name="moveheight"/> over 1.5 s and fades
    /// out. It runs to its end on its own, whatever becomes of the screen that asked for it.</summary>
    public void ShowFlyIconText(Vector3 pos, Sprite? sprite, string? text, float moveheight, IconValueCtrl? template)
    {
        var source = template?.GameObject ?? _flyIconText?.GameObject;
        if (source is null || source.IsDestroyed) return;
        var fly = TakeFlyText(source, pos);
        var copy = fly.Obj;
        var ivc = fly.Values;
        if (ivc is not null)
        {
            ivc.Init();
            ivc.SetActiveIcon(sprite is not null);
            ivc.SetIcon(sprite);
            ivc.SetValue(text ?? "");
        }
        if (Transform.WorldToLocal(new Vector2(pos.X, pos.Y), out var local)) copy.Transform.SetLocalPosition(local);
        var group = fly.Group;
        if (group is not null)
        {
            group.Alpha = 0;
            fly.FadeIn = fly.FadeIn?.Restart() ?? group.TweenFade(1f, 0.3f);
            fly.FadeOut = fly.FadeOut?.Restart() ?? group.TweenFade(0f, 0.3f).SetDelay(1.2f);
        }
        var t = copy.Transform;
        float end = t.GetLocalPosition().Y + moveheight;
        fly.Rise = fly.Rise?.Restart(end) ?? t.TweenLocalMoveY(end, 1.5f).SetEase(Ease.OutCirc).OnComplete(fly.Done);
    }

    /// <summary>A floating text's copy of its template with its tweens, kept once it has floated for the next text.</summary>
    private sealed class FlyText
    {
        public readonly GameObject Source, Obj;
        public readonly IconValueCtrl? Values;
        public readonly CanvasGroup? Group;
        public readonly Action Done;
        public Tweener<float, FloatMath>? FadeIn, FadeOut, Rise;

        public FlyText(TipUIManagerCtrl owner, GameObject source, GameObject obj)
        {
            Source = source;
            Obj = obj;
            Values = obj.GetComponent<IconValueCtrl>();
            Group = obj.GetComponent<CanvasGroup>();
            Done = () => owner.KeepFlyText(this);
        }
    }

    private readonly List<FlyText> _idleFlyTexts = new();

    private FlyText TakeFlyText(GameObject source, Vector3 pos)
    {
        for (int i = _idleFlyTexts.Count - 1; i >= 0; i--)
        {
            var kept = _idleFlyTexts[i];
            if (kept.Obj.IsDestroyed || kept.Source.IsDestroyed)
            {
                // The screen whose template it copied is gone.
                _idleFlyTexts.RemoveAt(i);
                if (!kept.Obj.IsDestroyed) GameObject.Destroy(kept.Obj);
                continue;
            }
            if (!ReferenceEquals(kept.Source, source)) continue;
            _idleFlyTexts.RemoveAt(i);
            kept.Obj.Transform.Position = new Vector2(pos.X, pos.Y);
            kept.Obj.SetAsLastSibling();
            kept.Obj.SetActive(true);
            return kept;
        }
        return new FlyText(this, source, PCF.CreateObj(source, Transform, pos, true));
    }

    private void KeepFlyText(FlyText fly)
    {
        if (fly.Obj.IsDestroyed) return;
        if (fly.Source.IsDestroyed)
        {
            // The screen whose template it copied has gone while it floated: nothing will take it again.
            GameObject.Destroy(fly.Obj);
            return;
        }
        fly.Obj.SetActive(false);
        _idleFlyTexts.Add(fly);
    }

    public void ShowFlyIconText(Vector3 pos, Sprite? sprite, string? text, IconValueCtrl? template) => ShowFlyIconText(pos, sprite, text, 50, template);

    public void ShowFlyIconText(Vector3 pos, Sprite? sprite, string? text) => ShowFlyIconText(pos, sprite, text, 50, null);

    public void ShowFlyIconText(Vector3 pos, Sprite? sprite, string? text, float moveheight) => ShowFlyIconText(pos, sprite, text, moveheight, null);

    public void ShowFlyText(Vector3 pos, string? text, float moveheight) => ShowFlyIconText(pos, null, text, moveheight, null);

    public void ShowFlyText(Vector2 pos, string? text, float moveheight) => ShowFlyText(new Vector3(pos, 0), text, moveheight);

    // ---- hand hint and cloud swap ----

    public void ShowHandTip(Vector3 pos)
    {
        if (_handTip is null) return;
        _handTip.GameObject.SetActive(true);
        _handTip.Position = new Vector2(pos.X, pos.Y);
    }

    public void HiddenTip() => _handTip?.GameObject.SetActive(false);

    /// <summary>Clouds close over the screen; the callback runs when they cover it.</summary>
    public void SenceSwapAniShow(Action? callback) => CloudSwap(backward: true, callback);

    /// <summary>Clouds part and the effect hides; the callback runs when they are gone.</summary>
    public void SenceSwapAniHidden(Action? callback) => CloudSwap(backward: false, callback);

    private void CloudSwap(bool backward, Action? callback)
    {
        if (_cloudEffect is null) { callback?.Invoke(); return; }
        _cloudEffect.GameObject.SetActive(true);
        var anim = _cloudEffect.GameObject.GetComponent<Animation>();
        float length = anim?.Clip?.Length ?? 0f;
        if (anim is not null)
        {
            if (backward) anim.PlayBackward(); else anim.PlayForward();
        }
        SchudleManger.Instance.Schudle(() =>
        {
            if (!backward) _cloudEffect?.GameObject.SetActive(false);
            callback?.Invoke();
        }, length);
    }

    // ---- music ----

    private static readonly HostLocal<string?> s_chosenMusic = new();

    /// <summary>
    /// The menu track the next tip layer plays, chosen now (start-up makes it in the background while the window
    /// opens); the first <see cref="PlayMusic"/> takes it.
    /// </summary>
    public static string ChooseMusic() =>
        s_chosenMusic.Value ??= SoundType.background + RandomHelper.Random(1, 4).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void PlayMusic()
    {
        var name = Transform.GetData<string>(this, KeyMusic, "");
        if (string.IsNullOrEmpty(name))
        {
            name = ChooseMusic();
            s_chosenMusic.Value = null;
            Transform.AddData(this, KeyMusic, name);
        }
        ShellBridge.PlaySound(ProjectDefine.Bingo90SoundPath + name, true, false);
    }

    public void StopMusic()
    {
        var name = Transform.GetData<string>(this, KeyMusic, "");
        if (string.IsNullOrEmpty(name)) return;
        ShellBridge.PlaySound(ProjectDefine.Bingo90SoundPath + name, true, true);
    }

    /// <summary>The remembered menu track, empty before the first <see cref="PlayMusic"/>.</summary>
    public string MusicName => Transform.GetData<string>(this, KeyMusic, "") ?? "";

    [InnerMsgHander(ProjectMessage.PlayMusicSetChange)]
    public void OnGameMainStateChange(int id, bool canPlay)
    {
        if (canPlay) PlayMusic(); else StopMusic();
    }
}
