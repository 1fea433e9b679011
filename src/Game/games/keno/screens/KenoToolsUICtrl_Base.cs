/*
 * Binds the keno tool bar's object tree to typed fields, so the tool bar logic works on fields
 * instead of searching by path. FindObjs fills the fields from fixed paths, and InitUIEvent then
 * connects the buttons to empty virtual handlers that a subclass overrides. The nested item
 * classes do the same for one panel or list row each, looking up their parts from the transform
 * given to their constructor. KenoToolsUICtrl wraps several of the panel transforms in these
 * classes in its Awake, right after base.Awake, so the fields must be filled by then.
 */
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Keno;

/// <summary>Binding of the keno tool bar.</summary>
public class KenoToolsUICtrl_Base : UIBindingBase
{
    public RectTransform? payOut;
    /// <summary>
    /// KenoToolsUICtrl hides this field with a HotColdPart_IC of the same name, so code there
    /// reaches the raw transform only through base.hotColdPart; bounsInfos is hidden the same way.
    /// </summary>
    public RectTransform? hotColdPart;
    public RectTransform? fourSwitch;
    public RectTransform? multipSwitch;
    public RectTransform? bounsTip;
    public RectTransform? buttons;
    /// <summary>
    /// KenoToolsUICtrl.Start shows this button only when the level has at least four cards, and
    /// writes the level's card count into the label on its child "On".
    /// </summary>
    public Button? cardCountSwap;
    public Button? hotCold;
    /// <summary>
    /// The order of the children matters: KenoToolsUICtrl casts a child's index to
    /// KenoGamePayOutType when it is clicked and compares the same index to highlight the
    /// selection, so child 2 selects the type with value 2.
    /// </summary>
    public RectTransform? gameType;
    public RectTransform? bottomButtons;
    /// <summary>
    /// Gets no BindClick in InitUIEvent; KenoToolsUICtrl takes both click and hold from the
    /// HoldEventListener on this object.
    /// </summary>
    public RectTransform? startAndStop;
    public Button? lobby;
    public Button? quikpick;
    public Button? erase;
    public Button? betCount;
    public Label? betCountText;
    /// <summary>
    /// UpateBetCountText rewrites the label below this button to "BET " and the current bet level,
    /// so text set in the layout does not last.
    /// </summary>
    public Button? minBet;
    public Button? maxBet;
    public Button? add;
    public Label? marketCount;
    public Label? hitCount;
    public RectTransform? bottomInfos;
    public Label? winCount;
    public Label? betLevel;
    public Label? credit;
    public RectTransform? betSelect;
    public RectTransform? bounsInfos;
    /// <summary>
    /// If this is null, ShowTip displays nothing and runs the close callback at once, so callers
    /// waiting on it still go on.
    /// </summary>
    public RectTransform? tipBox;
    public RectTransform? tourguideUI;
    public RectTransform? jackpot;
    public Label? jackpotCount;

    /// <summary>
    /// Each path is a contract with the layout: renaming or moving an object there means changing
    /// its string here. Paths below another bound object also share its movement.
    /// </summary>
    public override void FindObjs()
    {
        payOut = FindTransform("PayOut");
        hotColdPart = FindTransform("HotColdPart");
        fourSwitch = FindTransform("FourSwitch");
        multipSwitch = FindTransform("MultipSwitch");
        bounsTip = FindTransform("BounsTip");
        buttons = FindTransform("Buttons");
        cardCountSwap = FindComponent<Button>("Buttons/CardCountSwap");
        hotCold = FindComponent<Button>("Buttons/HotCold");
        gameType = FindTransform("Buttons/GameType");
        // UpdateUIByGameModel slides this container to y -100 for the bonus game and back to 56.8
        // after it, taking the start, lobby, pick, erase and bet buttons along. CardCountSwap,
        // HotCold and GameType sit outside it and stay in place.
        bottomButtons = FindTransform("Buttons/BottomButtons");
        startAndStop = FindTransform("Buttons/BottomButtons/StartAndStop");
        lobby = FindComponent<Button>("Buttons/BottomButtons/Lobby");
        quikpick = FindComponent<Button>("Buttons/BottomButtons/Quikpick");
        erase = FindComponent<Button>("Buttons/BottomButtons/Erase");
        betCount = FindComponent<Button>("Buttons/BottomButtons/BetCount");
        betCountText = FindComponent<Label>("Buttons/BottomButtons/BetCount/BetCountText");
        minBet = FindComponent<Button>("Buttons/BottomButtons/MinBet");
        maxBet = FindComponent<Button>("Buttons/BottomButtons/MaxBet");
        add = FindComponent<Button>("Buttons/BottomButtons/Add");
        marketCount = FindComponent<Label>("Infos/MarketCount");
        hitCount = FindComponent<Label>("Infos/HitCount");
        // Slides together with BottomButtons, carrying the win, bet level and credit texts;
        // MarketCount and HitCount are its siblings and do not move.
        bottomInfos = FindTransform("Infos/BottomInfos");
        winCount = FindComponent<Label>("Infos/BottomInfos/WinCount");
        betLevel = FindComponent<Label>("Infos/BottomInfos/BetLevel");
        credit = FindComponent<Label>("Infos/BottomInfos/Credit");
        betSelect = FindTransform("BetSelect");
        bounsInfos = FindTransform("BounsInfos");
        tipBox = FindTransform("TipBox");
        tourguideUI = FindTransform("TourguideUI");
        jackpot = FindTransform("Jackpot");
        jackpotCount = FindComponent<Label>("Jackpot/JackpotCount");
    }

    /// <summary>
    /// Reads the button fields as they are now, so it has to run after FindObjs. The handlers are
    /// virtual, so each delegate made here calls the subclass's override.
    /// </summary>
    public override void InitUIEvent()
    {
        BindClick(cardCountSwap, OnCardCountSwapClick);
        BindClick(hotCold, OnHotColdClick);
        BindClick(lobby, OnLobbyClick);
        BindClick(quikpick, OnQuikpickClick);
        BindClick(erase, OnEraseClick);
        BindClick(betCount, OnBetCountClick);
        BindClick(minBet, OnMinBetClick);
        BindClick(maxBet, OnMaxBetClick);
        BindClick(add, OnAddClick);
    }

    /// <summary>
    /// The empty bodies let a subclass override just the clicks it handles; a button whose handler
    /// is not overridden does nothing.
    /// </summary>
    public virtual void OnCardCountSwapClick() { }
    public virtual void OnHotColdClick() { }
    public virtual void OnLobbyClick() { }
    public virtual void OnQuikpickClick() { }
    public virtual void OnEraseClick() { }
    public virtual void OnBetCountClick() { }
    public virtual void OnMinBetClick() { }
    public virtual void OnMaxBetClick() { }
    public virtual void OnAddClick() { }

    /// <summary>
    /// The template path starts at the tool bar, while the paths in the constructor start at the
    /// item itself: "Content/Close" here is BetSelect/Content/Close in the full tree.
    /// </summary>
    [ItemTemplate("BetSelect")]
    public class BetSelect_IC : UIItemBindingBase
    {
        public RectTransform? content;
        public Button? getMore;
        public RectTransform? betSelectList;
        public Button? close;

        public BetSelect_IC(RectTransform self) : base(self)
        {
            content = FindTransform("Content");
            getMore = FindComponent<Button>("Content/GetMore");
            betSelectList = FindTransform("Content/BetSelectList");
            close = FindComponent<Button>("Content/Close");
        }
    }

    [ItemTemplate("TourguideUI")]
    public class TourguideUI_IC : UIItemBindingBase
    {
        public RectTransform? hand;
        public RectTransform? pickPos;
        public RectTransform? startPos;

        public TourguideUI_IC(RectTransform self) : base(self)
        {
            hand = FindTransform("Hand");
            pickPos = FindTransform("PickPos");
            startPos = FindTransform("StartPos");
        }
    }

    /// <summary>
    /// KenoToolsUICtrl hides this panel in Start and activates it when the bonus game begins, after
    /// setting its starting figures.
    /// </summary>
    [ItemTemplate("BounsInfos")]
    public class BounsInfos_IC : UIItemBindingBase
    {
        public Label? winings;
        public Label? freeLeft;

        public BounsInfos_IC(RectTransform self) : base(self)
        {
            winings = FindComponent<Label>("Winings");
            freeLeft = FindComponent<Label>("FreeLeft");
        }
    }

    [ItemTemplate("PayOut")]
    public class PayOut_IC : UIItemBindingBase
    {
        public RectTransform? heightLight;
        public RectTransform? payOutList;

        public PayOut_IC(RectTransform self) : base(self)
        {
            heightLight = FindTransform("HeightLight");
            payOutList = FindTransform("PayOutList");
        }
    }

    [ItemTemplate("HotColdPart")]
    public class HotColdPart_IC : UIItemBindingBase
    {
        public RectTransform? heightLight;
        public RectTransform? payOutList;

        public HotColdPart_IC(RectTransform self) : base(self)
        {
            heightLight = FindTransform("HeightLight");
            payOutList = FindTransform("PayOutList");
        }
    }

    /// <summary>
    /// Describes one row of the pay-out list, not the list: the paths are relative to the row, so
    /// the class fits any row with the children "Hits" and "Win".
    /// </summary>
    [ItemTemplate("PayOut/PayOutList/Row0")]
    public class PayOutCell_IC : UIItemBindingBase
    {
        public Label? hits;
        public Label? win;

        public PayOutCell_IC(RectTransform self) : base(self)
        {
            hits = FindComponent<Label>("Hits");
            win = FindComponent<Label>("Win");
        }
    }

    /// <summary>
    /// KenoToolsUICtrl wraps both FourSwitch and MultipSwitch in this class, so a path changed here
    /// must hold in both panels.
    /// </summary>
    [ItemTemplate("FourSwitch")]
    public class FourSwitch_IC : UIItemBindingBase
    {
        public RectTransform? cardInfos;
        public Label? playCardCount;

        public FourSwitch_IC(RectTransform self) : base(self)
        {
            cardInfos = FindTransform("CardInfos");
            playCardCount = FindComponent<Label>("PlayCount/PlayCardCount");
        }
    }

    [ItemTemplate("FourSwitch/CardInfos/Row0")]
    public class CardInfoItem_IC : UIItemBindingBase
    {
        public Label? cardName;
        public Label? markCount;
        public Label? hitCout;
        public Label? winCount;

        public CardInfoItem_IC(RectTransform self) : base(self)
        {
            cardName = FindComponent<Label>("CardName");
            markCount = FindComponent<Label>("MarkCount");
            hitCout = FindComponent<Label>("HitCout");
            winCount = FindComponent<Label>("WinCount");
        }
    }

    [ItemTemplate("TipBox")]
    public class TipBox_IC : UIItemBindingBase
    {
        /// <summary>
        /// The open and close animations play on this child, while the box's root is switched on
        /// and off. The root stays active for 0.5 seconds after closing starts, so that the
        /// animation can be seen.
        /// </summary>
        public RectTransform? content;
        public Label? title;
        public Label? tip;
        /// <summary>
        /// Shown or hidden for each tip by ShowTip's isShowOk; its click is connected to
        /// DOTipUIClose in KenoToolsUICtrl.Awake.
        /// </summary>
        public Button? ok;

        public TipBox_IC(RectTransform self) : base(self)
        {
            content = FindTransform("Content");
            title = FindComponent<Label>("Content/Background/Title");
            tip = FindComponent<Label>("Content/Tip");
            ok = FindComponent<Button>("Content/Ok");
        }
    }
}
