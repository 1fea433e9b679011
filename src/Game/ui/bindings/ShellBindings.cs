/*
 * Pairs each widget or dialog with both its construction and its bindings. In every class a static
 * Build creates the node tree and attaches the class itself as a component, while FindObjs looks
 * the same nodes up by slash-separated path and stores them in fields. Where there are controls to
 * listen to, InitUIEvent connects those fields to virtual handlers with empty bodies, which
 * derived classes override. FindObjs has to run before InitUIEvent, because the fields are null
 * until then. The node names in Build and the paths in FindObjs form one contract and must change
 * together.
 */
using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.UI;

/// <summary>The power gauge of a game's tool bar.</summary>
public class ToolsPowerUICtrl_Base : UIBindingBase
{
    public const string TemplatePath = "Prefabs/Widgets/ToolsPowerUI";

    /// <summary>
    /// These fields stay null until FindObjs has run, hence the nullable types; derived classes
    /// reach them as protected members.
    /// </summary>
    protected Slider? _charge;
    protected Slider? _cooling;
    protected RectTransform? _powerTip;
    protected Button? _addPowerButton;
    protected Label? _powerCountText;
    protected Image? _powerIcon;

    public override void FindObjs()
    {
        _charge = FindComponent<Slider>("Charge");
        _cooling = FindComponent<Slider>("Cooling");
        _powerTip = FindTransform("PowerTip");
        // Each path segment is one level of the tree from Build: PowerTip holds NoPower, which
        // holds AddPowerButton. Renaming or re-parenting any of the three nodes breaks this
        // lookup.
        _addPowerButton = FindComponent<Button>("PowerTip/NoPower/AddPowerButton");
        _powerCountText = FindComponent<Label>("PowerCount/PowerCountText");
        _powerIcon = FindComponent<Image>("PowerIcon");
    }

    public override void InitUIEvent()
    {
        // The handler is passed as a delegate on a virtual method, so an override in a derived
        // class is what gets called, with no need to bind again there.
        BindValue(_charge, OnChargeValueChanged);
        BindValue(_cooling, OnCoolingValueChanged);
        BindClick(_addPowerButton, OnAddPowerButtonClick);
    }

    /// <summary>
    /// Empty bodies let a derived class override just the events it cares about.
    /// </summary>
    public virtual void OnChargeValueChanged(float value) { }
    public virtual void OnCoolingValueChanged(float value) { }
    public virtual void OnAddPowerButtonClick() { }

    /// <summary>
    /// The attribute uses the same constant that callers can use to ask for this widget, so the
    /// path is written once.
    /// </summary>
    [UITemplate(TemplatePath)]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.Panel(parent, "ToolsPowerUI", new Vector2(260, 120));
        UIKit.Img(root, "PowerIcon", new Vector2(56, 56), new Vector2(-90, 10), sprite: ProceduralSprites.Star(64, Palette.Gold));
        // The two gauges share a horizontal position and are 16 high. Their offsets of 24 and -4
        // are 28 apart, which leaves a gap of 12 between them.
        UIKit.Slider(root, "Charge", new Vector2(150, 16), new Vector2(30, 24), Palette.Gold);
        UIKit.Slider(root, "Cooling", new Vector2(150, 16), new Vector2(30, -4), Palette.Diamond);
        var count = UIKit.Node(root, "PowerCount", new Vector2(80, 32), new Vector2(-90, -40));
        UIKit.Text(count, "PowerCountText", "0", 24, new Vector2(80, 32), bold: true);
        var tip = UIKit.Node(root, "PowerTip", new Vector2(240, 40), new Vector2(20, -40));
        var noPower = UIKit.Node(tip, "NoPower", new Vector2(240, 40));
        UIKit.Button(noPower, "AddPowerButton", "+", new Vector2(48, 36), new Vector2(80, 0), Palette.Positive);
        // Attached last, when every node that FindObjs names already exists.
        root.AddComponent<ToolsPowerUICtrl_Base>();
        return root;
    }
}

/// <summary>The two-offer discount dialog.</summary>
public class DiscountUICtrl_Base : UIBindingBase
{
    protected RectTransform? _content;
    protected Button? _close1;
    protected Button? _discount1Buy;
    /// <summary>
    /// The second offer starts inactive in Build, so this reference is what a derived class needs
    /// to reveal it.
    /// </summary>
    protected RectTransform? _discount2;
    protected Button? _close2;
    protected RectTransform? _buyButtons;

    public override void FindObjs()
    {
        _content = FindTransform("Content");
        _close1 = FindComponent<Button>("Content/Discount1/Close1");
        _discount1Buy = FindComponent<Button>("Content/Discount1/Discount1Buy");
        _discount2 = FindTransform("Content/Discount2");
        _close2 = FindComponent<Button>("Content/Discount2/Close2");
        _buyButtons = FindTransform("Content/Discount2/BuyButtons");
    }

    public override void InitUIEvent()
    {
        // Only the three fixed buttons are bound. Anything placed under BuyButtons needs its own
        // listener.
        BindClick(_close1, OnClose1Click);
        BindClick(_discount1Buy, OnDiscount1BuyClick);
        BindClick(_close2, OnClose2Click);
    }

    public virtual void OnClose1Click() { }
    public virtual void OnDiscount1BuyClick() { }
    public virtual void OnClose2Click() { }

    [UITemplate("Prefabs/UIPrefabs/DiscountUI")]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "DiscountUI");
        var content = UIKit.Node(root, "Content", new Vector2(720, 460));
        var d1 = UIKit.Panel(content, "Discount1", new Vector2(720, 460));
        UIKit.Text(d1, "Title", "Special offer", 44, new Vector2(600, 60), new Vector2(0, 170), Palette.Gold, true);
        UIKit.CloseButton(d1, "Close1", new Vector2(330, 200));
        UIKit.Button(d1, "Discount1Buy", "Buy", new Vector2(280, 84), new Vector2(0, -150), Palette.Positive);
        var d2 = UIKit.Panel(content, "Discount2", new Vector2(720, 460));
        // Both offers are 720 by 460 and sit at the same place in Content, so the second is hidden
        // at first to keep it from overlapping the first.
        d2.SetActive(false);
        UIKit.CloseButton(d2, "Close2", new Vector2(330, 200));
        // Created as an empty container; its buttons have to be added at run time.
        UIKit.Node(d2, "BuyButtons", new Vector2(640, 300), new Vector2(0, -40));
        root.AddComponent<DiscountUICtrl_Base>();
        return root;
    }
}

/// <summary>The theme picker.</summary>
public class GameThemeUICtrl_Base : UIBindingBase
{
    protected RectTransform? _content;
    protected RectTransform? _themeItemList;
    /// <summary>
    /// The sample row that ThemeItem_IC describes. Its path appears both in the ItemTemplate
    /// attribute and in FindObjs, and its last node is named in Build, so a rename touches all
    /// three.
    /// </summary>
    protected RectTransform? _themeItem;
    protected Button? _closeButton;

    /// <summary>One theme row.</summary>
    [ItemTemplate("Content/ThemeSelect/Viewport/ThemeItemList/ThemeItem")]
    public class ThemeItem_IC : UIItemBindingBase
    {
        public RectTransform? selectLight;
        public Image? icon;
        public Label? themeName;
        public RectTransform? selected;
        public Button? activate;
        public Button? buyButton;
        public Label? buyCostCount;

        /// <summary>
        /// A row binds itself on construction, with paths relative to the row rather than the
        /// dialog root. Each row therefore needs its own instance, and the row's children must
        /// exist before it is created.
        /// </summary>
        public ThemeItem_IC(RectTransform self) : base(self)
        {
            selectLight = FindTransform("SelectLight");
            icon = FindComponent<Image>("Icon");
            themeName = FindComponent<Label>("ThemeName");
            selected = FindTransform("Selected");
            activate = FindComponent<Button>("Activate");
            buyButton = FindComponent<Button>("BuyButton");
            // The price label sits inside the buy button, so hiding the button hides the price
            // too.
            buyCostCount = FindComponent<Label>("BuyButton/BuyCostCount");
        }
    }

    public override void FindObjs()
    {
        _content = FindTransform("Content");
        _themeItemList = FindTransform("Content/ThemeSelect/Viewport/ThemeItemList");
        _themeItem = FindTransform("Content/ThemeSelect/Viewport/ThemeItemList/ThemeItem");
        _closeButton = FindComponent<Button>("Content/CloseButton");
    }

    public override void InitUIEvent() => BindClick(_closeButton, OnCloseButtonClick);

    public virtual void OnCloseButtonClick() { }

    [UITemplate("Prefabs/UIPrefabs/GameThemeUI")]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "GameThemeUI");
        var content = UIKit.DialogContent(root, new Vector2(900, 560));
        UIKit.Text(content, "Title", "Themes", 44, new Vector2(600, 60), new Vector2(0, 230), Palette.Gold, true);
        // The last two names become the middle segments of the row's path, Viewport and
        // ThemeItemList. Vertical scrolling is turned off because the rows run sideways.
        var scroll = UIKit.ScrollView(content, "ThemeSelect", new Vector2(840, 420), new Vector2(0, -40), "Viewport", "ThemeItemList", vertical: false);
        var item = UIKit.Panel(scroll.Content!.GameObject, "ThemeItem", new Vector2(240, 380));
        // Places the row against the top-left corner of the list, 16 in and 8 down. With a height
        // of 380 it ends at 388, inside the 420 of the scroll view.
        item.Transform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -8), new Vector2(240, 380));
        // At 250 by 390 the highlight is 10 larger than the 240 by 380 row each way, so a rim of 5
        // shows on every side. It starts hidden.
        UIKit.Img(item, "SelectLight", new Vector2(250, 390), color: Palette.Gold.WithAlpha(0.4f)).GameObject.SetActive(false);
        UIKit.Img(item, "Icon", new Vector2(200, 200), new Vector2(0, 60), Palette.Violet);
        UIKit.Text(item, "ThemeName", "Theme", 24, new Vector2(220, 36), new Vector2(0, -70));
        // Selected, Activate and BuyButton share the same position. Only Activate starts visible,
        // so code that changes a row's state should show one and hide the other two.
        UIKit.Text(item, "Selected", "In use", 20, new Vector2(220, 30), new Vector2(0, -140), Palette.Positive).GameObject.SetActive(false);
        UIKit.Button(item, "Activate", "Use", new Vector2(180, 56), new Vector2(0, -140), Palette.Positive);
        var buy = UIKit.Button(item, "BuyButton", null, new Vector2(180, 56), new Vector2(0, -140));
        UIKit.Text(buy.GameObject, "BuyCostCount", "0", 24, new Vector2(160, 40), color: Palette.TextDark, bold: true);
        buy.GameObject.SetActive(false);
        UIKit.CloseButton(content, "CloseButton", new Vector2(425, 255));
        root.AddComponent<GameThemeUICtrl_Base>();
        return root;
    }
}

/// <summary>A scrolling list of ticket planes.</summary>
public class GameContentCtrl_Base : UIBindingBase
{
    public const string TemplatePath = "Prefabs/Widgets/GameContent";

    protected ScrollRect? _planeScrollRect;
    protected RectTransform? _planeContaner;
    /// <summary>
    /// The sample plane, inactive from Build on; a copy made from it has to be activated if it
    /// inherits that state.
    /// </summary>
    protected RectTransform? _planePrefab;

    public override void FindObjs()
    {
        _planeScrollRect = FindComponent<ScrollRect>("PlaneScrollRect");
        _planeContaner = FindTransform("PlaneScrollRect/View/PlaneContaner");
        _planePrefab = FindTransform("PlaneScrollRect/View/PlaneContaner/PlanePrefab");
    }

    public override void InitUIEvent() => BindValue(_planeScrollRect, OnPlaneScrollRectValueChanged);

    /// <summary>
    /// A scroll rect reports two numbers, one per axis, unlike the single value of a slider.
    /// </summary>
    public virtual void OnPlaneScrollRectValueChanged(float x, float y) { }

    [UITemplate(TemplatePath)]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.Node(parent, "GameContent", new Vector2(1000, 520));
        var scroll = UIKit.ScrollView(root, "PlaneScrollRect", new Vector2(1000, 520), null, "View", "PlaneContaner");
        var plane = UIKit.Panel(scroll.Content!.GameObject, "PlanePrefab", new Vector2(960, 200));
        // Centres the plane at the top of the container, 8 down. Its width of 960 in a view of
        // 1000 leaves 20 on each side.
        plane.Transform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(960, 200));
        plane.SetActive(false);
        root.AddComponent<GameContentCtrl_Base>();
        return root;
    }
}

/// <summary>A bonus-pool figure with its diamonds and time.</summary>
public class BounsPooLUICtrl_Base : UIBindingBase
{
    public const string TemplatePath = "Prefabs/Widgets/BounsPooLUI";

    protected Label? _coinReward;
    protected RectTransform? _diamondList;
    protected Label? _timeText;

    public override void FindObjs()
    {
        _coinReward = FindComponent<Label>("CoinReward");
        // Built as an empty node, so the diamonds must be added by whoever fills the widget. This
        // class has no controls to listen to and so doesn't override InitUIEvent.
        _diamondList = FindTransform("DiamondList");
        _timeText = FindComponent<Label>("TimeText");
    }

    [UITemplate(TemplatePath)]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.Panel(parent, "BounsPooLUI", new Vector2(360, 160));
        // The texts here, "0" and "00:00", are only starting values; nothing in this class updates
        // them.
        UIKit.Text(root, "CoinReward", "0", 30, new Vector2(320, 44), new Vector2(0, 40), Palette.Gold, true);
        UIKit.Node(root, "DiamondList", new Vector2(320, 40), new Vector2(0, -8));
        UIKit.Text(root, "TimeText", "00:00", 20, new Vector2(320, 30), new Vector2(0, -54));
        root.AddComponent<BounsPooLUICtrl_Base>();
        return root;
    }
}

/// <summary>A level-up notice with its reward.</summary>
public class PlayerUpLevelCtrl_Base : UIBindingBase
{
    public const string TemplatePath = "Prefabs/Widgets/PlayerUpLevel";

    protected RectTransform? _content;
    protected Label? _playerLevel;
    protected Label? _rewardCount;
    protected Button? _okButton;

    public override void FindObjs()
    {
        _content = FindTransform("Content");
        // The level, reward and button are all looked up beneath Content, so the node that
        // DialogContent creates must carry that name.
        _playerLevel = FindComponent<Label>("Content/PlayerLevel");
        _rewardCount = FindComponent<Label>("Content/RewardCount");
        _okButton = FindComponent<Button>("Content/OkButton");
    }

    public override void InitUIEvent() => BindClick(_okButton, OnOkButtonClick);

    public virtual void OnOkButtonClick() { }

    [UITemplate(TemplatePath)]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "PlayerUpLevel");
        var content = UIKit.DialogContent(root, new Vector2(600, 400));
        // Starts at "1" with a reward of "0"; a derived class must write the real figures through
        // the two label fields.
        UIKit.Text(content, "PlayerLevel", "1", 44, new Vector2(400, 60), new Vector2(0, 100), Palette.Gold, true);
        UIKit.Text(content, "RewardCount", "0", 30, new Vector2(400, 44), new Vector2(0, 10), bold: true);
        UIKit.Button(content, "OkButton", "OK", new Vector2(240, 76), new Vector2(0, -120), Palette.Positive);
        root.AddComponent<PlayerUpLevelCtrl_Base>();
        return root;
    }
}

/// <summary>The scratch-card VIP progress dialog.</summary>
public class LotteryVipUICtrl_Base : UIBindingBase
{
    public const string TemplatePath = "Prefabs/Lottery/LotteryVipUI";

    protected RectTransform? _content;
    protected Button? _close;
    protected Image? _nowLevelIcon;
    protected Image? _nextLevelIcon;
    protected Slider? _levelProgress;
    protected Label? _progressText;

    public override void FindObjs()
    {
        _content = FindTransform("Content");
        _close = FindComponent<Button>("Content/Close");
        _nowLevelIcon = FindComponent<Image>("Content/NowLevel/NowLevelIcon");
        _nextLevelIcon = FindComponent<Image>("Content/NextLevel/NextLevelIcon");
        // No value handler is bound to this slider: the class treats it as a display, and only the
        // close button raises an event.
        _levelProgress = FindComponent<Slider>("Content/LevelProgress");
        // The text is a child of the slider, so it moves and hides with the bar. Setting the
        // slider doesn't change the text here; a derived class has to update both together.
        _progressText = FindComponent<Label>("Content/LevelProgress/ProgressText");
    }

    public override void InitUIEvent() => BindClick(_close, OnCloseClick);

    public virtual void OnCloseClick() { }

    [UITemplate(TemplatePath)]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "LotteryVipUI");
        var content = UIKit.DialogContent(root, new Vector2(640, 400));
        UIKit.CloseButton(content, "Close", new Vector2(300, 180));
        // The two level nodes sit at -200 and 200 and are 120 wide, which leaves 280 free between
        // them.
        var now = UIKit.Node(content, "NowLevel", new Vector2(120, 120), new Vector2(-200, 40));
        UIKit.Img(now, "NowLevelIcon", new Vector2(96, 96), color: Palette.Gold);
        var next = UIKit.Node(content, "NextLevel", new Vector2(120, 120), new Vector2(200, 40));
        UIKit.Img(next, "NextLevelIcon", new Vector2(96, 96), color: Palette.Diamond);
        var progress = UIKit.Slider(content, "LevelProgress", new Vector2(460, 28), new Vector2(0, -90), Palette.Gold);
        UIKit.Text(progress.GameObject, "ProgressText", "0/0", 20, new Vector2(460, 28));
        root.AddComponent<LotteryVipUICtrl_Base>();
        return root;
    }
}
