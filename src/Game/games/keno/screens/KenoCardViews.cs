/*
 * Draws a keno round's cards in three layouts (one board, four small boards with a big mirror, or
 * many data-only cards behind one board) and reports taps through RaiseNodeClick as a card index
 * and a cell. In each view Setup finds the grid groups and wires taps, InitGrids then builds the
 * cells, and InitGridNodes numbers them from 1 to 80. StartInitUI in the four-card and many-card
 * views applies the current selection, where NowSelectIndex −1 means the overview of all cards.
 * Boards that only mirror a card hold copied or computed state, so they are redrawn after each
 * tap, selection change and UpdateShowGridSate.
 */
using BingoHall.Engine.Platform;
using System.Numerics;
using BingoHall.Game.Foundation;
using BingoHall.Game.UI;
using BingoHall.Game.Shell;
using BingoHall.Engine.Core;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Keno;

/// <summary>Helpers of the card views: sizing the per-card arrays and giving a cell a card's colours.</summary>
public static class KenoCardLook
{
    /// <summary>Copies a look image (colour and sprite) onto a cell image.</summary>
    public static void Apply(Image? target, Image? look)
    {
        // A missing image on either side leaves the cell exactly as it was, so callers may pass
        // lookups that found nothing.
        if (target == null || look == null) return;
        target.Color = look.Color;
        target.GradientBottom = look.GradientBottom;
        target.RimColor = look.RimColor;
        target.RimWidth = look.RimWidth;
        // A look without a sprite still gives its colours and rim; the cell keeps the sprite it
        // already has.
        if (look.Sprite != null) target.Sprite = look.Sprite;
    }
}

/// <summary>The one-card view: a single board of 1 to 80 as two grids of 10 × 4; every tap is a tap on card 0; after every
/// draw the level's jackpot is checked (the round pays it).</summary>
public class KenoOneCardUICtrl : KenoCardsContentBase
{
    public KenoGridGroupCtrl? GridGroup;

    /// <summary>
    /// Fixed at card 0: the empty setter ignores assignments, so this view has no −1 overview
    /// state.
    /// </summary>
    public override int NowSelectIndex { get => 0; protected set { } }

    /// <summary>Sizes the cards for the level and takes the group's taps as taps on card 0.</summary>
    public virtual void Setup(KenoRules rules)
    {
        BaseInitData(rules);
        GridGroup = GetComponent<KenoGridGroupCtrl>();
        if (GridGroup != null) GridGroup.OnNodeClick = (_, cell) => RaiseNodeClick(0, cell);
    }

    /// <summary>
    /// Each of the group's grids gets 10 × 4 = 40 cells, the block size that the numbering in
    /// InitGridNodes counts on.
    /// </summary>
    public override void InitGrids(Action<KenoGridNode>? cellAction)
        => GridGroup?.InitKenoGrid(g => g.InitGrid(KenoGameContentCtrl.GetNodePrefab(2), 10, 4, cellAction, null));

    public override void InitGridNodes()
    {
        if (GridGroup == null) return;
        GridGroup.OprationGridNodes((g, cells) =>
        {
            // Numbers run on from grid to grid: cell 0 of grid 0 is 0 + 0 + 1 = 1, and cell 39 of
            // grid 1 is 40 + 39 + 1 = 80.
            for (int i = 0; i < cells.Count; i++) cells[i].SetNumber(40 * g.Index + i + 1);
        });
        // Must follow the numbering above, because the card's map is keyed by each cell's number.
        InitNumberToNodeMap();
    }

    /// <summary>Card 0 takes every cell of the group, each mapped to its number.</summary>
    public void InitNumberToNodeMap()
    {
        if (GridGroup != null) SetCardNodes(0, GridGroup.GetAllNodesByOrder());
    }
}

/// <summary>Binding of the four-card view.</summary>
public class KenoFourCardsCtrl_Base : KenoCardsContentBase
{
    public RectTransform? grids;
    public RectTransform? oneCard;
    public Button? switchButton;
    public RectTransform? cardButtons;

    /// <summary>
    /// Call once per view, before anything reads these fields: each call adds another click
    /// listener to the switch button. A part that is not found stays null, and the code using it
    /// skips it.
    /// </summary>
    protected void FindObjs()
    {
        grids = Transform.Find("Grids");
        oneCard = Transform.Find("OneCard");
        switchButton = Transform.Find("SwitchButton")?.GameObject.GetComponent<Button>();
        cardButtons = Transform.Find("CardButtons");
        switchButton?.OnClick.AddListener(OnSwitchButtonClick);
    }

    /// <summary>
    /// Does nothing here; FindObjs registers this virtual method, so a click runs the override of
    /// the derived view.
    /// </summary>
    public virtual void OnSwitchButtonClick() { }
}

/// <summary>The four-card view: four small boards side by side (the overview) and, for the card picked with its button, one
/// big board that mirrors it and takes taps for it. A card's button shakes when a drawn number is marked on it.</summary>
public class KenoFourCardUICtrl : KenoFourCardsCtrl_Base
{
    private static readonly HostLocal<KenoFourCardUICtrl?> s_i = new();
    public static KenoFourCardUICtrl? I { get => s_i.Value; set => s_i.Value = value; }
    public KenoGridGroupCtrl? smallGridGroup;
    public KenoGridGroupCtrl? bigGridGroup;
    /// <summary>
    /// The card shown on the big board, or −1 for the overview, which is where a new view starts.
    /// </summary>
    int shown = -1;
    /// <summary>
    /// True between subscribing to messages in Setup and OnDestroy, so a view destroyed without
    /// Setup does not unsubscribe.
    /// </summary>
    bool registered;

    public override int NowSelectIndex { get => shown; protected set => shown = value; }

    /// <summary>
    /// FindObjs has to run first, since oneCard, from which the big group is taken, and cardButtons
    /// are read below it.
    /// </summary>
    public virtual void Setup(KenoRules rules)
    {
        FindObjs();
        BaseInitData(rules);
        I = this;
        smallGridGroup = GetComponent<KenoGridGroupCtrl>();
        bigGridGroup = oneCard?.GameObject.GetComponent<KenoGridGroupCtrl>();
        if (smallGridGroup != null) smallGridGroup.OnNodeClick = OnSmallCardSelectNode;
        if (bigGridGroup != null) bigGridGroup.OnNodeClick = OnBigCardSelectNode;
        if (cardButtons != null)
            for (int i = 0; i < cardButtons.ChildCount; i++)
            {
                // A for loop shares one variable among its closures; without this copy every
                // button would select the index reached when the loop ended.
                int k = i;
                cardButtons.GetChild(i).GameObject.GetComponent<Button>()?.OnClick.AddListener(() =>
                {
                    // Tapping the button of the card already shown changes nothing; going back to
                    // the overview is the switch button's job.
                    if (NowSelectIndex != k) ShowSelectIndex(k);
                });
            }
        // Subscribes the view so that OnCallNumber hears the drawn numbers; OnDestroy undoes it.
        MessageManger.Instance.AddEvent(this);
        registered = true;
    }

    protected override void OnDestroy()
    {
        if (registered) MessageManger.Instance.RemoveEvent(this);
        registered = false;
        // Cleared only while it still points here, so destroying an old view does not wipe out a
        // newer one that has taken its place.
        if (I == this) I = null;
        base.OnDestroy();
    }

    /// <summary>
    /// The big board is split into grids of 40 cells, while each small grid holds all 80 numbers of
    /// one card. Both therefore reach the same cell count, which BigGridShowSmallGrid demands.
    /// </summary>
    public override void InitGrids(Action<KenoGridNode>? cellAction)
    {
        bigGridGroup?.InitKenoGrid(g => g.InitGrid(KenoGameContentCtrl.GetNodePrefab(2), 10, 4, cellAction, null));
        smallGridGroup?.InitKenoGrid(g => g.InitGrid(KenoGameContentCtrl.GetNodePrefab(1), 10, 8, cellAction, null));
    }

    public override void InitGridNodes()
    {
        bigGridGroup?.OprationGridNodes((g, cells) =>
        {
            for (int i = 0; i < cells.Count; i++) cells[i].SetNumber(40 * g.Index + i + 1);
        });
        smallGridGroup?.OprationGridNodes((g, cells) =>
        {
            // A small grid's index is its card's index, so its colours are set once here. The big
            // board changes cards and is recoloured in ShowSelectIndex instead.
            int k = g.Index;
            var sel = KenoGameContentCtrl.GetNodeSelectSprite(k);
            var back = KenoGameContentCtrl.GetNodeBackgroundSprite(k);
            for (int i = 0; i < cells.Count; i++)
            {
                cells[i].SetNumber(i + 1);
                KenoCardLook.Apply(cells[i].selected, sel);
                KenoCardLook.Apply(cells[i].background, back);
                cells[i].selected?.GameObject.SetActive(false);
            }
        });
        // Only the small cells enter the card maps; the big board stays a mirror without a card of
        // its own.
        InitNumberToNodeMap();
    }

    /// <summary>Card k takes the cells of small grid k, each mapped to its number.</summary>
    public void InitNumberToNodeMap() => smallGridGroup?.OprationGridNodes((g, cells) => SetCardNodes(g.Index, cells));

    public override void StartInitUI() => ShowSelectIndex(NowSelectIndex);

    /// <summary>
    /// Takes a card index, or −1 for the overview. The index is stored first because the tints, the
    /// visible board and the copying below all read it.
    /// </summary>
    public void ShowSelectIndex(int index)
    {
        NowSelectIndex = index;
        if (cardButtons != null)
            for (int i = 0; i < cardButtons.ChildCount; i++)
                Tint(cardButtons.GetChild(i), i == NowSelectIndex);
        if (switchButton != null) Tint(switchButton.Transform, NowSelectIndex == -1);
        // Exactly one of the two boards is active: the big one for a picked card, the small ones
        // for −1.
        bigGridGroup?.GridsContaner?.SetActive(NowSelectIndex != -1);
        smallGridGroup?.GridsContaner?.SetActive(NowSelectIndex == -1);
        // The look is copied too, since the big board may still wear the colours of the card shown
        // before.
        if (NowSelectIndex != -1) BigGridShowSmallGrid(NowSelectIndex, true);
        KenoToolsUICtrl.I?.UpdateUIByMarkCount();
    }

    static void Tint(RectTransform t, bool on)
    {
        if (t.GameObject.GetComponent<Image>() is { } img) img.Color = on ? Color.White : new Color(0.5f, 0.5f, 0.5f, 1f);
    }

    /// <summary>
    /// Copies card k onto the big board position by position, so both lists must be in number
    /// order: index 45 is number 46 in the small grid and also cell 5 of big grid 1 (40 + 5 + 1).
    /// With sprites false only the state is copied, which is enough while the shown card stays the
    /// same.
    /// </summary>
    void BigGridShowSmallGrid(int k, bool sprites)
    {
        if (bigGridGroup == null || smallGridGroup == null) return;
        var big = bigGridGroup.GetAllNodesByOrder();
        var small = smallGridGroup.GetNodesByGridIndex(k);
        // Lists of unequal length cannot be paired by position, so the big board is then left as
        // it was.
        if (small == null || big.Count == 0 || small.Count != big.Count) return;
        var sel = sprites ? KenoGameContentCtrl.GetNodeSelectSprite(k) : null;
        var back = sprites ? KenoGameContentCtrl.GetNodeBackgroundSprite(k) : null;
        for (int i = 0; i < big.Count; i++)
        {
            if (sprites)
            {
                KenoCardLook.Apply(big[i].background, back);
                KenoCardLook.Apply(big[i].selected, sel);
            }
            CopyNodeState(small[i], big[i]);
        }
    }

    /// <summary>
    /// Takes over the marked and drawn state but not the number, then redraws the target, as
    /// setting the fields alone does not change its images.
    /// </summary>
    static void CopyNodeState(KenoGridNode source, KenoGridNode target)
    {
        target.selectState = source.selectState;
        target.keyNodeState = source.keyNodeState;
        KenoGridNode.ShowNodeState(target);
    }

    /// <summary>
    /// Only the mirror needs refreshing here; in the overview there is nothing to copy.
    /// </summary>
    public override void UpdateShowGridSate()
    {
        if (NowSelectIndex != -1) BigGridShowSmallGrid(NowSelectIndex, false);
    }

    public override void OnSwitchButtonClick()
    {
        if (NowSelectIndex != -1) ShowSelectIndex(-1);
    }

    /// <summary>
    /// In the overview the tapped grid tells the card, so marks can be made on any of them without
    /// picking one first.
    /// </summary>
    void OnSmallCardSelectNode(KenoGridCtrl grid, KenoGridNode cell) => RaiseNodeClick(grid.Index, cell);

    /// <summary>
    /// The tapped cell is only a mirror, so the shown card's own cell with the same number is
    /// looked up and reported in its place. The copy back comes after the click, when that cell
    /// holds the new state.
    /// </summary>
    void OnBigCardSelectNode(KenoGridCtrl grid, KenoGridNode cell)
    {
        var small = smallGridGroup?.GetNodesByGridIndex(NowSelectIndex)?.FirstOrDefault(c => c.number == cell.number);
        if (small == null) return;
        RaiseNodeClick(NowSelectIndex, small);
        CopyNodeState(small, cell);
    }

    /// <summary>Number shakes, counted per card (for tests and the ball feedback).</summary>
    public int[] Shakes { get; } = new int[4];

    /// <summary>
    /// Runs for each called number; a payload that is not an int is ignored. The list position of a
    /// cell is its card's index, so number 7 marked on cards 0 and 2 shakes those two buttons.
    /// </summary>
    [InnerMsgHander(ProjectMessage.OnCallNumber)]
    public void OnCallNumber(int id, object? number)
    {
        if (number is not int n) return;
        var cells = GetNodesByNumber(n);
        for (int i = 0; i < cells.Count; i++)
            if (cells[i]?.IsSelected == true) TipCardHit(i);
    }

    public void TipCardHit(int index)
    {
        if (cardButtons == null || index < 0 || index >= cardButtons.ChildCount) return;
        // Counted before the look for a child to animate, so the count grows even when the button
        // has nothing to shake.
        if (index < Shakes.Length) Shakes[index]++;
        var b = cardButtons.GetChild(index);
        if (b.ChildCount == 0) return;
        var child = b.GetChild(0);
        var rest = child.GetLocalPosition();
        Tweens.Kill(child);
        child.TweenShakePosition(0.3f, new Vector2(0, 15), 3, 90, true).OnComplete(() => child.SetLocalPosition(rest));
    }
}

/// <summary>Binding of the many-card view.</summary>
public class KenoMultipCardsCtrl_Base : KenoCardsContentBase
{
    public Button? switchButton;
    public RectTransform? multipButtonPrefab;
    public RectTransform? cardButtons;
    public RectTransform? oneCard;
    public RectTransform? selectType;
    public RectTransform? nodeBackground;
    public RectTransform? bigNode;

    /// <summary>
    /// Call once per view, before the fields are read, as each call adds a listener to the switch
    /// button.
    /// </summary>
    protected void FindObjs()
    {
        switchButton = Transform.Find("Buttons/SwitchButton")?.GameObject.GetComponent<Button>();
        multipButtonPrefab = Transform.Find("Buttons/MultipButtonPrefab");
        cardButtons = Transform.Find("Buttons/CardButtons");
        oneCard = Transform.Find("OneCard");
        selectType = Transform.Find("SelectType");
        nodeBackground = Transform.Find("NodeBackground");
        bigNode = Transform.Find("BigNode");
        switchButton?.OnClick.AddListener(OnSwitchButtonClick);
    }

    public virtual void OnSwitchButtonClick() { }

    /// <summary>The extra parts of a board cell: the shown card's letter and the sign of a number drawn on several cards.</summary>
    [ItemTemplate("BigNode")]
    public class BigNode_IC : UIItemBindingBase
    {
        public Label? index;
        public RectTransform? multipSelectd;

        public BigNode_IC(RectTransform self) : base(self)
        {
            index = FindComponent<Label>("Index");
            multipSelectd = FindTransform("MultipSelectd");
        }
    }
}

/// <summary>The many-card view: every card as data only, one board that shows a card picked with its button or, in the
/// overview, all cards at once (a tap there marks or unmarks the number on every card).</summary>
public class KenoMultipCardsUICtrl : KenoMultipCardsCtrl_Base
{
    /// <summary>A board cell: adds the shown card's letter and the sign of a number drawn on several cards.</summary>
    public class MulitpKenoNode : KenoGridNode
    {
        public Label? IndexText;
        public GameObject? MuliptSelected;

        /// <summary>
        /// Null for a plain cell or no cell, so callers can skip the extra parts with a null check.
        /// </summary>
        public static MulitpKenoNode? As(KenoGridNode? cell) => cell as MulitpKenoNode;
    }

    private static readonly HostLocal<KenoMultipCardsUICtrl?> s_i = new();
    public static KenoMultipCardsUICtrl? I { get => s_i.Value; set => s_i.Value = value; }
    public KenoGridGroupCtrl? gridGroup;
    /// <summary>
    /// The board's visible cell for each number, at index number − 1; empty until InitGridNodes.
    /// The cards' own data cells are in NumberToNodeMap.
    /// </summary>
    readonly KenoGridNode?[] gridNodeMap = new KenoGridNode?[Numbers];
    readonly List<Button> buttons = [];
    /// <summary>
    /// The caller's action for new cells, kept so that InitNodeAction can run it before binding the
    /// extra parts.
    /// </summary>
    Action<KenoGridNode>? baseInitNodeAction;
    int shown = -1;

    public override int NowSelectIndex { get => shown; protected set => shown = value; }

    public IReadOnlyList<Button> CardButtonList => buttons;

    public virtual void Setup(KenoRules rules)
    {
        FindObjs();
        BaseInitData(rules);
        I = this;
        gridGroup = oneCard?.GameObject.GetComponent<KenoGridGroupCtrl>();
        if (gridGroup != null) gridGroup.OnNodeClick = OnGridNodeClick;
        if (multipButtonPrefab != null && cardButtons != null)
            for (int n = 1; n <= CardCount; n++)
            {
                // Sprites and letters count cards from 1 but selection counts from 0. Declared
                // inside the loop body, so each button's listener keeps its own card.
                int card = n - 1;
                var b = PCF.CreateObj(multipButtonPrefab.GameObject, cardButtons, true);
                if (BCF.LoadKenoButtonSprite(n) is { } sp && b.GetComponent<Image>() is { } img) img.Sprite = sp;
                if (b.GetComponentInChildren<Label>() is { } l) l.Text = KenoDefine.NumberToLetter(n);
                var button = b.GetComponent<Button>();
                if (button != null)
                {
                    button.OnClick.AddListener(() => ShowSelectIndex(card));
                    buttons.Add(button);
                }
            }
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
        base.OnDestroy();
    }

    static Image? ChildImage(RectTransform? holder, int index)
    {
        if (holder == null || holder.ChildCount == 0) return null;
        int n = holder.ChildCount;
        // The double modulo keeps negative indexes in range: with 5 children, 7 gives 2, and −1
        // gives (−1 + 5) % 5 = 4.
        return holder.GetChild(((index % n) + n) % n).GameObject.GetComponent<Image>();
    }

    /// <summary>Drawn-sign look of card <paramref name="index"/>: child (index mod n); a negative index counts as 0.</summary>
    public static Image? GetNodeSelectSprite(int index) => I == null ? null : ChildImage(I.selectType, Math.Max(0, index));

    /// <summary>Background look of card <paramref name="index"/>: child (index mod n); a negative index is the last child.</summary>
    public static Image? GetNodeBackgroundSprite(int index)
        => I?.nodeBackground is not { } h ? null : ChildImage(h, index < 0 ? h.ChildCount - 1 : index);

    /// <summary>
    /// The action is stored before the grids are built, because InitNodeAction reads it for each
    /// board cell. The cards' cells are made here as well, numbered and mapped at once, and have no
    /// board object given to them.
    /// </summary>
    public override void InitGrids(Action<KenoGridNode>? cellAction)
    {
        baseInitNodeAction = cellAction;
        gridGroup?.InitKenoGrid(g => g.InitGrid(bigNode?.GameObject, 10, 4, InitNodeAction, () => new MulitpKenoNode()));
        for (int i = 0; i < CardCount; i++)
        {
            var cells = new List<KenoGridNode>(Numbers);
            for (int n = 1; n <= Numbers; n++)
            {
                var c = new KenoGridNode();
                c.SetNumber(n);
                cells.Add(c);
            }
            SetCardNodes(i, cells);
        }
    }

    void InitNodeAction(KenoGridNode cell)
    {
        // The extra parts are found below the cell's object, so a cell without one cannot be
        // bound.
        if (cell.nodeObj == null) return;
        baseInitNodeAction?.Invoke(cell);
        var ic = new BigNode_IC(cell.nodeObj.Transform);
        if (MulitpKenoNode.As(cell) is { } m)
        {
            m.IndexText = ic.index;
            m.MuliptSelected = ic.multipSelectd?.GameObject;
        }
    }

    public override void InitGridNodes()
    {
        gridGroup?.OprationGridNodes((g, cells) =>
        {
            for (int i = 0; i < cells.Count; i++)
            {
                cells[i].SetNumber(40 * g.Index + i + 1);
                // Filed under the number just set, so number 41, the first cell of grid 1, lands
                // at index 40.
                gridNodeMap[cells[i].number - 1] = cells[i];
            }
        });
    }

    public override void StartInitUI() => ShowSelectIndex(NowSelectIndex);

    /// <summary>
    /// Shows one card, or all for −1. The index is stored first because ShowNodeState reads it to
    /// choose between the two displays.
    /// </summary>
    public void ShowSelectIndex(int index)
    {
        NowSelectIndex = index;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].GameObject.GetComponent<Image>() is { } img) img.Color = i == index ? Color.White : new Color(0.5f, 0.5f, 0.5f, 1f);
        if (switchButton?.GameObject.GetComponent<Image>() is { } s) s.Color = index == -1 ? Color.White : new Color(0.5f, 0.5f, 0.5f, 1f);
        var sel = GetNodeSelectSprite(index);
        var back = GetNodeBackgroundSprite(index);
        foreach (var b in gridNodeMap)
        {
            if (b == null) continue;
            KenoCardLook.Apply(b.selected, sel);
            KenoCardLook.Apply(b.background, back);
            // Letters count from 1, so card 2 asks for letter 3. For −1 the text does not matter,
            // as ShowNodeState hides it in the overview.
            if (MulitpKenoNode.As(b)?.IndexText is { } t) t.Text = KenoDefine.NumberToLetter(index + 1);
            ShowNodeState(b.number);
        }
        KenoToolsUICtrl.I?.UpdateUIByMarkCount();
    }

    /// <summary>
    /// With a card shown, the board cell is swapped for that card's data cell, which holds the
    /// marks. In the overview the board cell itself goes out with index −1. The redraw follows the
    /// click so that it shows the changed marks.
    /// </summary>
    void OnGridNodeClick(KenoGridCtrl grid, KenoGridNode cell)
    {
        int number = cell.number;
        var target = cell;
        if (NowSelectIndex >= 0 && NowSelectIndex < CardCount && NumberToNodeMap[NowSelectIndex, number - 1] is { } c) target = c;
        RaiseNodeClick(NowSelectIndex, target);
        ShowNodeState(number);
    }

    /// <summary>
    /// Counts the cards whose cell for the number meets the condition. The number must be from 1 to
    /// 80, as it indexes the map unchecked; ShowNodeState tests it beforehand.
    /// </summary>
    public int GetCount(int number, Func<KenoGridNode, bool> condition)
    {
        int n = 0;
        for (int i = 0; i < CardCount; i++)
            if (NumberToNodeMap[i, number - 1] is { } c && condition(c)) n++;
        return n;
    }

    /// <summary>
    /// Redraws one number from the cards' data, never from the board cell's own state. A number out
    /// of range or without a board cell is skipped.
    /// </summary>
    public void ShowNodeState(int number)
    {
        if (number < 1 || number > Numbers || gridNodeMap[number - 1] is not { } b) return;
        var m = MulitpKenoNode.As(b);
        if (NowSelectIndex < 0 || NowSelectIndex >= CardCount)
        {
            // How many cards have the number as a drawn hit chooses the sign: 0 shows none, 1 the
            // ordinary sign, and 3, for example, only the sign for several cards.
            int d = GetCount(number, c => c.keyNodeState == 1);
            int marked = GetCount(number, c => c.IsSelected);
            b.numberText?.GameObject.SetActive(true);
            m?.IndexText?.GameObject.SetActive(false);
            b.selected?.GameObject.SetActive(d == 1);
            m?.MuliptSelected?.SetActive(d > 1);
            b.numberTip?.GameObject.SetActive(marked > 0);
            return;
        }
        // A marked number of the shown card gives way to the card's letter.
        var x = NumberToNodeMap[NowSelectIndex, number - 1];
        // A missing data cell counts as unmarked and not drawn, so the plain number is shown.
        bool mk = x?.IsSelected == true;
        m?.IndexText?.GameObject.SetActive(mk);
        b.numberText?.GameObject.SetActive(!mk);
        b.numberTip?.GameObject.SetActive(mk);
        b.selected?.GameObject.SetActive(x?.keyNodeState == 1);
        // One card cannot hit a number several times, so a sign left over from the overview is put
        // away.
        m?.MuliptSelected?.SetActive(false);
    }

    public override void UpdateShowGridSate()
    {
        for (int n = 1; n <= Numbers; n++) ShowNodeState(n);
    }

    /// <summary>
    /// Works from the overview too, where it simply applies the looks and redraws every cell again.
    /// </summary>
    public override void OnSwitchButtonClick() => ShowSelectIndex(-1);
}
