/*
 * Turns a ticket's data into a board of cell objects and turns taps on that board back into ticket
 * entries. UpdatePanelData only stores the ticket; ShowPanelData draws it, building the board
 * first if the view has started without one. Each cell and its object are linked both ways, and
 * each shown ticket entry is given its cell's object, so a view that changes tickets has to drop
 * the former links. DoClick follows the path from world point to cell to entry and leaves the
 * selection itself to the ticket's OnSelectNode handler.
 */
using BingoHall.Engine.Platform;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Game.Shell;
using BingoHall.Game.Games.Common;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>Binding of the ticket template.</summary>
public class PlanePrefabCtrl_Base : UIBindingBase
{
    protected GameObject? _content;
    protected GameObject? _backgound1;
    protected GameObject? _backgound2;
    protected GameObject? _girdItem;
    protected GameObject? _grid;
    protected Label? _planeTitle;

    /// <summary>
    /// Children are found by path, so renaming one in the template leaves its field null; the
    /// ticket view checks these fields for null before using them.
    /// </summary>
    public override void FindObjs()
    {
        _content = FindTransform("Content")?.GameObject;
        _backgound1 = FindTransform("Content/Background/Backgound1")?.GameObject;
        _backgound2 = FindTransform("Content/Background/Backgound2")?.GameObject;
        _girdItem = FindTransform("Content/GirdItem")?.GameObject;
        _grid = FindTransform("Content/Grid")?.GameObject;
        _planeTitle = FindComponent<Label>("Content/PlaneTitle");
    }

    /// <summary>Binding of one cell object.</summary>
    [ItemTemplate("Content/GirdItem")]
    public class GirdItem_IC : UIItemBindingBase
    {
        public Label? number;
        public Image? background;
        public Image? noNumber;
        public RectTransform? typeIcon;
        public Image? selected;

        public GirdItem_IC(RectTransform self) : base(self)
        {
            background = FindComponent<Image>("Background");
            noNumber = FindComponent<Image>("NoNumber");
            typeIcon = FindTransform("TypeIcon");
            selected = FindComponent<Image>("Selected");
            number = FindComponent<Label>("Number");
        }
    }
}

/// <summary>
/// Shows one ticket: 9 by 3 cell objects laid over "Content/Grid", a title with the marks the ticket lacks for
/// the prize in play, and a highlighted background for tickets close to it. Takes taps as an <see cref="IPlaneEventObj"/>.
/// </summary>
public class BingoPlaneCtrl : PlanePrefabCtrl_Base, IPlaneEventObj
{
    /// <summary>
    /// Null until the view has started and has a ticket; the other methods take null to mean that
    /// there is no board to draw or tap.
    /// </summary>
    public BingoGrid? grid { get; private set; }
    public RectTransform? gridRect { get; private set; }
    public BingoPanel? PanelData { get; private set; }
    public GameObject? nodePrefab;
    /// <summary>
    /// Set once the grid area and cell template have been looked up. It lets BuildNow run only once
    /// and tells ShowPanelData whether a missing board can be built yet.
    /// </summary>
    bool _started;
    GameObject? _glow;

    public GameObject? Content => _content;

    /// <summary>
    /// Indexed by the numeric value of B90PanelWinType; {0} is the number of marks still needed.
    /// </summary>
    public static readonly string[] TitleFormats = { "{0} For One Line", "{0} For Two Lines", "{0} For Bingo", "{0} For Bingo" };

    protected override void Awake()
    {
        base.Awake();
        grid = null;
        _started = false;
    }

    protected override void Start() => BuildNow();

    /// <summary>Makes the board now rather than on the view's first frame (a flying copy must show its cells in the
    /// frame it is made); the first frame then finds it made.</summary>
    public void BuildNow()
    {
        if (_started) return;
        gridRect = Transform.Find("Content/Grid");
        nodePrefab = Transform.Find("Content/GirdItem")?.GameObject;
        _started = true;
        if (PanelData != null) BuildGrid();
        // Hidden with or without a ticket, so the template itself does not show as an extra cell;
        // a board built later still copies it.
        nodePrefab?.SetActive(false);
    }

    void BuildGrid()
    {
        if (grid != null || gridRect is null || nodePrefab is null) return;
        // A missing ticket or a count of zero falls back to 9 columns, and the next line to 3
        // rows.
        int columns = PanelData?.horiCount > 0 ? PanelData.horiCount : 9;
        int rows = PanelData?.vertCount > 0 ? PanelData.vertCount : 3;
        var size = gridRect.Size;
        if (_planeTitle != null) _planeTitle.FontSize = Transform.Size.Y > 260 ? 26 : 20;
        float w = size.X / columns, h = size.Y / rows;
        // The start is the centre of the top left cell, measured from the middle of the area. For
        // an area of 900 by 300 with 9 by 3 cells, w and h are 100 and the start is (-400, 100).
        grid = new BingoGrid(columns, rows, w, h, new Vector3(w / 2 - size.X / 2, size.Y / 2 - h / 2, 0));
        foreach (var cell in grid.allNodes)
        {
            var obj = PCF.CreateLocalObj(nodePrefab, gridRect, cell.pos, true);
            obj.Name = "Cell" + cell.vertPosIndex + cell.horiPosIndex;
            Bingo90PlayTemplates.FitCell(obj, w, h);
            cell.InitNodeObj(obj);
            var ic = new GirdItem_IC(obj.Transform);
            cell.numberText = ic.number;
            cell.selected = ic.selected;
            cell.background = ic.background;
            cell.noNumber = ic.noNumber;
            cell.typeIcon = ic.typeIcon?.GameObject;
            BingoUIActionCtrl.InitNode(cell);
            cell.plane = this;
            // Lets code that holds only the scene object get back to its cell through GetGridNode.
            BingoSomeExtention.SetGridNode(obj, cell);
        }
        // The grid is set by now, so this call draws the cells and does not come back into
        // BuildGrid.
        ShowPanelData();
    }

    /// <summary>Gives the view a ticket (or none); with <paramref name="isClearnOld"/> the ticket's old view links are cleared first.</summary>
    public void UpdatePanelData(BingoPanel? panelData, bool isClearnOld)
    {
        // The links cleared here are those of the incoming ticket, and only when this view already
        // had a ticket.
        if (isClearnOld && PanelData != null && panelData != null) panelData.ClearnPanelObj();
        // The ticket this view showed no longer has it: its links must not lead to the cells of another ticket.
        var old = PanelData;
        // Cleared only while the former ticket still points at this view; if another view has
        // taken it over, its links belong to that view and must stay.
        if (old != null && !ReferenceEquals(old, panelData) && ReferenceEquals(old.PanelObj, GameObject)) old.ClearnPanelObj();
        // Nothing is redrawn here; the cells and title change when ShowPanelData runs.
        PanelData = panelData;
    }

    public void ShowPanelData()
    {
        if (grid == null)
        {
            // A view that started without a ticket builds its board when it first gets one.
            if (_started && PanelData != null) BuildGrid();
            return;
        }
        UpdatePanelAllNodes();
        if (PanelData != null) UpdateTitle();
    }

    public void UpdatePanelAllNodes()
    {
        if (grid == null) return;
        var nodes = grid.allNodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var cell = nodes[i];
            // Cells and entries are paired by index alone, so AllNodes must run row by row like
            // the grid: with 9 columns, entry 9 goes to the first cell of the second row. A cell
            // without an entry gets null, which makes DoClick ignore it.
            cell.nodeData = PanelData != null && i < PanelData.AllNodes.Count ? PanelData.AllNodes[i] : null;
            if (cell.nodeData != null)
            {
                cell.nodeData.NodeObj = cell.nodeObj;
                BingoUIActionCtrl.ShowNodeData(cell.nodeData, cell);
            }
        }
    }

    public void UpdateTitle()
    {
        if (PanelData == null) return;
        var ctrl = Bingo90GameContentUICtrl.I;
        // Without a play screen the title is worked out for one line.
        var winType = ctrl?.GetNowCheckWinType() ?? B90PanelWinType.OneLine;
        int t = (int)winType;
        string format = t >= 0 && t < TitleFormats.Length ? TitleFormats[t] : "";
        int need = PanelData.BingoChecker?.GetFastFinishNeedCount(winType) ?? 0;
        if (_planeTitle != null) _planeTitle.Text = format.Length == 0 ? "" : TitleText(t, need);
        // A ticket needing 0 or 1 marks is highlighted whatever its rank; one needing more is
        // highlighted only if the play screen counts it among the fast finishers.
        bool hot = need < 2 || (ctrl?.IsFastFinishPanel(PanelData.Index) ?? false);
        _backgound2?.SetActive(hot);
        _backgound1?.SetActive(!hot);
        _glow ??= _backgound2?.Find("Glow");
        // Stricter than the highlight: exactly one mark missing and the ticket still in play, so a
        // need of 0 shows the background without the glow.
        _glow?.SetActive(need == 1 && PanelData.PanelSate == PanelSate.Operation);
    }

    // Titles are cached by (prize, count) so refreshing them every ranking allocates nothing.
    private static readonly HostLocal<Dictionary<int, string>> s_titles = new(() => new());

    static string TitleText(int winType, int need)
    {
        // Prize and count share one number: prize 1 with 5 marks gives 1005. Keys stay distinct as
        // long as the count is below 1000.
        int key = winType * 1000 + need;
        if (!s_titles.Value.TryGetValue(key, out var s))
        {
            s = string.Format(TitleFormats[winType], need);
            s_titles.Value[key] = s;
        }
        return s;
    }

    public void DoClick(Vector3 worldPos)
    {
        var panel = PanelData;
        // A tap counts only while the ticket is in operation and something listens for the
        // selection; otherwise it is dropped silently.
        if (panel == null || panel.PanelSate != PanelSate.Operation || panel.OnSelectNode == null) return;
        if (grid == null || gridRect == null) return;
        if (!gridRect.WorldToLocal(new Vector2(worldPos.X, worldPos.Y), out var local)) return;
        var cell = grid.GetNodeByLocalPos(new Vector3(local, 0));
        if (cell?.nodeData == null) return;
        panel.OnSelectNode(panel, cell.nodeData, B90SelectType.Tap);
    }

    public void ShowBingoEffect(int bingoCount, bool isAutoHidden)
    {
        // Counts up to 4 are added to the base sound value, so 3 plays bingo + 3; anything above 4
        // plays bingo + 1.
        BCF.PlaySound(SoundType.bingo + (bingoCount > 4 ? 1 : bingoCount));
        if (isAutoHidden) SchudleManger.Instance.Schudle(HiddenBingoEffect, 2f, GameObject);
    }

    public void HiddenBingoEffect() { }

    public void ActiveBingoButton(bool isActive) { }

    public void InitPanleTheme() { }

    public void UseRocket(bool isAni) { }

    public void OnRocketArriveNode(BingoGridNode cell) => BingoUIActionCtrl.ShowSelectAction(cell, true);
}

/// <summary>Links between scene objects and the ticket views and cell views that own them, keyed by the play screen.</summary>
public static class BingoSomeExtention
{
    public const string PanelCtrlKey = "panelCtrl";
    public const string GridNodeKey = "gridNode";

    /// <summary>
    /// The link is stored under the current play screen instance, and GetPanelCtrl looks it up
    /// under the instance current at that time, so both calls belong to the life of the same
    /// screen.
    /// </summary>
    public static void SetPanelCtrl(GameObject? obj, BingoPlaneCtrl? ctrl)
    {
        if (obj is null) return;
        obj.Transform.AddData(Bingo90GameContentUICtrl.I, PanelCtrlKey, ctrl);
    }

    public static BingoPlaneCtrl? GetPanelCtrl(GameObject? obj) =>
        obj is null || obj.IsDestroyed ? null : obj.Transform.GetData<BingoPlaneCtrl>(Bingo90GameContentUICtrl.I, PanelCtrlKey);

    public static void SetGridNode(GameObject? obj, BingoGridNode? node)
    {
        if (obj is null) return;
        obj.Transform.AddData(Bingo90GameContentUICtrl.I, GridNodeKey, node);
    }

    /// <summary>
    /// Null for a missing or destroyed object, tested before its Transform is touched, so callers
    /// may pass an object they have kept for a while.
    /// </summary>
    public static BingoGridNode? GetGridNode(GameObject? obj) =>
        obj is null || obj.IsDestroyed ? null : obj.Transform.GetData<BingoGridNode>(Bingo90GameContentUICtrl.I, GridNodeKey);
}
