/*
 * Builds and runs the number-match cards of play modes 1, 2 and 4, whose three small subclasses
 * differ just in PlayType. Awake creates the card model and connects the scratch mask;
 * CreateCardRewards then lets the model plan a card and turns its numbers into cells. Each
 * your-number, cover and bonus cell carries its LotteryNumber under NumberKey, and that link is
 * how GetWinItems and ShowWinTip get from the model's wins back to the cells. NextCard repeats the
 * cycle on the same object, so what a card leaves behind must be cleared or overwritten.
 */
using System.Globalization;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Foundation;
using BingoHall.Game.Shell;
using BingoHall.Engine.Core;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Lottery;

/// <summary>Binding of the number-match cards (play modes 1, 2 and 4); the mode decides which children it has.</summary>
public abstract class LotteryContentPlayCtrl_Base : UIBindingBase
{
    public RectTransform? _content;
    public Image? _background;
    public Image? _numberGrid;
    public Label? _bounsTipReward;
    public Image? _bounsIndexIcon;
    public RectTransform? _youNumberItem;
    public RectTransform? _youNumbers;
    public RectTransform? _winNumberItem;
    public RectTransform? _winNumbers;
    public RectTransform? _specilCover;
    public RectTransform? _bounsItem;
    public RectTransform? _gameBouns;
    public RectTransform? _numberMask;

    /// <summary>The play mode of the card: 1, 2 or 4.</summary>
    public abstract int PlayType { get; }

    public override void FindObjs()
    {
        _content = FindTransform("Content");
        _background = FindComponent<Image>("Content/Background");
        _numberGrid = FindComponent<Image>("Content/Background/NumberGrid");
        _youNumberItem = FindTransform("Content/YouNumberItem");
        _youNumbers = FindTransform("Content/YouNumbers");
        _winNumbers = FindTransform("Content/WinNumbers");
        _numberMask = FindTransform("Content/NumberMask");
        // Mode 1 has no template for winning cells, because it uses fixed children of WinNumbers.
        // Fields that a mode skips stay null, so code that uses them has to check.
        if (PlayType != 1) _winNumberItem = FindTransform("Content/WinNumberItem");
        if (PlayType == 2)
        {
            _bounsTipReward = FindComponent<Label>("Content/Background/BounsTipReward");
            _bounsIndexIcon = FindComponent<Image>("Content/Background/BounsIndexIcon");
            _specilCover = FindTransform("Content/SpecilCover");
        }
        if (PlayType == 4)
        {
            _bounsItem = FindTransform("Content/BounsItem");
            _gameBouns = FindTransform("Content/GameBouns");
        }
    }

    /// <summary>A your-number cell, the bonus cover or a bonus item.</summary>
    [ItemTemplate("Content/YouNumberItem")]
    public sealed class YouNumberItem_IC : UIItemBindingBase
    {
        public Image? doubleIcon;
        public Label? number;
        public Label? numberEnglish;
        public Label? rwardsCount;
        public Image? tipWin;

        public YouNumberItem_IC(RectTransform self) : base(self)
        {
            doubleIcon = FindComponent<Image>("DoubleIcon");
            number = FindComponent<Label>("Number");
            numberEnglish = FindComponent<Label>("NumberEnglish");
            rwardsCount = FindComponent<Label>("RwardsCount");
            tipWin = FindComponent<Image>("TipWin");
        }

        /// <summary>The parts in the order the cell filler takes them.</summary>
        public Component?[] Parts => [number, rwardsCount, numberEnglish, doubleIcon];
    }

    /// <summary>A winning-number cell.</summary>
    [ItemTemplate("Content/WinNumberItem")]
    public sealed class WinNumberItem_IC : UIItemBindingBase
    {
        public Label? number;
        public Label? numberEnglish;
        public RectTransform? tipWin;

        public WinNumberItem_IC(RectTransform self) : base(self)
        {
            number = FindComponent<Label>("Number");
            numberEnglish = FindComponent<Label>("NumberEnglish");
            tipWin = FindTransform("TipWin");
        }
    }
}

/// <summary>
/// A number-match card: winning numbers, the player's numbers with their prizes and, by mode, a bonus cover (mode 2)
/// or ten bonus items (mode 4), all under one scratch cover. The card is laid out from the plan of its win.
/// </summary>
public abstract class LotteryMatchContentUICtrl : LotteryContentPlayCtrl_Base, ILotteryGameMainContentCtrl
{
    /// <summary>
    /// FillCell stores the cell's LotteryNumber under this key; the win lookups read it back.
    /// </summary>
    public const string NumberKey = "nu";

    public BurshMaskImage? burshImage;
    public BurshHandleCtrl? eventHander;
    public LotteryMatchCard? card;
    public LotteryGameLevelConfig? levelConfig;
    /// <summary>The your-number cells of the current card, in layout order.</summary>
    public readonly List<RectTransform> yourNumberItems = new();
    /// <summary>
    /// Runs parallel to winNumbers: the cell at index i shows the number at index i, which
    /// ShowWinTip relies on.
    /// </summary>
    public readonly List<RectTransform> winNumberItems = new();
    public readonly List<RectTransform> bounsItems = new();

    public int[] winNumbers => card?.winNumbers ?? [];
    public LotteryNumber? bounsNumber => card?.bounsNumber;
    public LotteryNumberCreateParm? numberCreateParm => card?.numberCreateParm;

    protected override void Awake()
    {
        // Publishes this card as the screen's current content.
        LotteryGameMainUICtrl.GMCC = this;
        base.Awake();
        levelConfig = LotteryDefine.NowLevelConfig;
        // Without a level the card still gets a rule for its own play type, so the model can be
        // created.
        var rule = levelConfig is not null ? LotteryLevelRule.From(levelConfig) : new LotteryLevelRule(1, PlayType, 1, 10, 1);
        card = new LotteryMatchCard(PlayType, rule);
        burshImage = _numberMask?.GameObject.GetComponent<BurshMaskImage>();
        eventHander = _numberMask?.GameObject.GetComponent<BurshHandleCtrl>();
        if (burshImage is not null) eventHander?.BurshImages.Add(burshImage);
        // The screen hears of scratching just when it already exists as this card wakes; there is
        // no later attempt to connect.
        if (LotteryGameMainUICtrl.I is { } screen) eventHander?.OnBurshImage.AddListener(screen.OnBurshMaskImage);
    }

    protected override void Start()
    {
        LotteryGameMainUICtrl.InitLotteryContentSprites(_numberMask?.GameObject.GetComponent<MaskedImage>(), _background, _numberGrid, null);
        if (PlayType == 2 && _bounsIndexIcon is not null && levelConfig is not null && BCF.LoadLotteryBounsIcon(levelConfig.BounsIndex) is { } icon)
        {
            _bounsIndexIcon.Sprite = icon;
            _bounsIndexIcon.Color = Color.White;
        }
    }

    // ---- the card ----

    public void CreateCardRewards(int times)
    {
        // NextCard hands this method over as a callback, so it may run when the card is already
        // gone.
        if (IsDestroyed || card is null) return;
        // Old cells must go before new ones are made, because the layouts below count the children
        // of their containers.
        StartClearn();
        card.CreateCardRewards(times);

        // Mode 2 deals its numbers into two ready-made row nodes. If they are missing, rows is
        // null and the numbers go into the common grid.
        var rows = PlayType == 2 && _youNumbers is { ChildCount: >= 2 } ? new[] { _youNumbers.GetChild(0), _youNumbers.GetChild(1) } : null;
        for (int i = 0; i < card.yourNumbers.Count; i++)
        {
            if (_youNumberItem is null) break;
            // Indexes 0 to 6 go to the first row and the rest to the second, so 15 numbers split
            // into 7 and 8, matching the column counts given to LayoutRow.
            var parent = rows is not null ? rows[i <= 6 ? 0 : 1] : _youNumbers;
            var cell = PCF.CreateObj(_youNumberItem.GameObject, parent, true).Transform;
            FillCell(cell, card.yourNumbers[i]);
            yourNumberItems.Add(cell);
        }
        if (rows is not null)
        {
            LayoutRow(rows[0], 7);
            LayoutRow(rows[1], 8);
        }
        else if (_youNumbers is not null) LayoutGrid(_youNumbers, YourColumns);

        if (PlayType == 1 && _winNumbers is not null)
        {
            // Fills the cells already on the card and stops at the shorter of the two counts, so
            // neither a spare cell nor a spare number goes out of range.
            for (int i = 0; i < _winNumbers.ChildCount && i < card.winNumbers.Length; i++)
            {
                var cell = _winNumbers.GetChild(i);
                FillWinCell(cell, card.winNumbers[i]);
                winNumberItems.Add(cell);
            }
        }
        else if (_winNumberItem is not null && _winNumbers is not null)
        {
            foreach (int n in card.winNumbers)
            {
                var cell = PCF.CreateObj(_winNumberItem.GameObject, _winNumbers, true).Transform;
                FillWinCell(cell, n);
                winNumberItems.Add(cell);
            }
            // As many columns as numbers puts them in one row; with no numbers the column count is
            // 0 and LayoutGrid returns at once.
            LayoutGrid(_winNumbers, card.winNumbers.Length);
        }

        if (PlayType == 2 && _specilCover is not null && card.bounsNumber is { } cover)
        {
            var ic = Cell(_specilCover);
            // The cover is one lasting node that is filled again for each card, so the win mark of
            // the card before has to be switched off.
            ic?.tipWin?.GameObject.SetActive(false);
            FillCell(_specilCover, cover);
        }
        if (PlayType == 4 && _bounsItem is not null && _gameBouns is not null)
        {
            foreach (var item in card.bounsItems)
            {
                var cell = PCF.CreateObj(_bounsItem.GameObject, _gameBouns, true).Transform;
                FillCell(cell, item);
                bounsItems.Add(cell);
            }
            LayoutGrid(_gameBouns, card.bounsItems.Count);
        }
    }

    /// <summary>
    /// Gives mode 1 two rows of five for its 10 numbers and mode 4 three rows of ten for its 30.
    /// Mode 2 comes here just when its row nodes are missing.
    /// </summary>
    int YourColumns => PlayType == 1 ? 5 : 10;

    void StartClearn()
    {
        // Destroys at once: a cell whose removal was put off would still be counted as a child and
        // push the new ones out of place.
        foreach (var c in yourNumberItems) if (!c.IsDestroyed) GameObject.DestroyImmediate(c.GameObject);
        foreach (var c in bounsItems) if (!c.IsDestroyed) GameObject.DestroyImmediate(c.GameObject);
        // In mode 1 the winning cells belong to the card itself and are refilled, so they are
        // dropped from the list but not destroyed.
        if (PlayType != 1)
            foreach (var c in winNumberItems) if (!c.IsDestroyed) GameObject.DestroyImmediate(c.GameObject);
        yourNumberItems.Clear();
        winNumberItems.Clear();
        bounsItems.Clear();
    }

    YouNumberItem_IC? Cell(RectTransform cell) => cell.GetItemCtrl<YouNumberItem_IC>(this, t => new YouNumberItem_IC(t));

    void FillCell(RectTransform cell, LotteryNumber number)
    {
        // Stored before the binding is checked, so a cell without a binding can still be found as
        // a win.
        cell.AddData(this, NumberKey, number);
        var ic = Cell(cell);
        if (ic is null) return;
        ic.tipWin?.GameObject.SetActive(false);
        // Runs first; the prize, the factor and the visibility of the English word are set after
        // it and have the last word.
        LotteryGameMainUICtrl.InitLotteryItem(number, ic.Parts);
        if (ic.rwardsCount is { } r) r.Text = number.Rewards.ToMoneyStr();
        if (ic.doubleIcon?.Transform.Find("Times")?.GameObject.GetComponent<Label>() is { } times)
            times.Text = number.NumberType == LotteryNumberType.Double ? "\u00d7" + number.DoubleTime.ToString(CultureInfo.InvariantCulture) : "";
        // A bonus cell shows its icon and prize only.
        if (number.NumberType == LotteryNumberType.Bouns) ic.numberEnglish?.GameObject.SetActive(false);
        else ic.numberEnglish?.GameObject.SetActive(true);
    }

    void FillWinCell(RectTransform cell, int n)
    {
        // Unlike FillCell, this stores no number on the cell; winning cells are matched by their
        // index.
        var ic = cell.GetItemCtrl<WinNumberItem_IC>(this, t => new WinNumberItem_IC(t));
        if (ic is null) return;
        if (ic.number is { } t) t.Text = n.ToString(CultureInfo.InvariantCulture);
        if (ic.numberEnglish is { } e) e.Text = NumberEnglish.Get(n).ToUpperInvariant();
        ic.tipWin?.GameObject.SetActive(false);
    }

    /// <summary>Places the children of a container in a centred grid of the given columns.</summary>
    static void LayoutGrid(RectTransform container, int columns)
    {
        int count = container.ChildCount;
        // An empty container has no first child to measure, and zero columns would divide by zero.
        if (count == 0 || columns <= 0) return;
        // Rounds up: 10 cells in 5 columns give 14 / 5 = 2 rows, and 7 cells in 7 columns give 13
        // / 7 = 1.
        int rows = (count + columns - 1) / columns;
        var size = container.Size;
        // The first child stands for the rest, so the cells of one container need the same size.
        var cellSize = container.GetChild(0).Size;
        // Spreads the spare width over the gaps, then caps it at 24. Five cells of 100 in a width
        // of 600 leave 100 over 4 gaps, 25, cut to 24. Cells too wide for the container get a gap
        // of 0 and overflow evenly on both sides.
        float gapX = columns > 1 ? Math.Max(0, (size.X - cellSize.X * columns) / (columns - 1)) : 0;
        float gapY = rows > 1 ? Math.Max(0, (size.Y - cellSize.Y * rows) / (rows - 1)) : 0;
        gapX = Math.Min(gapX, 24);
        gapY = Math.Min(gapY, 24);
        float width = columns * cellSize.X + (columns - 1) * gapX;
        float height = rows * cellSize.Y + (rows - 1) * gapY;
        for (int i = 0; i < count; i++)
        {
            var c = container.GetChild(i);
            int col = i % columns, row = i / columns;
            c.AnchorMin = c.AnchorMax = c.Pivot = new Vector2(0.5f, 0.5f);
            // Positions are taken from the container's centre. In the same example the grid is 596
            // wide, so the columns run from -248 to 248 in steps of 124; rows go downwards, and an
            // incomplete last row stays to the left.
            c.AnchoredPosition = new Vector2(-width / 2 + cellSize.X / 2 + col * (cellSize.X + gapX),
                height / 2 - cellSize.Y / 2 - row * (cellSize.Y + gapY));
        }
    }

    static void LayoutRow(RectTransform row, int columns) => LayoutGrid(row, columns);

    // ---- the interface ----

    public void DoFastScratch(float time) => LotteryGameMainUICtrl.DoFashScratch([burshImage], time);

    public long GetWinCount() => card is null ? 0 : card.GetWinCount();

    /// <summary>The winning cells: your numbers that match or are doubles, the winning cover and bonus items.</summary>
    public List<RectTransform> GetWinItems()
    {
        var result = new List<RectTransform>();
        if (card is null) return result;
        var wins = card.GetWinItems();
        // Compares the object itself and not its value, so of two cells with the same number or
        // prize just the one the model named counts. This works because the cells hold the model's
        // own LotteryNumber objects.
        bool Wins(RectTransform cell) => cell.GetData<LotteryNumber>(this, NumberKey) is { } n && wins.Exists(w => ReferenceEquals(w, n));
        foreach (var c in yourNumberItems) if (Wins(c)) result.Add(c);
        if (PlayType == 2 && _specilCover is not null && Wins(_specilCover)) result.Add(_specilCover);
        foreach (var c in bounsItems) if (Wins(c)) result.Add(c);
        return result;
    }

    public Sequence? ShowWinTip(long winCount)
    {
        // The returned sequence has one callback, so the winning cells are looked up when it plays
        // and not when it is made.
        var seq = Tweens.Sequence();
        seq.AppendCallback(() =>
        {
            // The card may be destroyed between making the sequence and playing it.
            if (IsDestroyed) return;
            var cells = GetWinItems();
            foreach (var cell in cells)
            {
                Cell(cell)?.tipWin?.GameObject.SetActive(true);
                // Passes the cell's area to the scratch mask together with its win mark, since the
                // cell may still lie under the cover.
                burshImage?.BurshRectTranfrom(cell);
            }
            for (int i = 0; i < winNumberItems.Count && i < winNumbers.Length; i++)
            {
                int n = winNumbers[i];
                // Just normal numbers light up a winning number. With 7 and 12 as winning numbers,
                // a winning normal 7 and a winning double mark the 7 and leave the 12 alone,
                // because a double wins without a match.
                bool matched = cells.Exists(c => c.GetData<LotteryNumber>(this, NumberKey) is { NumberType: LotteryNumberType.Normal } s && s.Number == n);
                if (!matched) continue;
                winNumberItems[i].GetItemCtrl<WinNumberItem_IC>(this, t => new WinNumberItem_IC(t))?.tipWin?.GameObject.SetActive(true);
                burshImage?.BurshRectTranfrom(winNumberItems[i]);
            }
        });
        return seq;
    }

    public void NextCard()
    {
        // The rewards are asked for inside the callback, so the new card is planned when
        // DoNextCard calls it, not when the button is pressed.
        LotteryGameMainUICtrl.DoNextCard(_content, [burshImage], () => CreateCardRewards(LotteryGameMainUICtrl.GetNowRewards(LotteryGameMainUICtrl.LevelConfig)));
    }
}

/// <summary>Mode 1: 10 numbers of 1 to 29 against 2 winning numbers; a ×2 double.</summary>
public sealed class LotteryContentPlay1UICtrl : LotteryMatchContentUICtrl
{
    /// <summary>
    /// Selects the fixed winning cells and the grid of five columns.
    /// </summary>
    public override int PlayType => 1;
}

/// <summary>Mode 2: 15 numbers of 1 to 49 in two rows against 5 winning numbers, ×5 and ×10 doubles and a bonus cover.</summary>
public sealed class LotteryContentPlay2UICtrl : LotteryMatchContentUICtrl
{
    /// <summary>
    /// Selects the two rows, the bonus cover and the bonus icon taken from the level's BounsIndex.
    /// </summary>
    public override int PlayType => 2;
}

/// <summary>Mode 4: 30 numbers of 1 to 75 against 10 winning numbers, doubles up to ×50 and ten bonus items.</summary>
public sealed class LotteryContentPlay4UICtrl : LotteryMatchContentUICtrl
{
    /// <summary>
    /// Selects winning cells cloned from a template, the grid of ten columns and the row of bonus
    /// items.
    /// </summary>
    public override int PlayType => 4;
}
