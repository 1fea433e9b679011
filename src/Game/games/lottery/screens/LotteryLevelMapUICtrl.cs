/*
 * Runs the level map, the screen where the player picks a scratch card. LotteryLevelMapUICtrl ties
 * the screen to the top bar's back button for as long as it lives. LotteryLevelSelectUICtrl reads
 * the level table once in Start, clones a page and an item template into a sideways list, and
 * wires each item to its own level. A click checks the player's diamonds, stores the chosen level
 * in PJSwapValue and opens the play screen. The binding classes find children by path, so their
 * strings must match the names in the template.
 */
using System.Globalization;
using System.Numerics;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Game.Shell;
using BingoHall.Game.Data;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Lottery;

/// <summary>Binding of the scratch-card level map.</summary>
public class LotteryLevelMapUICtrl_Base : UIBindingBase
{
    public const string TemplatePath = "Prefabs/Lottery/LotteryLevelMapUI";

    public RectTransform? _content;
    public RectTransform? _lotteryGameLevelSelect;
    public Button? _adEarn;

    public override void FindObjs()
    {
        _content = FindTransform("Content");
        _lotteryGameLevelSelect = FindTransform("Content/LotteryGameLevelSelect");
        _adEarn = FindComponent<Button>("Content/OtherPart/AdEarn");
    }

    public override void InitUIEvent() => BindClick(_adEarn, OnAdEarnClick);

    public virtual void OnAdEarnClick() { }
}

/// <summary>The entry screen of the scratch cards: the level list under the top bar, whose back leads to the lobby.</summary>
public class LotteryLevelMapUICtrl : LotteryLevelMapUICtrl_Base
{
    protected override void Start()
    {
        if (TopBarCtrl.I is { } bar)
        {
            bar.InitShowType(TopBarType.BackType);
            bar.onClickBack += OnClickBack;
        }
    }

    protected override void OnDestroy()
    {
        // Removes the handler added in Start; otherwise the top bar would keep a reference to this
        // screen and call it after its destruction.
        if (TopBarCtrl.I is { } bar) bar.onClickBack -= OnClickBack;
    }

    public void OnClickBack()
    {
        UIManager.Instance.OpenUI(UITypeDefine.GameTypeSelectUI, null, obj =>
        {
            BCF.OpenUIAni(obj.Transform, 0.5f);
            // Closing waits 0.5 s, the length of the opening animation, so the map stays behind
            // the lobby until it has come in. It is asked for in the callback, once the lobby
            // exists.
            UIManager.Instance.DelayColse(UITypeDefine.LotteryLevelMapUI, 0.5f);
        });
    }

    public override void OnAdEarnClick() { }
}

/// <summary>Binding of the level list inside the level map; paths from the list's own object.</summary>
public class LotteryGameLevelSelectCtrl_Base : UIBindingBase
{
    public RectTransform? _levelItem;
    public RectTransform? _levelItemPage;
    public ScrollRect? _levelScrollRect;
    public RectTransform? _levelItemContaner;

    public override void FindObjs()
    {
        _levelItem = FindTransform("LevelItem");
        _levelItemPage = FindTransform("LevelItemPage");
        _levelScrollRect = FindComponent<ScrollRect>("LevelScrollRect");
        _levelItemContaner = FindTransform("LevelScrollRect/Viewport/LevelItemContaner");
    }

    [ItemTemplate("LevelItem")]
    public sealed class LevelItem_IC : UIItemBindingBase
    {
        public Image? background;
        public RectTransform? jackpot;
        public Label? jackpotText;

        public LevelItem_IC(RectTransform self) : base(self)
        {
            background = FindComponent<Image>("Background");
            jackpot = FindTransform("Jackpot");
            jackpotText = FindComponent<Label>("Jackpot/JackpotText");
        }
    }
}

/// <summary>Every scratch-card level as a button, six to a page; a level opens the play screen when the player has the diamonds for a card.</summary>
public class LotteryLevelSelectUICtrl : LotteryGameLevelSelectCtrl_Base
{
    /// <summary>
    /// PlaceItem has three columns and two rows written into its arithmetic, so changing this
    /// number means changing that layout too.
    /// </summary>
    public const int PageSize = 6;
    public const string LevelKey = "level";

    public List<LotteryGameLevelConfig> configs = new();
    public readonly List<RectTransform> pages = new();

    protected override void Start()
    {
        // A missing table gives an empty list; Build then just hides the item template and sizes
        // the list to one page.
        configs = TableDataMannager.Instance.GetTableRowDatas<LotteryGameLevelConfig>()?.ToList() ?? new();
        Build();
    }

    void Build()
    {
        RectTransform? page = null;
        foreach (var row in configs)
        {
            if (_levelItem is null || _levelItemPage is null || _levelItemContaner is null) break;
            // Levels 1, 7, 13 and so on open a new page, which relies on rows that come in level
            // order without gaps. The null test gives the first row a page even if its level is
            // not 1.
            if ((row.Level - 1) % PageSize == 0 || page is null)
            {
                page = PCF.CreateObj(_levelItemPage.GameObject, _levelItemContaner, true).Transform;
                // Called before the page is added to the list, so pages.Count is still the
                // zero-based index of this page.
                PlacePage(page, pages.Count);
                pages.Add(page);
            }
            var item = PCF.CreateObj(_levelItem.GameObject, page, true).Transform;
            // The new item is already a child of the page, so its index is the child count less
            // one.
            PlaceItem(item, page.ChildCount - 1);
            Fill(item, row);
        }
        // Hidden after the loop, because the template is built active and is the source of the
        // copies.
        _levelItem?.GameObject.SetActive(false);
        if (_levelItemContaner is not null && _levelScrollRect?.Viewport is { } vp)
            _levelItemContaner.SizeDelta = new Vector2(vp.Size.X * Math.Max(1, pages.Count), _levelItemContaner.SizeDelta.Y);
    }

    void PlacePage(RectTransform page, int index)
    {
        var width = _levelScrollRect?.Viewport?.Size.X ?? page.Size.X;
        page.AnchorMin = new Vector2(0, 0);
        page.AnchorMax = new Vector2(0, 1);
        page.Pivot = new Vector2(0.5f, 0.5f);
        page.SizeDelta = new Vector2(width, 0);
        // The anchors hold the page to the list's left edge at full height, so x is the page's
        // centre: with a width of 1200, page 0 stands at 600 and page 1 at 1800.
        page.AnchoredPosition = new Vector2(width * (index + 0.5f), 0);
    }

    static void PlaceItem(RectTransform item, int index)
    {
        var size = item.Size;
        int col = index % 3, row = index / 3;
        item.AnchorMin = item.AnchorMax = item.Pivot = new Vector2(0.5f, 0.5f);
        // Centres three columns and two rows on the page. For a 340 by 190 item the steps are 372
        // and 214, so index 0 lands at (-372, 107) and index 4, column 1 in row 1, at (0, -107).
        item.AnchoredPosition = new Vector2((col - 1) * (size.X + 32), (0.5f - row) * (size.Y + 24));
    }

    void Fill(RectTransform item, LotteryGameLevelConfig row)
    {
        item.AddData(this, LevelKey, row.Level);
        var ic = item.GetItemCtrl<LevelItem_IC>(this, t => new LevelItem_IC(t));
        if (ic?.background is { } bg && BCF.LoadLotteryLevelMapSprite(row.Level) is { } sprite)
        {
            bg.Sprite = sprite;
            // White tint and no gradient show the picture in its own colours; a level without a
            // sprite keeps the template's plain panel.
            bg.Color = Color.White;
            bg.GradientBottom = null;
        }
        // Despite the names, this label shows the price of a card, the amount OnClickLevelItem
        // checks.
        if (ic?.jackpotText is { } price) price.Text = row.BetCount.ToString(CultureInfo.InvariantCulture);
        if (item.Find("Title")?.GameObject.GetComponent<Label>() is { } title) title.Text = row.LevelName;
        if (item.Find("Mode")?.GameObject.GetComponent<Label>() is { } mode) mode.Text = ModeName(row.PlayType);
        var button = item.GameObject.GetComponent<Button>();
        // The closure holds this call's row, so each button opens its own level.
        button?.OnClick.AddListener(() => OnClickLevelItem(row));
    }

    public static string ModeName(int playType) => playType switch
    {
        1 => "MATCH 2",
        2 => "MATCH 5 + BONUS",
        3 => "BINGO CARD",
        4 => "MATCH 10 + BONUS",
        _ => "",
    };

    public void OnClickLevelItem(LotteryGameLevelConfig row)
    {
        // Exactly the price is enough: 100 diamonds open a card that costs 100, while 99 lead to
        // the charge screen. Nothing is deducted here.
        if (PlayerDataBase<PlayerGD>.r.DiamonCount < row.BetCount)
        {
            GameChipsChargeUICtrl.Show(null);
            return;
        }
        // Both values are stored before OpenUI, so code that reads them while the play screen is
        // being built sees the chosen level.
        PJSwapValue.LotteryLevelConfig = row;
        PJSwapValue.LotteryPlayLevel = row.Level;
        UIManager.Instance.OpenUI(UITypeDefine.LotteryGameMainUI, null, obj =>
        {
            BCF.OpenUIAni(obj.Transform, 0.5f);
            UIManager.Instance.DelayColse(UITypeDefine.LotteryLevelMapUI, 0.5f);
        });
    }
}
