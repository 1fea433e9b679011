using BingoHall.Engine.Platform;
using System.Globalization;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Game.Data;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>Which corner button the top bar shows.</summary>
public enum TopBarType
{
    /// <summary>
    /// Shows neither corner button, since InitShowType tests for the other two values.
    /// </summary>
    Node = 0,
    SetType = 1,
    /// <summary>
    /// Shows the home button, whose click runs onClickBack.
    /// </summary>
    BackType = 2,
}

/// <summary>The top bar's binding.</summary>
public class TopBarCtrl_Base : UIBindingBase
{
    /// <summary>
    /// A constant because the UITemplate attribute on Build takes it as an argument.
    /// </summary>
    public const string TemplatePath = "Prefabs/Widgets/TopBar";

    /// <summary>Height of the bar in canvas units.</summary>
    public const float Height = 84;

    /// <summary>
    /// These stay null when a lookup finds nothing, which is why the code that uses them tests for
    /// null first.
    /// </summary>
    protected RectTransform? _playerHeadPic;
    protected Slider? _levelSlider;
    protected Label? _playerLevel;
    protected Button? _coin;
    protected Label? _coinCount;
    protected Image? _coinIcon;
    protected Button? _diamon;
    protected Label? _diamonCount;
    protected Image? _diamonIcon;
    protected Button? _power;
    protected Label? _powerCount;
    protected Image? _powerIcon;
    protected Button? _setButton;
    protected Button? _homeButton;
    protected Button? _vipLevel;

    public override void FindObjs()
    {
        // The paths follow the names given in Build. MoneyPill composes its child names from the
        // pill's name, so "Coin" yields "Coin/CoinCount" and "Coin/CoinIcon".
        _playerHeadPic = FindTransform("PlayerHeadPic");
        _levelSlider = FindComponent<Slider>("LevelSlider");
        _playerLevel = FindComponent<Label>("LevelSlider/PlayerLevel");
        _coin = FindComponent<Button>("Coin");
        _coinCount = FindComponent<Label>("Coin/CoinCount");
        _coinIcon = FindComponent<Image>("Coin/CoinIcon");
        _diamon = FindComponent<Button>("Diamon");
        _diamonCount = FindComponent<Label>("Diamon/DiamonCount");
        _diamonIcon = FindComponent<Image>("Diamon/DiamonIcon");
        _power = FindComponent<Button>("Power");
        _powerCount = FindComponent<Label>("Power/PowerCount");
        _powerIcon = FindComponent<Image>("Power/PowerIcon");
        _setButton = FindComponent<Button>("SetButton");
        _homeButton = FindComponent<Button>("HomeButton");
        _vipLevel = FindComponent<Button>("VipLevel");
    }

    public override void InitUIEvent()
    {
        BindValue(_levelSlider, OnLevelSliderValueChanged);
        BindClick(_coin, OnCoinClick);
        BindClick(_diamon, OnDiamonClick);
        BindClick(_power, OnPowerClick);
        BindClick(_setButton, OnSetButtonClick);
        BindClick(_homeButton, OnHomeButtonClick);
        BindClick(_vipLevel, OnVipLevelClick);
    }

    /// <summary>
    /// Empty defaults, so a derived bar overrides just the clicks it handles. TopBarCtrl leaves the
    /// slider and power handlers as they are.
    /// </summary>
    public virtual void OnLevelSliderValueChanged(float value) { }
    public virtual void OnCoinClick() { }
    public virtual void OnDiamonClick() { }
    public virtual void OnPowerClick() { }
    public virtual void OnSetButtonClick() { }
    public virtual void OnHomeButtonClick() { }
    public virtual void OnVipLevelClick() { }

    private static GameObject Left(GameObject parent, string name, float x, Vector2 size)
    {
        var go = UIKit.Node(parent, name, size);
        go.Transform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 0), size);
        return go;
    }

    /// <summary>
    /// Places a node by its centre, x units in from the right edge and halfway up the parent.
    /// Callers pass a positive distance, which is negated here: a 56-wide button at 24 + 28 leaves
    /// a margin of 24.
    /// </summary>
    private static GameObject Right(GameObject parent, string name, float x, Vector2 size)
    {
        var go = UIKit.Node(parent, name, size);
        go.Transform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-x, 0), size);
        return go;
    }

    /// <summary>A money pill: dark rounded box, icon overlapping its left end, the figure, and a "+" at its right end.</summary>
    private static void MoneyPill(GameObject root, string name, float x, string iconName, Color accent)
    {
        var pill = UIKit.Node(root, name, new Vector2(250, 50), new Vector2(x, 0));
        var bg = pill.AddComponent<Image>();
        bg.Color = new Color(0.05f, 0.04f, 0.16f, 0.75f);
        // Half of the pill's height of 50, which makes the ends fully round.
        bg.CornerRadius = 25;
        bg.RimColor = accent.WithAlpha(0.7f);
        bg.RimWidth = 2;
        var b = pill.AddComponent<Button>();
        b.TargetGraphic = bg;
        // The 60-wide icon centred at -118 spans -148 to -88 while the pill starts at -125, so it
        // sticks out by 23. Its raycasts are off so that clicks reach the pill's button.
        UIKit.Img(pill, name + "Icon", new Vector2(60, 60), new Vector2(-118, 0), sprite: ShellSprites.Icon(iconName)).RaycastTarget = false;
        var count = UIKit.Text(pill, name + "Count", "0", 30, new Vector2(170, 44), new Vector2(-2, 0), Color.White, true);
        // Lets a long figure shrink to fit the 170-wide label, down to size 18.
        count.BestFit = true;
        count.MinFontSize = 18;
        count.ShadowColor = new Color(0, 0, 0, 0.5f);
        // Spans 87 to 125, ending flush with the pill's right end.
        var plus = UIKit.Img(pill, "Plus", new Vector2(38, 38), new Vector2(106, 0), sprite: ShellSprites.Icon("Plus"));
        plus.RaycastTarget = false;
    }

    [UITemplate(TemplatePath)]
    private static GameObject Build(GameObject parent)
    {
        ShellSprites.Register();
        var root = UIKit.Node(parent, "TopBar");
        // Anchored along the parent's top edge with a width offset of 0, so the bar follows the
        // parent's width and keeps its fixed Height.
        root.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, Height));
        var strip = UIKit.Node(root, "Background");
        strip.Transform.Stretch();
        var bg = strip.AddComponent<Image>();
        bg.Color = Color.FromHex("#2A1760");
        bg.GradientBottom = Color.FromHex("#1A1042");
        bg.RimColor = Palette.PanelRim.WithAlpha(0.6f);
        bg.RimWidth = 2;
        bg.Shadow = true;

        // Left: portrait, level and progress.
        var head = PlayerHeadPicCtrl_Base.BuildTree(root, "PlayerHeadPic", 68);
        // The centre lies at the left margin of 24 plus half the portrait's 68, so the portrait
        // covers 24 to 92.
        head.Transform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(24 + 34, 0), new Vector2(68, 68));
        // BuildTree must supply children named PlayerLevel and PlayerName; if either were missing,
        // the unchecked lookup would throw during the build.
        head.Find("PlayerLevel")!.Transform.AnchoredPosition = new Vector2(34 + 14 + 80, 14);
        head.Find("PlayerName")!.SetActive(false);
        head.AddComponent<PlayerHeadPicCtrl>();

        var slider = UIKit.Slider(root, "LevelSlider", new Vector2(170, 18), null, Palette.Positive);
        // The pivot is at the left end, so the slider covers 106 to 276 and starts 14 after the
        // portrait.
        slider.Transform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(106, -16), new Vector2(170, 18));
        // Shows progress and takes no input; UpdateLevelInfo sets its value.
        slider.Interactable = false;
        // The fill follows the value through its anchors alone.
        if (slider.FillRect is { } fill) { fill.SizeDelta = Vector2.Zero; fill.AnchoredPosition = Vector2.Zero; }
        var star = UIKit.Img(slider.GameObject, "Star", new Vector2(40, 40), new Vector2(90, 0), sprite: ShellSprites.Icon("LevelStar"));
        // Replaces the size and position passed at creation: the star is anchored to the slider's
        // right end with its centre 10 beyond it, at 286 from the bar's left edge.
        star.Transform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(48, 48));
        star.RaycastTarget = false;
        var lvl = UIKit.Text(slider.GameObject, "PlayerLevel", "1", 16, new Vector2(40, 22), null, Palette.TextDark, true);
        // Shares the star's anchor and sits 2 lower. It is added after the star so that the number
        // is drawn on top of it.
        lvl.Transform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10, -2), new Vector2(40, 22));

        // Middle: coins and diamonds.
        MoneyPill(root, "Coin", -130, "Coin", Palette.Gold);
        // The coin pill ends at -130 + 125 = -5 and this pill's icon begins at 180 - 148 = 32,
        // which leaves 37 between them. Moving either pill changes that gap.
        MoneyPill(root, "Diamon", 180, "Diamon", Palette.Diamond);

        // Power items: kept in the bar for the games that show them, hidden in the shell.
        var power = UIKit.Node(root, "Power", new Vector2(120, 44), new Vector2(400, 0));
        var pbg = power.AddComponent<Image>();
        pbg.Color = new Color(0.05f, 0.04f, 0.16f, 0.75f);
        pbg.CornerRadius = 22;
        power.AddComponent<Button>().TargetGraphic = pbg;
        UIKit.Img(power, "PowerIcon", new Vector2(44, 44), new Vector2(-42, 0), sprite: ShellSprites.Icon("Power")).RaycastTarget = false;
        UIKit.Text(power, "PowerCount", "0", 24, new Vector2(76, 36), new Vector2(14, 0), bold: true);
        power.SetActive(false);

        // Right: VIP badge, settings or home.
        var vip = Right(root, "VipLevel", 24 + 56 + 24 + 40, new Vector2(64, 72));
        // Right placed the badge's centre 24 + 56 + 24 + 40 = 144 from the right edge, so at a
        // width of 64 it ends 32 short of the corner button. This lifts it by 4.
        vip.Transform.AnchoredPosition += new Vector2(0, 4);
        var vipImg = vip.AddComponent<Image>();
        // A starting picture for level 0; UpdateVipIcon puts in the player's own level when the
        // bar starts.
        vipImg.Sprite = BCF.LoadGameVipIcon(0);
        // UpdateVipIcon reaches the badge's image through this TargetGraphic, so the link is
        // needed for more than the button's own look.
        vip.AddComponent<Button>().TargetGraphic = vipImg;
        var vipText = UIKit.Text(vip, "VipText", "VIP 0", 16, new Vector2(64, 20), null, Color.White, true);
        // Centred on the badge's bottom edge, so it stays there when UpdateVipIcon resizes the
        // badge to its sprite.
        vipText.Transform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(72, 20));
        vipText.OutlineColor = new Color(0, 0, 0, 0.7f);
        vipText.OutlineWidth = 1.5f;

        // Takes the same place as the home button below. InitShowType shows at most one of the
        // two; until it is called, this one is visible and the home button is hidden.
        var set = Right(root, "SetButton", 24 + 28, new Vector2(56, 56));
        var setImg = set.AddComponent<Image>().AsPanel(radius: 14, lighten: 0.1f, shadow: false);
        set.AddComponent<Button>().TargetGraphic = setImg;
        UIKit.Img(set, "Icon", new Vector2(40, 40), sprite: ShellSprites.Icon("Gear")).RaycastTarget = false;

        var home = Right(root, "HomeButton", 24 + 28, new Vector2(56, 56));
        var homeImg = home.AddComponent<Image>().AsPanel(radius: 14, lighten: 0.1f, shadow: false);
        home.AddComponent<Button>().TargetGraphic = homeImg;
        UIKit.Img(home, "Icon", new Vector2(40, 40), sprite: ShellSprites.Icon("Home")).RaycastTarget = false;
        home.SetActive(false);

        root.AddComponent<TopBarCtrl>();
        return root;
    }
}

/// <summary>
/// The strip at the top of every screen: portrait, level and progress, coins, diamonds, powers and VIP level.
/// Only the newest live top bar (<see cref="I"/>) animates money changes; every one refreshes its VIP badge.
/// </summary>
public class TopBarCtrl : TopBarCtrl_Base
{
    /// <summary>Seconds a figure counts from its old to its new value.</summary>
    public const float CountTime = 0.5f;

    /// <summary>How far the difference floats up after a count.</summary>
    public const float FlyTextRise = 50f;

    /// <summary>Runs when the home button is clicked; screens assign it or add to it.</summary>
    public Action? onClickBack = () => { };

    /// <summary>
    /// Found in Awake; null when the portrait node or its component is missing, so calls on it are
    /// conditional.
    /// </summary>
    public PlayerHeadPicCtrl? headPicCtrl;

    /// <summary>
    /// Checked afresh on each read: a bar that is destroyed or belongs to a World other than the
    /// current one counts as none. Callers must handle null, as FlyToTopBar does by crediting the
    /// amount at once without a flight.
    /// </summary>
    public static TopBarCtrl? I
    {
        get
        {
            var bar = SingleInstanceManager.Instance.GetInstance<TopBarCtrl>();
            return bar is null || bar.IsDestroyed || !ReferenceEquals(bar.GameObject.World, World.Current) ? null : bar;
        }
    }

    /// <summary>
    /// The icons' transforms, used by FlyToTopBar as the end points of flights and as the targets
    /// of the landing pulse.
    /// </summary>
    public RectTransform? coinIcon => _coinIcon?.Transform;
    public RectTransform? diamonIcon => _diamonIcon?.Transform;
    public RectTransform? powerIcon => _powerIcon?.Transform;
    public Slider? levelSlider => _levelSlider;

    protected override void Awake()
    {
        ShellRunners.Ensure(GameObject.World);
        // Has to run before the portrait lookup below, which depends on _playerHeadPic already
        // being bound.
        base.Awake();
        // From here on the bar can be returned by I, which decides who animates money changes.
        SingleInstanceManager.Instance.AddInstance(this);
        headPicCtrl = _playerHeadPic?.GameObject.GetComponent<PlayerHeadPicCtrl>();
    }

    protected override void Start()
    {
        MessageManger.Instance.AddEvent(this);
        // The first fill writes the figures directly; counting is kept for changes announced
        // later.
        UpdateWealthText();
        UpdateLevelInfo();
        headPicCtrl?.InitHeadPic(PlayerDataBase<PlayerData>.r.HeadPic);
        headPicCtrl?.ClickHeadPicShowInfo();
        UpdateVipIcon();
    }

    protected override void OnDestroy()
    {
        // Tests HasInstance first, so that tearing the bar down does not call on a manager that no
        // longer exists.
        if (MessageManger.HasInstance) MessageManger.Instance.RemoveEvent(this);
        SingleInstanceManager.Instance.DestroyInstance(this);
    }

    private static string Money(long v) => v.ToMoneyStr();

    /// <summary>
    /// Sets the figures at once, without a count or a floating text. Coins come from
    /// PDM.ShownCoins, the same source OnPlayerDataChange counts towards, so both ways end on the
    /// same figure.
    /// </summary>
    public void UpdateWealthText()
    {
        var gd = PlayerDataBase<PlayerGD>.r;
        if (_diamonCount is not null) _diamonCount.Text = Money(gd.DiamonCount);
        if (_coinCount is not null) _coinCount.Text = Money(PDM.ShownCoins);
        if (_powerCount is not null) _powerCount.Text = gd.GetPowerCount().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Writes the level in two places: at level 7 the portrait gets "Lv.7" and the star on the
    /// slider gets "7".
    /// </summary>
    public void UpdateLevelInfo()
    {
        var gd = PlayerDataBase<PlayerGD>.r;
        var data = PlayerDataBase<PlayerData>.r;
        headPicCtrl?.InitAndLevel(data.GameId, data.HeadPic, "Lv." + gd.PlayerLevel.ToString(CultureInfo.InvariantCulture));
        if (_levelSlider is not null) _levelSlider.Value = PlayerLevelRule.NowProgress;
        if (_playerLevel is not null) _playerLevel.Text = gd.PlayerLevel.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Each button is compared with its own type, so SetType shows settings, BackType shows home
    /// and Node hides both.
    /// </summary>
    public void InitShowType(TopBarType type)
    {
        _setButton?.GameObject.SetActive(type == TopBarType.SetType);
        _homeButton?.GameObject.SetActive(type == TopBarType.BackType);
    }

    /// <summary>
    /// Runs on Start and again on each VIP level message, with no test for the newest bar, so older
    /// bars stay correct too.
    /// </summary>
    private void UpdateVipIcon()
    {
        if (_vipLevel is null) return;
        int level = PlayerDataBase<PlayerGD>.r.VipLevel;
        var sprite = BCF.LoadGameVipIcon(level);
        // With no sprite for the level the old picture and size stay, but the text below is still
        // updated.
        if (_vipLevel.TargetGraphic is Image img && sprite is not null)
        {
            img.Sprite = sprite;
            // Takes the sprite's own dimensions in place of the 64 by 72 from Build, so badges of
            // differing shapes are not stretched. The centred pivot keeps the badge's middle in
            // place.
            img.Transform.SetSize(new Vector2(sprite.Width, sprite.Height));
        }
        var label = _vipLevel.GameObject.Find("VipText")?.GetComponent<Label>();
        if (label is not null) label.Text = "VIP " + level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Receives four kinds of message and tells them apart by id. For the three counted figures mes
    /// carries the old value, while the new one is read from the player's data, so senders must
    /// change the data before they announce it.
    /// </summary>
    [InnerMsgHander(new[] { ProjectMessage.HeadPicChange, ProjectMessage.PowerDataChange, ProjectMessage.DiamonCountChange, ProjectMessage.CoinCountChange })]
    public void OnPlayerDataChange(int id, object? mes)
    {
        // A single bar animates a change; otherwise several live bars would each float the same
        // difference. The others keep their old figures until UpdateWealthText is called on them.
        if (!ReferenceEquals(I, this)) return;
        if (id == ProjectMessage.HeadPicChange)
        {
            headPicCtrl?.InitHeadPic(PlayerDataBase<PlayerData>.r.HeadPic);
            return;
        }
        var gd = PlayerDataBase<PlayerGD>.r;
        Label? text;
        long oldValue, newValue;
        switch (id)
        {
            case ProjectMessage.CoinCountChange:
                // The message carries the figure as it was when the change was made: coins held back or shown
                // since then move the new figure only, so the count starts where the bar stood.
                text = _coinCount; oldValue = (long)mes!; newValue = PDM.ShownCoins;
                break;
            case ProjectMessage.DiamonCountChange:
                // Unboxing needs the exact type: coin and diamond messages must carry a long, and
                // a boxed int or a null would throw here.
                text = _diamonCount; oldValue = (long)mes!; newValue = gd.DiamonCount;
                break;
            case ProjectMessage.PowerDataChange:
                // Power messages carry an int, unlike the other two; it is unboxed as an int and
                // then widened to long.
                text = _powerCount; oldValue = (int)mes!; newValue = gd.GetPowerCount();
                break;
            default:
                return;
        }
        if (text is null) return;
        long diff = newValue - oldValue;
        // Going from 1000 to 1250 gives a difference of 250 and a "+" in front. A drop to 700
        // passes -300 to Money with no prefix added, and a zero difference is formatted the same
        // way.
        string tip = diff > 0 ? "+" + Money(diff) : Money(diff);
        UICommonFunction.LerpNumberText(text, oldValue, newValue, CountTime, NumberExtention.FormatMoney, () =>
        {
            // The callback runs after the count, and the screen may have closed in the meantime,
            // so the label is tested before its position is read.
            if (text.IsDestroyed) return;
            // Instance is null when there is no UI root to hold the tip layer; the difference is
            // then not shown, and the figure itself has already been counted.
            TipUIManagerCtrl.Instance?.ShowFlyText(text.Transform.Position, tip, FlyTextRise);
        });
    }

    [InnerMsgHander(ProjectMessage.OnVipLevelChange)]
    public void OnVipLevelChange(int id, object? msg) => UpdateVipIcon();

    /// <summary>
    /// Coins and diamonds lead to the same shop screen.
    /// </summary>
    public override void OnCoinClick() => OpenShop();

    public override void OnDiamonClick() => OpenShop();

    /// <summary>Opens the chips shop; the shop screen is built elsewhere, and a screen that fails to load is simply not shown.</summary>
    private static void OpenShop() => UIManager.Instance.OpenUI(UITypeDefine.GameChipChargeUI);

    public override void OnSetButtonClick() => UIManager.Instance.OpenUI(UITypeDefine.GameSetUI);

    public override void OnVipLevelClick() => UIManager.Instance.OpenUI(UITypeDefine.GameVipUI);

    /// <summary>
    /// A screen that assigns onClickBack with = replaces the handlers already there, while += keeps
    /// them; null is accepted and makes the click do nothing.
    /// </summary>
    public override void OnHomeButtonClick() => onClickBack?.Invoke();
}
