/*
 * Shows and plays the lottery's bingo card: it turns a LotteryBingoCard into views, lets strokes
 * uncover them and plays the reveal of a win. CreateCardRewards tears down the previous views,
 * deals the card, clones call items and planes from inactive templates and hands the plane masks
 * to the stroke handler. SeNowWinCount then marks the planes and stores their shapes on the plane
 * views; ShowWinTip reads those marks and shapes, so counting has to come first. Model and view
 * are linked by LotteryGridNode.Obj, which Init sets and the static cell helpers follow. NextCard
 * starts the round again.
 */
using BingoHall.Engine.Platform;
using System.Globalization;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Data;
using BingoHall.Game.Foundation;
using BingoHall.Game.Shell;
using BingoHall.Game.Games.Common;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Lottery;

/// <summary>Binding of the bingo card (play mode 3).</summary>
public class LotteryContentPlay3Ctrl_Base : UIBindingBase
{
    public RectTransform? content;
    public Image? background;
    public Image? numberGrid;
    public Image? bounsBack;
    public RectTransform? specilCover;
    public RectTransform? callNumberItem;
    public RectTransform? callNumbers;
    public RectTransform? numberMask;
    public RectTransform? bounsMask;
    public RectTransform? lotteryPlay3PlanePrefab;
    public RectTransform? bingoNode;
    public RectTransform? planeContaner;

    /// <summary>
    /// The paths must match the node names given in BuildPlay3 letter for letter, odd spellings
    /// included. The derived Awake reads these fields straight after base.Awake, so they have to be
    /// filled by then.
    /// </summary>
    public override void FindObjs()
    {
        content = FindTransform("Content");
        background = FindComponent<Image>("Content/Background");
        numberGrid = FindComponent<Image>("Content/Background/NumberGrid");
        bounsBack = FindComponent<Image>("Content/Background/BounsBack");
        specilCover = FindTransform("Content/SpecilCover");
        callNumberItem = FindTransform("Content/CallNumberItem");
        callNumbers = FindTransform("Content/CallNumbers");
        numberMask = FindTransform("Content/BurshMasks/NumberMask");
        bounsMask = FindTransform("Content/BurshMasks/BounsMask");
        lotteryPlay3PlanePrefab = FindTransform("Content/Planes/LotteryPlay3PlanePrefab");
        bingoNode = FindTransform("Content/Planes/BingoNode");
        planeContaner = FindTransform("Content/Planes/PlaneContaner");
    }

    /// <summary>
    /// Wraps one cell clone; its paths start at the clone itself, so they carry no "Content/"
    /// prefix.
    /// </summary>
    [ItemTemplate("Content/Planes/BingoNode")]
    public sealed class BingoNode_IC : UIItemBindingBase
    {
        public RectTransform? tipCall;
        public Label? number;
        public RectTransform? freeIcon;
        public RectTransform? tipWin;

        public BingoNode_IC(RectTransform self) : base(self)
        {
            tipCall = FindTransform("TipCall");
            number = FindComponent<Label>("Number");
            freeIcon = FindTransform("FreeIcon");
            tipWin = FindTransform("TipWin");
        }
    }

    [ItemTemplate("Content/CallNumberItem")]
    public sealed class CallNumberItem_IC : UIItemBindingBase
    {
        public Label? number;
        public Label? numberEnglish;
        public RectTransform? tipWin;

        public CallNumberItem_IC(RectTransform self) : base(self)
        {
            number = FindComponent<Label>("Number");
            numberEnglish = FindComponent<Label>("NumberEnglish");
            tipWin = FindTransform("TipWin");
        }
    }

    /// <summary>
    /// Unlike cells and calls, the cover is not cloned: the same object serves card after card, so
    /// what one card switched on has to be switched off for the next.
    /// </summary>
    [ItemTemplate("Content/SpecilCover")]
    public sealed class SpecilCover_IC : UIItemBindingBase
    {
        public Image? doubleIcon;
        public Label? number;
        public Label? rwardsCount;
        public RectTransform? tipWin;

        public SpecilCover_IC(RectTransform self) : base(self)
        {
            doubleIcon = FindComponent<Image>("DoubleIcon");
            number = FindComponent<Label>("Number");
            rwardsCount = FindComponent<Label>("RwardsCount");
            tipWin = FindTransform("TipWin");
        }
    }
}

/// <summary>Binding of a bingo plane's template.</summary>
public class LotteryPlay3PlanePrefabCtrl_Base : UIBindingBase
{
    public Image? planeBackground;
    public MaskedImage? planeMask;
    public RectTransform? grid;
    public Label? cardIndex;

    public override void FindObjs()
    {
        planeBackground = FindComponent<Image>("PlaneBackground");
        planeMask = FindComponent<MaskedImage>("PlaneMask");
        grid = FindTransform("Grid");
        cardIndex = FindComponent<Label>("CardIndex");
    }
}

/// <summary>The view of one bingo plane of the bingo card: its 5 × 5 cells under a scratch mask of its own, its name
/// ("CARD1" to "CARD4") and its level's pictures.</summary>
public sealed class LotteryBingoPlaneCtrl : LotteryPlay3PlanePrefabCtrl_Base
{
    public LotteryBingoPlane? plane;
    public BurshMaskImage? MaskImage;

    /// <summary>The plane's place, 0 to 3.</summary>
    public int Index { get; private set; }

    public int HoriCount => plane?.HoriCount ?? 0;
    public int VertCount => plane?.VertCount ?? 0;
    public LotteryBingoType targetBingoType => plane?.TargetBingoType ?? LotteryBingoType.None;

    /// <summary>The cell template the plane's cells were made from.</summary>
    public RectTransform? NodePrefab { get; private set; }

    /// <summary>
    /// Without a plane this is a fresh empty list per call, so a loop over it does nothing and an
    /// item added to it is lost.
    /// </summary>
    public List<LotteryGridNode> AllNodes => plane?.AllNodes ?? [];

    protected override void Awake()
    {
        base.Awake();
        MaskImage = planeMask?.GameObject.GetComponent<BurshMaskImage>();
    }

    /// <summary>Shows a built plane: one cell view per cell, row by row from the top.</summary>
    public void Init(int index, LotteryBingoPlane built, RectTransform? nodeTemplate)
    {
        plane = built;
        Index = index;
        NodePrefab = nodeTemplate;
        // Without a grid or cell template no cell views are made, yet the name and pictures below
        // are still set.
        if (grid is not null && nodeTemplate is not null)
        {
            var size = grid.Size;
            float cw = size.X / built.HoriCount, ch = size.Y / built.VertCount;
            foreach (var node in built.AllNodes)
            {
                var obj = PCF.CreateObj(nodeTemplate.GameObject, grid, true);
                obj.Name = "Node" + node.Vert.ToString(CultureInfo.InvariantCulture) + node.Hori.ToString(CultureInfo.InvariantCulture);
                var t = obj.Transform;
                t.AnchorMin = t.AnchorMax = t.Pivot = new Vector2(0.5f, 0.5f);
                // Cells are placed by their centres from the grid's middle, Hori counting
                // rightwards and Vert downwards. On a 200 × 200 grid of 5 × 5 cells, cw and ch are
                // 40: Hori 0, Vert 0 lands at (-80, 80) and Hori 4, Vert 4 at (80, -80).
                t.AnchoredPosition = new Vector2(-size.X / 2 + cw * (node.Hori + 0.5f), size.Y / 2 - ch * (node.Vert + 0.5f));
                // The model cell has to know its view before InitNode, which finds the labels
                // through node.Obj and returns without effect when that is null.
                node.Obj = obj;
                LotteryContentPlay3UICtrl.InitNode(node);
            }
        }
        if (cardIndex is not null) cardIndex.Text = "CARD" + (index + 1).ToString(CultureInfo.InvariantCulture);
        SetBackgroundSprite(index);
    }

    /// <summary>The level's plane pictures: "plane" over the cells (or "plane{index + 1}" when the level has it) and
    /// "planebg" behind them.</summary>
    public void SetBackgroundSprite(int index)
    {
        string folder = ProjectDefine.LotteryLevelSprite + PJSwapValue.LotteryPlayLevel.ToString(CultureInfo.InvariantCulture) + "/";
        // Index 0 asks for "plane1" first and then for the shared "plane"; if neither loads, the
        // mask keeps the look it was built with.
        var cover = ResourceManager.Instance.LoadAsset<Sprite>(folder, "plane" + (index + 1).ToString(CultureInfo.InvariantCulture))
                    ?? ResourceManager.Instance.LoadAsset<Sprite>(folder, "plane");
        if (planeMask is not null && cover is not null)
        {
            planeMask.Sprite = cover;
            planeMask.Color = Color.White;
        }
        if (planeBackground is not null && ResourceManager.Instance.LoadAsset<Sprite>(folder, "planebg") is { } back)
        {
            planeBackground.Sprite = back;
            // The gradient and colour chosen for the plain panel are reset so that they do not
            // colour the picture.
            planeBackground.GradientBottom = null;
            planeBackground.Color = Color.White;
        }
    }

    public void SetNodeSelectState(int[] calls, int max) => plane?.SetNodeSelectState(calls, max);

    public List<LotteryShapeItem> GetBingoShapes() => plane?.GetBingoShapes() ?? [];
}

/// <summary>
/// The bingo card of play mode 3: 21 called numbers under one mask, four bingo planes under a mask each and a bonus
/// cover under its own. The card pays the shapes its marked planes complete and the cover when its icon is the level's.
/// </summary>
public sealed class LotteryContentPlay3UICtrl : LotteryContentPlay3Ctrl_Base, ILotteryGameMainContentCtrl
{
    /// <summary>
    /// Under this key a call item carries its int, but the bonus cover carries the whole
    /// LotteryNumber, so a reader has to ask for the matching type.
    /// </summary>
    public const string NumberKey = "nu";
    /// <summary>
    /// Links SeNowWinCount, which stores a plane's completed shapes under this key, with
    /// ShowWinTip, which reads them back.
    /// </summary>
    public const string ShapeKey = "shape";

    private static readonly HostLocal<LotteryContentPlay3UICtrl?> s_i = new();
    public static LotteryContentPlay3UICtrl? I { get => s_i.Value; set => s_i.Value = value; }

    public BurshHandleCtrl? eventHander;
    public BurshMaskImage? burshImage;
    /// <summary>
    /// Hides the base field of the same name: this is the mask component, while base.bounsMask is
    /// the transform it sits on. callNumbers below hides its base field too, hence CallNumbersRoot
    /// for the strip.
    /// </summary>
    public new BurshMaskImage? bounsMask;
    public new int[] callNumbers = [];
    public readonly List<LotteryBingoPlaneCtrl> planes = new();
    public LotteryNumber? bounsNumber;
    /// <summary>
    /// Meaningful once isSetNowWin is true; before that it is the 0 left by StartClearn.
    /// GetWinCount counts first when needed.
    /// </summary>
    public long nowWinCount;
    public bool isSetNowWin;
    public LotteryBingoCard? card;

    RectTransform? CallNumbersRoot => base.callNumbers;

    /// <summary>
    /// Order matters: base.Awake binds the transforms from which the masks and the stroke handler
    /// are then looked up. The two masks registered here stay for the life of the card view, while
    /// plane masks join and leave with each deal. The screen's listener is added only if the screen
    /// already exists at this point.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        I = this;
        LotteryGameMainUICtrl.GMCC = this;
        burshImage = numberMask?.GameObject.GetComponent<BurshMaskImage>();
        bounsMask = base.bounsMask?.GameObject.GetComponent<BurshMaskImage>();
        eventHander = content?.GameObject.GetComponent<BurshHandleCtrl>();
        if (burshImage is not null) eventHander?.BurshImages.Add(burshImage);
        if (bounsMask is not null) eventHander?.BurshImages.Add(bounsMask);
        if (LotteryGameMainUICtrl.I is { } screen) eventHander?.OnBurshImage.AddListener(screen.OnBurshMaskImage);
        var row = LotteryDefine.NowLevelConfig;
        // Falls back to a fixed rule when there is no level row, so card is set after Awake either
        // way.
        card = new LotteryBingoCard(row is not null ? LotteryLevelRule.From(row) : new LotteryLevelRule(1, 3, 1, 10, 1));
    }

    protected override void Start()
    {
        LotteryGameMainUICtrl.InitLotteryContentSprites(numberMask?.GameObject.GetComponent<MaskedImage>(), background, numberGrid,
            [base.bounsMask?.GameObject.GetComponent<MaskedImage>(), bounsBack]);
    }

    int BetCount => card?.Level.BetCount ?? 0;

    // ---- the card ----

    public void CreateCardRewards(int times)
    {
        if (IsDestroyed || card is null) return;
        // Old views and the win flag go first. Leftover call items would shift the child order
        // that ShowWinTip pairs with callNumbers, and a flag still set would make SeNowWinCount
        // skip the new card.
        StartClearn();
        card.CreateCardRewards(times);
        CreateSpecilCover();
        // A copy, so writing to this array does not change the card's own.
        callNumbers = (int[])card.callNumbers.Clone();
        if (callNumberItem is not null && CallNumbersRoot is { } root)
        {
            for (int i = 0; i < callNumbers.Length; i++)
            {
                int n = callNumbers[i];
                var item = PCF.CreateObj(callNumberItem.GameObject, root, true).Transform;
                var ic = CallItem(item);
                if (ic?.number is { } t) t.Text = n.ToString(CultureInfo.InvariantCulture);
                if (ic?.numberEnglish is { } e) e.Text = NumberEnglish.Get(n).ToUpperInvariant();
                ic?.tipWin?.GameObject.SetActive(false);
                item.AddData(this, NumberKey, n);
                PlaceInRow(root, item, i, callNumbers.Length);
            }
        }
        LotteryDefine.DebugLog(() => string.Join(",", card.allotment));
        for (int i = 0; i < card.planes.Count; i++)
        {
            if (lotteryPlay3PlanePrefab is null || planeContaner is null) break;
            var obj = PCF.CreateObj(lotteryPlay3PlanePrefab.GameObject, planeContaner, true);
            obj.Name = "Plane" + i.ToString(CultureInfo.InvariantCulture);
            PlaceInRow(planeContaner, obj.Transform, i, card.planes.Count);
            // The template already carries the controller, so adding one is the fallback. Init has
            // to come afterwards, since it relies on fields bound in Awake.
            var view = obj.GetComponent<LotteryBingoPlaneCtrl>() ?? obj.AddComponent<LotteryBingoPlaneCtrl>();
            view.Init(i, card.planes[i], bingoNode);
            planes.Add(view);
            if (view.MaskImage is not null) eventHander?.BurshImages.Add(view.MaskImage);
        }
        // The count is put off until the views are built. If another deal comes before the
        // callback, the older callback counts the present card and the later one stops at
        // isSetNowWin.
        SchudleManger.Instance.NextFrame(3, SeNowWinCount);
    }

    /// <summary>Centres item i of count in its equal share of the root's width.</summary>
    static void PlaceInRow(RectTransform root, RectTransform item, int i, int count)
    {
        // Four planes on a root 880 wide give w = 220 and centres at -330, -110, 110 and 330. The
        // callers loop below count, so it is above zero here.
        float w = root.Size.X / count;
        item.AnchorMin = item.AnchorMax = item.Pivot = new Vector2(0.5f, 0.5f);
        item.AnchoredPosition = new Vector2(-root.Size.X / 2 + w * (i + 0.5f), 0);
    }

    void StartClearn()
    {
        // Runs backwards because destroying a child moves those after it down one place. The
        // children go at once, so the strip is empty before the same deal adds new items.
        if (CallNumbersRoot is { } root)
            for (int i = root.ChildCount - 1; i >= 0; i--) GameObject.DestroyImmediate(root.GetChild(i).GameObject);
        foreach (var p in planes)
        {
            // The stroke handler skips destroyed masks but does not drop them from its list, so
            // without this the list would grow with every deal.
            if (p.MaskImage is not null) eventHander?.BurshImages.Remove(p.MaskImage);
            if (!p.IsDestroyed) GameObject.DestroyImmediate(p.GameObject);
        }
        planes.Clear();
        isSetNowWin = false;
        nowWinCount = 0;
    }

    void CreateSpecilCover()
    {
        if (card is null || specilCover is null) return;
        bounsNumber = card.bounsNumber;
        var ic = Cover();
        ic?.tipWin?.GameObject.SetActive(false);
        specilCover.AddData(this, NumberKey, bounsNumber);
        LotteryGameMainUICtrl.InitLotteryItem(bounsNumber, [ic?.number, ic?.rwardsCount, null, ic?.doubleIcon]);
        // Written after InitLotteryItem so that this money format is what stays on the label.
        if (ic?.rwardsCount is { } r) r.Text = bounsNumber.Rewards.ToMoneyStr();
    }

    SpecilCover_IC? Cover() => specilCover.GetItemCtrl<SpecilCover_IC>(this, t => new SpecilCover_IC(t));

    CallNumberItem_IC? CallItem(RectTransform item) => item.GetItemCtrl<CallNumberItem_IC>(this, t => new CallNumberItem_IC(t));

    /// <summary>Marks the planes with the calls and counts the win; once per card.</summary>
    void SeNowWinCount()
    {
        if (isSetNowWin || card is null || IsDestroyed) return;
        card.SeNowWinCount();
        nowWinCount = card.nowWinCount;
        isSetNowWin = true;
        // Shapes are read after card.SeNowWinCount because they depend on the marks it sets. They
        // are kept on the plane's transform until ShowWinTip asks for them.
        foreach (var p in planes)
            if (!p.IsDestroyed) p.Transform.AddData(this, ShapeKey, p.GetBingoShapes());
    }

    // ---- cell views ----

    static BingoNode_IC? NodeView(LotteryGridNode? node) =>
        node?.Obj is { IsDestroyed: false } obj ? obj.Transform.GetItemCtrl<BingoNode_IC>(null, t => new BingoNode_IC(t)) : null;

    public static void InitNode(LotteryGridNode? node)
    {
        var ic = NodeView(node);
        if (ic is null || node is null) return;
        if (ic.number is { } t)
        {
            t.Text = node.Number.ToString(CultureInfo.InvariantCulture);
            // SpecilType 0 shows the number and 1 the free icon; another value shows neither.
            t.GameObject.SetActive(node.SpecilType == 0);
        }
        ic.freeIcon?.GameObject.SetActive(node.SpecilType == 1);
        ic.tipWin?.GameObject.SetActive(false);
        ic.tipCall?.GameObject.SetActive(false);
    }

    public static void ShowNodeCallTip(LotteryGridNode? node) => NodeView(node)?.tipCall?.GameObject.SetActive(true);

    public static void ShowNodeWinTip(LotteryGridNode? node) => NodeView(node)?.tipWin?.GameObject.SetActive(true);

    void ShowCallNmberTip(RectTransform? item)
    {
        if (item is null || item.IsDestroyed) return;
        CallItem(item)?.tipWin?.GameObject.SetActive(true);
        // Clears the item's own rectangle on the mask shared by the strip, so the neighbouring
        // calls stay covered.
        burshImage?.BurshRectTranfrom(item);
    }

    // ---- the interface ----

    public void DoFastScratch(float time)
    {
        // Gathered at call time, so it holds the planes of the current deal; entries are null
        // where a mask was not found.
        var masks = new List<BurshMaskImage?> { burshImage, bounsMask };
        foreach (var p in planes) masks.Add(p.MaskImage);
        LotteryGameMainUICtrl.DoFashScratch(masks.ToArray(), time);
    }

    public long GetWinCount()
    {
        // Covers a caller that asks before the deferred count has run; that callback then finds
        // the flag set and returns.
        if (!isSetNowWin) SeNowWinCount();
        return nowWinCount;
    }

    /// <summary>
    /// The reveal of a checked winning card: every marked cell of every plane, plane by plane and row by row, 0.1 s
    /// apart, each with its call, then the shapes and a winning cover. A losing card has none; the screen plays its
    /// no-win tip instead.
    /// </summary>
    public Sequence? ShowWinTip(long winCount)
    {
        // Expects a counted card, since marks and shapes come from SeNowWinCount. With 12 marked
        // cells the first lights at 0 s, the last at 1.1 s, and the shapes and cover follow at 1.2
        // s.
        if (winCount <= 0 || card is null) return null;
        var items = new Dictionary<int, RectTransform>();
        // Pairs child i with callNumbers[i], which holds because CreateCardRewards adds the items
        // in that order to an emptied strip.
        if (CallNumbersRoot is { } root)
            for (int i = 0; i < root.ChildCount && i < callNumbers.Length; i++) items[callNumbers[i]] = root.GetChild(i);
        var seq = Tweens.Sequence();
        foreach (var p in planes)
        {
            foreach (var node in p.AllNodes)
            {
                if (node.SelectSate != NodeSelectState.SelectedRight) continue;
                var plane = p;
                var n = node;
                // Runs while the sequence plays, when the views may already be gone, so MarkNode
                // checks for destroyed objects itself.
                seq.AppendCallback(() => MarkNode(plane, n, items));
                seq.AppendInterval(0.1f);
            }
        }
        seq.AppendCallback(() =>
        {
            if (IsDestroyed) return;
            foreach (var p in planes)
            {
                if (p.IsDestroyed) continue;
                // Shapes can share a cell, as two crossing lines do; lighting it twice just sets
                // the same object active again. A plane without stored shapes counts as having
                // none.
                foreach (var shape in p.Transform.GetData<List<LotteryShapeItem>>(this, ShapeKey) ?? [])
                    foreach (var node in shape.nodes) ShowNodeWinTip(node);
            }
            // The cover joins the reveal when its index equals the level's; a card that wins by
            // shapes alone leaves the cover as the strokes left it.
            if (bounsNumber is not null && bounsNumber.BounsIndex == card.Level.BounsIndex && specilCover is not null)
            {
                Cover()?.tipWin?.GameObject.SetActive(true);
                bounsMask?.BurshRectTranfrom(specilCover);
            }
        });
        return seq;
    }

    /// <summary>Uncovers a marked cell and lights it, and its call when it has one (free cells have none).</summary>
    void MarkNode(LotteryBingoPlaneCtrl plane, LotteryGridNode node, Dictionary<int, RectTransform> items)
    {
        if (plane.IsDestroyed) return;
        // Clears the cell's own rectangle on its plane's mask, so unmarked cells beside it stay
        // hidden.
        if (node.Obj is { IsDestroyed: false } obj) plane.MaskImage?.BurshRectTranfrom(obj.Transform);
        ShowNodeCallTip(node);
        if (!node.IsFree && items.TryGetValue(node.Number, out var item)) ShowCallNmberTip(item);
    }

    public void NextCard()
    {
        // Passes just the two lasting masks, because the deal destroys the plane masks and builds
        // new ones. The rewards are picked inside the callback, so they follow the level config at
        // the moment it runs.
        LotteryGameMainUICtrl.DoNextCard(content, [burshImage, bounsMask],
            () => CreateCardRewards(LotteryGameMainUICtrl.GetNowRewards(LotteryGameMainUICtrl.LevelConfig)));
    }

    public static int GetRewardByBingoType(LotteryBingoType type) => LotteryBingoCard.GetRewardByBingoType(type);

    public static LotteryBingoType RewardTimeToBingoType(int times) => LotteryBingoCard.RewardTimeToBingoType(times);
}
