/*
 * Binds five older 75-ball screens to node hierarchies that are built in code. Each screen class
 * pairs a Build method, which creates the named nodes, with FindObjs, which looks the same nodes
 * up by path; the nested item classes do this for a sub-tree. The names are the contract between
 * the two sides, so a rename has to be made in both, odd spellings included. FindObjs has to run
 * before InitUIEvent, because the latter hands the found buttons to BindClick. Click handlers are
 * empty virtual methods, and a derived class gives them their behaviour.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Legacy;

/// <summary>Reading and notice layer of the older 75-ball play screen: count-in, extra time, rocket and pool tips.</summary>
public class BingoGameMainReadingUICtrl_Base : UIBindingBase
{
    /// <summary>
    /// The same constant feeds the UITemplate attribute on Build, so the path that opens the screen
    /// and the path its builder is registered under cannot drift apart.
    /// </summary>
    public const string TemplatePath = "Prefabs/Vestrel/BingoGameMainReadingUI";

    /// <summary>
    /// These fields stay null until FindObjs has run. The count-in nodes are kept as transforms
    /// although Build creates them as labels, so changing their text means fetching the Label
    /// component first.
    /// </summary>
    protected RectTransform? numberShow;
    protected RectTransform? read123;
    protected RectTransform? readGo;
    protected RectTransform? buyTime;
    protected RectTransform? gameOverTip;
    protected RectTransform? bounsPoolTip;
    protected RectTransform? buyRocket;
    /// <summary>
    /// This shelf is inactive, and rocketFly below is one of its children: the rocket cannot become
    /// visible in place while its parent is off.
    /// </summary>
    protected RectTransform? prefabs;
    protected RectTransform? rocketFly;
    protected RectTransform? tempObjs;

    /// <summary>The offer of extra time.</summary>
    [ItemTemplate("BuyTime")]
    public class BuyTime_IC : UIItemBindingBase
    {
        public RectTransform? content;
        public Button? buy10Btn;
        public Button? buy20Btn;
        public Button? closeBtn;
        public Label? coinCountText;
        public Button? rocketButton;

        /// <summary>
        /// The lookups run at once in the constructor, relative to self, so the sub-tree must
        /// already be complete and self must be the BuyTime node itself, not the screen root.
        /// </summary>
        public BuyTime_IC(RectTransform self) : base(self)
        {
            content = FindTransform("Content");
            buy10Btn = FindComponent<Button>("Content/Buy10Btn");
            buy20Btn = FindComponent<Button>("Content/Buy20Btn");
            closeBtn = FindComponent<Button>("Content/CloseBtn");
            coinCountText = FindComponent<Label>("Content/CoinCount/CoinCountText");
            // The rocket button is a sibling of Content, not a child, so hiding or moving Content
            // alone leaves it where it is.
            rocketButton = FindComponent<Button>("RocketButton");
        }
    }

    /// <summary>The bonus-pool notice.</summary>
    [ItemTemplate("BounsPoolTip")]
    public class BounsPoolTip_IC : UIItemBindingBase
    {
        public RectTransform? content;
        public Button? startNow;

        /// <summary>
        /// The notice has no close button: StartNow is the one control it offers.
        /// </summary>
        public BounsPoolTip_IC(RectTransform self) : base(self)
        {
            content = FindTransform("Content");
            startNow = FindComponent<Button>("Content/StartNow");
        }
    }

    /// <summary>The rocket offer.</summary>
    [ItemTemplate("BuyRocket")]
    public class BuyRocket_IC : UIItemBindingBase
    {
        public RectTransform? content;
        public Button? buy;
        public Button? noBuy;
        public Button? close;

        /// <summary>
        /// This item's holder is spelled "content" in lower case, unlike the "Content" of the other
        /// items. Build uses the same spelling, and both have to change together.
        /// </summary>
        public BuyRocket_IC(RectTransform self) : base(self)
        {
            content = FindTransform("content");
            buy = FindComponent<Button>("content/Buy");
            noBuy = FindComponent<Button>("content/NoBuy");
            close = FindComponent<Button>("content/Close");
        }
    }

    /// <summary>
    /// Paths start at the screen's root. The buttons inside the three offers are not collected
    /// here; BuyTime_IC, BounsPoolTip_IC and BuyRocket_IC find them from the transforms stored
    /// here.
    /// </summary>
    public override void FindObjs()
    {
        numberShow = FindTransform("NumberShow");
        read123 = FindTransform("Read123");
        readGo = FindTransform("ReadGo");
        buyTime = FindTransform("BuyTime");
        gameOverTip = FindTransform("GameOverTip");
        bounsPoolTip = FindTransform("BounsPoolTip");
        buyRocket = FindTransform("BuyRocket");
        prefabs = FindTransform("Prefabs");
        // The path runs through the shelf, so moving RocketFly out of Prefabs in Build would break
        // this lookup.
        rocketFly = FindTransform("Prefabs/RocketFly");
        tempObjs = FindTransform("TempObjs");
    }

    /// <summary>
    /// Nothing is bound at screen level because all the buttons belong to the offers, and whoever
    /// wraps those in their item classes has to attach the clicks.
    /// </summary>
    public override void InitUIEvent() { }

    /// <summary>
    /// Creates the tree in its resting state: the count-in labels, offers and game-over text are
    /// inactive, while NumberShow is active but has an empty text. The binding component is added
    /// last, when the nodes it looks up exist.
    /// </summary>
    [UITemplate(TemplatePath)]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "BingoGameMainReadingUI", dim: false);
        UIKit.Text(root, "NumberShow", "", 96, new Vector2(300, 120), new Vector2(0, 120), Palette.Gold, true);
        UIKit.Text(root, "Read123", "3", 160, new Vector2(300, 200), null, Palette.Gold, true).GameObject.SetActive(false);
        UIKit.Text(root, "ReadGo", "GO!", 160, new Vector2(400, 200), null, Palette.Positive, true).GameObject.SetActive(false);

        var buyTime = UIKit.Node(root, "BuyTime", new Vector2(720, 480));
        // DialogContent is given no node name; the "Content/..." paths in BuyTime_IC rely on it
        // naming its node "Content".
        var btContent = UIKit.DialogContent(buyTime, new Vector2(640, 400));
        UIKit.Text(btContent, "Title", "More time?", 40, new Vector2(560, 60), new Vector2(0, 140), Palette.Gold, true);
        UIKit.Button(btContent, "Buy10Btn", "+10 s", new Vector2(220, 80), new Vector2(-130, -20), Palette.Positive);
        UIKit.Button(btContent, "Buy20Btn", "+20 s", new Vector2(220, 80), new Vector2(130, -20), Palette.Positive);
        // The close button sits 25 units in from the panel's top right corner: 320 - 295 and 200 -
        // 175. The rocket offer and the shop keep the same inset, so resizing a panel means moving
        // its button.
        UIKit.CloseButton(btContent, "CloseBtn", new Vector2(295, 175));
        var coinCount = UIKit.Node(btContent, "CoinCount", new Vector2(300, 44), new Vector2(0, -130));
        UIKit.Text(coinCount, "CoinCountText", "0", 28, new Vector2(300, 44), bold: true);
        // Centred at -220 and 70 high, the button spans -255 to -185 and so straddles the lower
        // edge of the 400-high content, which ends at -200.
        UIKit.Button(buyTime, "RocketButton", "Rocket", new Vector2(200, 70), new Vector2(0, -220), Palette.Violet);
        // The whole group is switched off at its top node, so one SetActive on BuyTime shows the
        // dialog and the rocket button together.
        buyTime.SetActive(false);

        UIKit.Text(root, "GameOverTip", "Game over", 72, new Vector2(600, 120), null, Palette.Negative, true).GameObject.SetActive(false);

        var pool = UIKit.Node(root, "BounsPoolTip", new Vector2(640, 360));
        var poolContent = UIKit.Panel(pool, "Content", new Vector2(600, 320));
        UIKit.Text(poolContent, "Title", "Bonus pool", 40, new Vector2(520, 60), new Vector2(0, 110), Palette.Gold, true);
        UIKit.Button(poolContent, "StartNow", "Start now", new Vector2(260, 80), new Vector2(0, -90), Palette.Positive);
        pool.SetActive(false);

        var rocket = UIKit.Node(root, "BuyRocket", new Vector2(640, 400));
        // The lower-case name is what the paths in BuyRocket_IC expect.
        var rocketContent = UIKit.Panel(rocket, "content", new Vector2(600, 360));
        UIKit.Text(rocketContent, "Title", "Buy a rocket?", 40, new Vector2(520, 60), new Vector2(0, 130), Palette.Gold, true);
        UIKit.Button(rocketContent, "Buy", "Buy", new Vector2(200, 76), new Vector2(-120, -100), Palette.Positive);
        UIKit.Button(rocketContent, "NoBuy", "No", new Vector2(200, 76), new Vector2(120, -100), Palette.Disabled);
        UIKit.CloseButton(rocketContent, "Close", new Vector2(275, 155));
        rocket.SetActive(false);

        var prefabs = UIKit.Node(root, "Prefabs");
        // RocketFly is inactive in its own right as well as through the shelf, so activating
        // Prefabs alone does not show it.
        UIKit.Img(prefabs, "RocketFly", new Vector2(64, 64), sprite: ProceduralSprites.Star(64, Palette.Gold)).GameObject.SetActive(false);
        prefabs.SetActive(false);
        // An empty layer stretched over the whole screen, found again as tempObjs; it has no size
        // of its own and follows its parent.
        UIKit.Node(root, "TempObjs").Transform.Stretch();
        root.AddComponent<BingoGameMainReadingUICtrl_Base>();
        return root;
    }
}

/// <summary>Tool bar of the older 75-ball play screen: ball rail, card pages, timer and next-ball buttons.</summary>
public class BingoGameMainToolsUICtrl_Base : UIBindingBase
{
    /// <summary>
    /// Shared by the UITemplate attribute on Build, which has to see a compile-time constant.
    /// </summary>
    public const string TemplatePath = "Prefabs/Vestrel/BingoGameMainToolsUI";

    /// <summary>
    /// Filled by FindObjs and null before that. The rail, the page switch and the shelf are kept as
    /// bare transforms, to be passed to BallContaner_IC, ChangeCard_IC and Prefabs_IC for their
    /// inner parts.
    /// </summary>
    protected RectTransform? ballContaner;
    protected RectTransform? changeCard;
    protected Button? menuButton;
    protected RectTransform? gameTime;
    protected Label? gameTimeText;
    protected Button? nextBallButtonLeft;
    protected Button? nextBallButtonRight;
    protected RectTransform? prefabs;
    protected RectTransform? tempContaner;

    /// <summary>The rail the called balls run along.</summary>
    [ItemTemplate("BallContaner")]
    public class BallContaner_IC : UIItemBindingBase
    {
        public RectTransform? ballShowPos;
        public RectTransform? ballDestroyPos;

        /// <summary>
        /// Both nodes are empty markers with no picture; what matters is their position on the
        /// rail, which the code moving the balls can read.
        /// </summary>
        public BallContaner_IC(RectTransform self) : base(self)
        {
            ballShowPos = FindTransform("BallShowPos");
            ballDestroyPos = FindTransform("BallDestroyPos");
        }
    }

    /// <summary>The card page switch.</summary>
    [ItemTemplate("ChangeCard")]
    public class ChangeCard_IC : UIItemBindingBase
    {
        public RectTransform? pageList;
        public Slider? changeCardSlider;

        /// <summary>
        /// Expects the ChangeCard node as self, since both names are looked up relative to it. The
        /// slider gets no listener here or in the screen's InitUIEvent.
        /// </summary>
        public ChangeCard_IC(RectTransform self) : base(self)
        {
            pageList = FindTransform("PageList");
            changeCardSlider = FindComponent<Slider>("ChangeCardSlider");
        }
    }

    /// <summary>The tool bar's prefab shelf.</summary>
    [ItemTemplate("Prefabs")]
    public class Prefabs_IC : UIItemBindingBase
    {
        public RectTransform? ballprefabs;
        public RectTransform? typeIcon;
        public RectTransform? selecedStartPos;
        public RectTransform? addTimeEffct;
        public RectTransform? reduceTimeEffect;

        /// <summary>
        /// Takes the Prefabs node as self. Lookups have to reach nodes below an inactive parent,
        /// since Build switches the shelf off before the binding is added.
        /// </summary>
        public Prefabs_IC(RectTransform self) : base(self)
        {
            ballprefabs = FindTransform("Ballprefabs");
            typeIcon = FindTransform("TypeIcon");
            selecedStartPos = FindTransform("SelecedStartPos");
            addTimeEffct = FindTransform("AddTimeEffct");
            reduceTimeEffect = FindTransform("ReduceTimeEffect");
        }
    }

    /// <summary>
    /// The timer and next-ball buttons are nested one level down, so their paths include the
    /// group's name. GameTime is stored twice over, as the panel's transform and as its label.
    /// </summary>
    public override void FindObjs()
    {
        ballContaner = FindTransform("BallContaner");
        changeCard = FindTransform("ChangeCard");
        menuButton = FindComponent<Button>("MenuButton");
        gameTime = FindTransform("GameTime");
        gameTimeText = FindComponent<Label>("GameTime/GameTimeText");
        nextBallButtonLeft = FindComponent<Button>("NextBall/NextBallButtonLeft");
        nextBallButtonRight = FindComponent<Button>("NextBall/NextBallButtonRight");
        prefabs = FindTransform("Prefabs");
        tempContaner = FindTransform("TempContaner");
    }

    /// <summary>
    /// The handlers are virtual, so the delegates passed here run a derived class's override.
    /// Calling this before FindObjs would pass null buttons.
    /// </summary>
    public override void InitUIEvent()
    {
        BindClick(menuButton, OnMenuButtonClick);
        BindClick(nextBallButtonLeft, OnNextBallButtonLeftClick);
        BindClick(nextBallButtonRight, OnNextBallButtonRightClick);
    }

    /// <summary>
    /// Empty by default: a click has no effect until a derived class overrides the handler. Left
    /// and right have separate handlers, so a screen that treats both alike must override both.
    /// </summary>
    public virtual void OnMenuButtonClick() { }
    public virtual void OnNextBallButtonLeftClick() { }
    public virtual void OnNextBallButtonRightClick() { }

    [UITemplate(TemplatePath)]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "BingoGameMainToolsUI", dim: false);
        // The 900-wide rail ends at ±450. The show marker at 400 is 50 inside the right end, the
        // destroy marker at -460 is 10 beyond the left end, so a ball travelling between them
        // leaves the rail before it reaches its last point.
        var rail = UIKit.Panel(root, "BallContaner", new Vector2(900, 110), new Vector2(0, 300));
        UIKit.Node(rail, "BallShowPos", new Vector2(90, 90), new Vector2(400, 0));
        UIKit.Node(rail, "BallDestroyPos", new Vector2(90, 90), new Vector2(-460, 0));
        // Page marks and slider share the 60-high strip: the marks span 5 to 35 and the slider -22
        // to -6, so they do not overlap.
        var change = UIKit.Node(root, "ChangeCard", new Vector2(400, 60), new Vector2(0, -320));
        UIKit.Node(change, "PageList", new Vector2(400, 30), new Vector2(0, 20));
        UIKit.Slider(change, "ChangeCardSlider", new Vector2(360, 16), new Vector2(0, -14), Palette.Gold);
        UIKit.Button(root, "MenuButton", "\u2261", new Vector2(80, 80), new Vector2(-560, 300), Palette.Violet);
        // At x 560 and 160 wide the timer starts at 480, which is 30 clear of the rail's right end
        // at 450. A wider rail would run into it.
        var time = UIKit.Panel(root, "GameTime", new Vector2(160, 70), new Vector2(560, 300));
        UIKit.Text(time, "GameTimeText", "00:00", 32, new Vector2(150, 60), bold: true);
        // The group is 1200 wide so that the two 160-wide buttons, centred at ±520, end exactly at
        // its edges of ±600, one at each side of the cards.
        var next = UIKit.Node(root, "NextBall", new Vector2(1200, 100), new Vector2(0, -240));
        UIKit.Button(next, "NextBallButtonLeft", "Next", new Vector2(160, 80), new Vector2(-520, 0), Palette.Positive);
        UIKit.Button(next, "NextBallButtonRight", "Next", new Vector2(160, 80), new Vector2(520, 0), Palette.Positive);
        // Unlike RocketFly on the reading screen, the items here are active themselves and hidden
        // just by their parent, so switching the shelf on would show all that can be drawn at
        // once.
        var prefabs = UIKit.Node(root, "Prefabs");
        UIKit.Img(prefabs, "Ballprefabs", new Vector2(84, 84), sprite: ProceduralSprites.Circle(84, "Ball"), color: Palette.Gold);
        UIKit.Img(prefabs, "TypeIcon", new Vector2(40, 40), color: Palette.Violet);
        UIKit.Node(prefabs, "SelecedStartPos", new Vector2(10, 10));
        UIKit.Text(prefabs, "AddTimeEffct", "+10", 36, new Vector2(120, 50), null, Palette.Positive, true);
        UIKit.Text(prefabs, "ReduceTimeEffect", "-10", 36, new Vector2(120, 50), null, Palette.Negative, true);
        prefabs.SetActive(false);
        UIKit.Node(root, "TempContaner").Transform.Stretch();
        // Added after the whole tree, so the binding finds its nodes whenever its lookups run.
        root.AddComponent<BingoGameMainToolsUICtrl_Base>();
        return root;
    }
}

/// <summary>The older shop: three tiers of goods.</summary>
public class BingoShopUICtrl_Base : UIBindingBase
{
    /// <summary>
    /// Used by the attribute on Build as well, which ties the shop's address to its builder.
    /// </summary>
    public const string TemplatePath = "Prefabs/Vestrel/BingoShopUI";

    /// <summary>
    /// The three tiers are stored as transforms; their counts and buy buttons come from wrapping
    /// each one in a GoodItem_IC.
    /// </summary>
    protected RectTransform? content;
    protected Button? closeButton;
    protected RectTransform? goodsList;
    protected RectTransform? basic;
    protected RectTransform? rare;
    protected RectTransform? epic;

    /// <summary>One goods tier with its two buys.</summary>
    [ItemTemplate("Content/GoodsList/Basic")]
    public class GoodItem_IC : UIItemBindingBase
    {
        /// <summary>
        /// Kept as a transform although Build puts a label there, so showing a count takes a Label
        /// lookup on it.
        /// </summary>
        public RectTransform? countText;
        public Button? buy1;
        public Button? buy2;

        /// <summary>
        /// The template path names the Basic tier, but the paths used here are relative and Build
        /// gives all three tiers the same children, so the class can wrap Rare and Epic too.
        /// </summary>
        public GoodItem_IC(RectTransform self) : base(self)
        {
            countText = FindTransform("CountText");
            buy1 = FindComponent<Button>("BuyButton/Buy1");
            buy2 = FindComponent<Button>("BuyButton/Buy2");
        }
    }

    /// <summary>
    /// The tier paths have to match the strings in Build's tiers array, from which the nodes take
    /// their names.
    /// </summary>
    public override void FindObjs()
    {
        content = FindTransform("Content");
        closeButton = FindComponent<Button>("Content/CloseButton");
        goodsList = FindTransform("Content/GoodsList");
        basic = FindTransform("Content/GoodsList/Basic");
        rare = FindTransform("Content/GoodsList/Rare");
        epic = FindTransform("Content/GoodsList/Epic");
    }

    /// <summary>
    /// Just the close button is bound at screen level. The six buy buttons are reached through
    /// GoodItem_IC and need their listeners from there.
    /// </summary>
    public override void InitUIEvent() => BindClick(closeButton, OnCloseButtonClick);

    public virtual void OnCloseButtonClick() { }

    [UITemplate(TemplatePath)]
    private static GameObject Build(GameObject parent)
    {
        // The dim argument is left to the helper's default here, whereas the play-screen layers
        // pass false because they lie over a running game view.
        var root = UIKit.ScreenRoot(parent, "BingoShopUI");
        var content = UIKit.DialogContent(root, new Vector2(960, 560));
        UIKit.Text(content, "Title", "Shop", 44, new Vector2(600, 60), new Vector2(0, 230), Palette.Gold, true);
        UIKit.CloseButton(content, "CloseButton", new Vector2(455, 255));
        var list = UIKit.Node(content, "GoodsList", new Vector2(900, 440), new Vector2(0, -40));
        // Each string serves as node name and visible title at once. Changing one to reword the
        // title also breaks the matching path in FindObjs.
        string[] tiers = ["Basic", "Rare", "Epic"];
        for (int i = 0; i < tiers.Length; i++)
        {
            // The columns are centred on the middle one: (i - 1) × 300 gives -300, 0 and 300. At
            // 280 wide they stand 20 apart and end at ±440 inside the 900-wide list, so a fourth
            // tier needs new spacing and a new offset.
            var item = UIKit.Panel(list, tiers[i], new Vector2(280, 420), new Vector2((i - 1) * 300, 0));
            UIKit.Text(item, "Name", tiers[i], 30, new Vector2(260, 44), new Vector2(0, 170), Palette.Gold, true);
            UIKit.Text(item, "CountText", "x1", 36, new Vector2(260, 50), new Vector2(0, 40), bold: true);
            // The two buttons are 60 high and centred at ±36, which leaves 12 between them. The
            // extra BuyButton level is part of the lookup path in GoodItem_IC.
            var buttons = UIKit.Node(item, "BuyButton", new Vector2(260, 150), new Vector2(0, -120));
            UIKit.Button(buttons, "Buy1", "Buy", new Vector2(220, 60), new Vector2(0, 36), Palette.Positive);
            UIKit.Button(buttons, "Buy2", "Buy", new Vector2(220, 60), new Vector2(0, -36), Palette.Diamond);
        }
        root.AddComponent<BingoShopUICtrl_Base>();
        return root;
    }
}

/// <summary>The older round summary: the rewards, the puzzle progress and the way on.</summary>
public class BingoSummaryUICtrl_Base : UIBindingBase
{
    /// <summary>
    /// One constant serves both the callers that open the summary and the attribute that marks its
    /// builder.
    /// </summary>
    public const string TemplatePath = "Prefabs/Vestrel/BingoSummaryUI";

    protected Image? bigBackground;
    protected RectTransform? content;
    protected Label? bingoCountText;
    protected RectTransform? rewardItems;
    /// <summary>
    /// The five rewards follow one pattern: the group's transform for showing or hiding it whole,
    /// its icon's transform and its count label. A new reward needs these fields, their paths and a
    /// row in Build's table.
    /// </summary>
    protected RectTransform? coinReward;
    protected RectTransform? coinIcon;
    protected Label? coinCount;
    protected RectTransform? diamonReward;
    protected RectTransform? diamonIcon;
    protected Label? diamonCount;
    protected RectTransform? xpRewards;
    protected RectTransform? xpIcon;
    protected Label? xpCount;
    protected RectTransform? puzzleRewards;
    protected RectTransform? puzzleIcon;
    protected Label? puzzleCount;
    protected RectTransform? boxRewards;
    protected RectTransform? boxIcon;
    protected Label? boxCount;
    protected RectTransform? puzzle;
    protected Button? continueBotton;
    protected Button? lobbyButton;
    protected RectTransform? openBoxAni;

    /// <summary>The puzzle progress.</summary>
    [ItemTemplate("Content/Puzzle")]
    public class Puzzle_IC : UIItemBindingBase
    {
        public Image? levelBackground;
        public RectTransform? puzzleContent;
        public Label? progressText;
        public RectTransform? rewards;

        /// <summary>
        /// Expects the Content/Puzzle node as self. Picture, progress and rewards lie in separate
        /// groups below it, so each path starts with its group's name except for Rewards itself.
        /// </summary>
        public Puzzle_IC(RectTransform self) : base(self)
        {
            levelBackground = FindComponent<Image>("PuzzleObj/LevelBackground");
            puzzleContent = FindTransform("PuzzleObj/PuzzleContent");
            progressText = FindComponent<Label>("Progress/ProgressText");
            rewards = FindTransform("Rewards");
        }
    }

    /// <summary>One reward of the puzzle.</summary>
    [ItemTemplate("Content/Puzzle/Rewards/Reward")]
    public class Reward_IC : UIItemBindingBase
    {
        public Image? icon;
        public Label? count;

        /// <summary>
        /// Works on any node with an Icon and a Count child, so further entries shaped like the
        /// Reward that Build creates can be wrapped in the same way.
        /// </summary>
        public Reward_IC(RectTransform self) : base(self)
        {
            icon = FindComponent<Image>("Icon");
            count = FindComponent<Label>("Count");
        }
    }

    /// <summary>
    /// The reward paths are made of the names in Build's rewards table, and a typing difference
    /// between the two would leave a field without its node. The puzzle's inner parts are left to
    /// Puzzle_IC.
    /// </summary>
    public override void FindObjs()
    {
        bigBackground = FindComponent<Image>("BigBackground");
        content = FindTransform("Content");
        bingoCountText = FindComponent<Label>("Content/HasBingoTitle/BingoCountText");
        rewardItems = FindTransform("Content/RewardItems");
        coinReward = FindTransform("Content/RewardItems/CoinReward");
        coinIcon = FindTransform("Content/RewardItems/CoinReward/CoinIcon");
        coinCount = FindComponent<Label>("Content/RewardItems/CoinReward/CoinCount");
        diamonReward = FindTransform("Content/RewardItems/DiamonReward");
        diamonIcon = FindTransform("Content/RewardItems/DiamonReward/DiamonIcon");
        diamonCount = FindComponent<Label>("Content/RewardItems/DiamonReward/DiamonCount");
        xpRewards = FindTransform("Content/RewardItems/XpRewards");
        xpIcon = FindTransform("Content/RewardItems/XpRewards/XpIcon");
        xpCount = FindComponent<Label>("Content/RewardItems/XpRewards/XpCount");
        puzzleRewards = FindTransform("Content/RewardItems/PuzzleRewards");
        puzzleIcon = FindTransform("Content/RewardItems/PuzzleRewards/PuzzleIcon");
        puzzleCount = FindComponent<Label>("Content/RewardItems/PuzzleRewards/PuzzleCount");
        boxRewards = FindTransform("Content/RewardItems/BoxRewards");
        boxIcon = FindTransform("Content/RewardItems/BoxRewards/BoxIcon");
        boxCount = FindComponent<Label>("Content/RewardItems/BoxRewards/BoxCount");
        puzzle = FindTransform("Content/Puzzle");
        continueBotton = FindComponent<Button>("Content/Buttons/ContinueBotton");
        lobbyButton = FindComponent<Button>("Content/Buttons/LobbyButton");
        openBoxAni = FindTransform("Content/OpenBoxAni");
    }

    /// <summary>
    /// Continue and Lobby are the two ways out of the summary. Both fields must have been filled by
    /// FindObjs by now.
    /// </summary>
    public override void InitUIEvent()
    {
        BindClick(continueBotton, OnContinueBottonClick);
        BindClick(lobbyButton, OnLobbyButtonClick);
    }

    /// <summary>
    /// Neither handler does anything here, not even close the screen; leaving the summary is up to
    /// the override.
    /// </summary>
    public virtual void OnContinueBottonClick() { }
    public virtual void OnLobbyButtonClick() { }

    [UITemplate(TemplatePath)]
    private static GameObject Build(GameObject parent)
    {
        var root = UIKit.ScreenRoot(parent, "BingoSummaryUI");
        var bg = UIKit.Img(root, "BigBackground", new Vector2(1280, 720), color: Palette.Panel.Darken(0.3f));
        // The fixed 1280 × 720 size gives way to the parent's size once the image is stretched.
        bg.Transform.Stretch();
        var content = UIKit.Panel(root, "Content", new Vector2(1000, 640));
        var title = UIKit.Node(content, "HasBingoTitle", new Vector2(600, 70), new Vector2(0, 270));
        UIKit.Text(title, "BingoCountText", "0 Bingo", 48, new Vector2(600, 70), color: Palette.Gold, bold: true);

        var items = UIKit.Node(content, "RewardItems", new Vector2(960, 110), new Vector2(0, 160));
        (string name, string icon, string count, Color colour, Sprite? sprite)[] rewards =
        [
            ("CoinReward", "CoinIcon", "CoinCount", Palette.Gold, ProceduralSprites.Coin(64, "Coin")),
            ("DiamonReward", "DiamonIcon", "DiamonCount", Palette.Diamond, ProceduralSprites.Diamond(64, "Diamond")),
            ("XpRewards", "XpIcon", "XpCount", Palette.Positive, ProceduralSprites.Star(64, Palette.Positive)),
            ("PuzzleRewards", "PuzzleIcon", "PuzzleCount", Palette.Violet, null),
            ("BoxRewards", "BoxIcon", "BoxCount", Palette.Negative, null),
        ];
        // The 2 is the middle index of five rewards: (i - 2) × 190 gives -380, -190, 0, 190 and
        // 380. The 180-wide items then end at ±470 within the 960-wide row; a sixth would sit off
        // centre and run past the edge.
        for (int i = 0; i < rewards.Length; i++)
        {
            var r = rewards[i];
            var item = UIKit.Node(items, r.name, new Vector2(180, 110), new Vector2((i - 2) * 190, 0));
            // A reward with its own sprite is tinted white so that the picture keeps its colours.
            // One without a sprite, such as the puzzle and the box, shows as a plain square in its
            // own colour.
            UIKit.Img(item, r.icon, new Vector2(64, 64), new Vector2(0, 18), r.sprite is null ? r.colour : Color.White, r.sprite);
            UIKit.Text(item, r.count, "0", 26, new Vector2(180, 36), new Vector2(0, -38), bold: true);
        }

        var puzzle = UIKit.Panel(content, "Puzzle", new Vector2(600, 260), new Vector2(0, -40));
        // The picture takes the left part, from -280 to -40, and the 300-wide progress and reward
        // groups take the right, from -10 to 290, inside a panel that ends at ±300.
        var obj = UIKit.Node(puzzle, "PuzzleObj", new Vector2(240, 240), new Vector2(-160, 0));
        UIKit.Img(obj, "LevelBackground", new Vector2(230, 230), color: Palette.Violet);
        UIKit.Node(obj, "PuzzleContent", new Vector2(230, 230));
        var progress = UIKit.Node(puzzle, "Progress", new Vector2(300, 50), new Vector2(140, 80));
        UIKit.Text(progress, "ProgressText", "0/9", 30, new Vector2(300, 50), bold: true);
        var list = UIKit.Node(puzzle, "Rewards", new Vector2(300, 120), new Vector2(140, -40));
        // A single sample reward at the list's centre; it is the node the ItemTemplate path of
        // Reward_IC points to, so its name and place in the tree must stay.
        var reward = UIKit.Node(list, "Reward", new Vector2(100, 110));
        UIKit.Img(reward, "Icon", new Vector2(64, 64), new Vector2(0, 16), sprite: ProceduralSprites.Coin(64, "Coin"));
        UIKit.Text(reward, "Count", "0", 24, new Vector2(100, 32), new Vector2(0, -38), bold: true);

        var buttons = UIKit.Node(content, "Buttons", new Vector2(900, 100), new Vector2(0, -250));
        // At 280 wide and centred at ±160 the two buttons leave 40 between them, with Continue on
        // the right.
        UIKit.Button(buttons, "ContinueBotton", "Continue", new Vector2(280, 84), new Vector2(160, 0), Palette.Positive);
        UIKit.Button(buttons, "LobbyButton", "Lobby", new Vector2(280, 84), new Vector2(-160, 0), Palette.Violet);
        // An empty holder that starts hidden, so nothing of it shows until the box opening is
        // played and it is switched on.
        UIKit.Node(content, "OpenBoxAni", new Vector2(300, 300)).SetActive(false);
        root.AddComponent<BingoSummaryUICtrl_Base>();
        return root;
    }
}

/// <summary>Frame of the older 75-ball play screen: background and the content holder.</summary>
public class VestrelGameMainCtrl_Base : UIBindingBase
{
    /// <summary>
    /// The value comes from a method call, so it cannot be a const, and an attribute accepts
    /// constants alone. That is why Build spells its path out; if the lookup for GameMain changes,
    /// the literal there has to be checked too.
    /// </summary>
    public static readonly string TemplatePath = UITypeDefine.TemplatePath(UITypeDefine.GameMain);

    /// <summary>
    /// Null until FindObjs has run. The game content is a plain transform, a parent for whatever
    /// the play screen puts in.
    /// </summary>
    protected Image? background;
    protected RectTransform? gameContent;

    public override void FindObjs()
    {
        // The spelling "UnImprotant" is repeated in Build; correcting it in one place alone would
        // lose the background.
        background = FindComponent<Image>("UnImprotant/Background");
        gameContent = FindTransform("GameContent");
    }

    /// <summary>
    /// The frame has no controls of its own, so there is nothing to bind.
    /// </summary>
    public override void InitUIEvent() { }

    [UITemplate("Prefabs/Vestrel/VestrelGameMain")]
    private static GameObject Build(GameObject parent)
    {
        // The background goes into its own group, created before GameContent, so the backdrop and
        // the play content are siblings and either can be hidden or replaced without touching the
        // other.
        var root = UIKit.ScreenRoot(parent, "VestrelGameMain", dim: false);
        var unimportant = UIKit.Node(root, "UnImprotant");
        unimportant.Transform.Stretch();
        var bg = UIKit.Img(unimportant, "Background", new Vector2(1280, 720), color: Palette.NightBlue);
        bg.GradientBottom = Palette.Panel;
        bg.Transform.Stretch();
        // Stretched to the whole screen, so anything placed in it is laid out against the screen's
        // full area.
        UIKit.Node(root, "GameContent").Transform.Stretch();
        root.AddComponent<VestrelGameMainCtrl_Base>();
        return root;
    }
}
