/*
 * Shows the keno levels as a row of pictures and carries the chosen one over to the play screen.
 * The two binding classes look up their objects by path, so those paths have to match the names
 * that KenoLevelMapUITemplate gives its nodes. The screen's frame only handles the top bar and the
 * way back to the lobby; the level select inside it copies its item once per table row when it
 * starts. A tap leaves the chosen row in PJSwapValue and then swaps the screens.
 */
using System.Globalization;
using BingoHall.Game.UI;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Data;
using BingoHall.Game.Shell;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Keno;

/// <summary>Binding of the keno level map.</summary>
public class KenoLevelMapUICtrl_Base : UIBindingBase
{
    public RectTransform? content;
    public RectTransform? kenoGameLevelSelect;

    public override void FindObjs()
    {
        content = FindTransform("Content");
        kenoGameLevelSelect = FindTransform("Content/KenoGameLevelSelect");
    }
}

/// <summary>The keno level map screen: a frame around the level select.</summary>
public class KenoLevelMapUICtrl : KenoLevelMapUICtrl_Base
{
    protected override void Start()
    {
        if (TopBarCtrl.I is { } bar)
        {
            bar.InitShowType(TopBarType.BackType);
            // Assigned rather than added, so the handler an earlier screen left on the shared bar
            // is replaced and one press runs just this one.
            bar.onClickBack = OnClickBack;
        }
    }

    /// <summary>The top bar's back button: to the lobby.</summary>
    public void OnClickBack()
    {
        UIManager.Instance.OpenUI(UITypeDefine.GameTypeSelectUI, callback: obj => BCF.OpenUIAni(obj.Transform, 0.5f));
        // The 0.5 equals the length given to the lobby's opening animation above; change both
        // together, so that the map stays up while the lobby comes in.
        UIManager.Instance.DelayColse(UITypeDefine.KenoLevelMapUI, 0.5f, true, true);
    }
}

/// <summary>Binding of the level select.</summary>
public class KenoGameLevelSelectCtrl_Base : UIBindingBase
{
    public RectTransform? levelItem;
    public ScrollRect? levelScrollRect;
    public RectTransform? levelItemContaner;

    public override void FindObjs()
    {
        levelItem = FindTransform("LevelItem");
        levelScrollRect = FindComponent<ScrollRect>("LevelScrollRect");
        levelItemContaner = FindTransform("LevelScrollRect/Viewport/LevelItemContaner");
    }

    [ItemTemplate("LevelItem")]
    public class LevelItem_IC : UIItemBindingBase
    {
        public Image? background;

        public LevelItem_IC(RectTransform self) : base(self) => background = FindComponent<Image>("Background");
    }
}

/// <summary>One picture per keno level in table order; a tap starts that level.</summary>
public class KenoGameLevelSelectUICtrl : KenoGameLevelSelectCtrl_Base
{
    public List<KenoGameLevelConfig> configs = [];

    public IReadOnlyList<GameObject> Items => items;
    readonly List<GameObject> items = [];

    protected override void Start()
    {
        // A missing table becomes an empty list, which opens the map with no pictures instead of
        // throwing.
        configs = TableDataMannager.Instance.GetTableRowDatas<KenoGameLevelConfig>()?.ToList() ?? [];
        if (levelItem == null || levelItemContaner == null) return;
        foreach (var config in configs)
        {
            var obj = PCF.CreateObj(levelItem.GameObject, levelItemContaner, true);
            obj.Name = "Level" + config.Level.ToString(CultureInfo.InvariantCulture);
            var ic = new LevelItem_IC(obj.Transform);
            // A level without a picture keeps the panel colour that the template gave its
            // background.
            if (ic.background != null && BCF.LoadKenoLevelMapSprite(config.Level) is { } sprite)
            {
                ic.background.Sprite = sprite;
                ic.background.Color = Color.White;
            }
            KenoTemplates.FillLevelItem(obj, config);
            var row = config;
            obj.GetComponent<Button>()?.OnClick.AddListener(() => DoLevelItemClick(row));
            items.Add(obj);
        }
        // Done once after the loop, so that the layout places the full set of items.
        if (levelItemContaner.GameObject.GetComponent<HorizontalLayoutGroup>() is { } layout) layout.Rebuild();
    }

    /// <summary>Hands the row to the play screen, opens it and closes the map.</summary>
    public void DoLevelItemClick(KenoGameLevelConfig config)
    {
        // Both values must be set before OpenUI, because they are how the play screen is told its
        // level; KenoScene.Run fills the same pair.
        PJSwapValue.KenoLevelConfig = config;
        PJSwapValue.KenoPlayLevel = config.Level;
        SchudleManger.Instance.NextFrame(() => KenoDefine.PlaySound(KenoDefine.Sounds.click));
        UIManager.Instance.OpenUI(UITypeDefine.KenoGameMain, callback: obj => BCF.OpenUIAni(obj.Transform, 0.5f));
        UIManager.Instance.DelayColse(UITypeDefine.KenoLevelMapUI, 0.5f);
    }
}
