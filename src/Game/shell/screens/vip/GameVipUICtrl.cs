/*
 * Fills the VIP panel from the player's level and points. Awake binds the nodes, starts the
 * opening animation and fetches the next level's table row; Start then calls InitUI, which picks
 * one of two layouts. At the top level only the badge and its name are filled; below it, both
 * levels, the bar and the points are.
 */
using System.Globalization;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.UI;
using BingoHall.Game.Data;
using BingoHall.Engine.Animations;

namespace BingoHall.Game.Shell;

/// <summary>
/// The VIP panel: below the top level the current and next levels with the points toward the next;
/// at the top (above level 7) the top badge. A level without a table row shows "VIP n" and no target.
/// </summary>
public class GameVipUICtrl : GameVipUICtrl_Base
{
    public const int TopLevel = 8;

    public LotteryVipConfig? nextLevelConfig;

    private Animation? _animation;

    protected override void Awake()
    {
        base.Awake();
        _animation = _content?.GameObject.GetComponent<Animation>();
        AnimationExtent.OrderPlay(_animation);
        // Has to be set before InitUI uses it for the target and the next name; null means the
        // table has no such row.
        nextLevelConfig = VipDefine.GetVipConfigByLevel(PlayerDataBase<PlayerGD>.r.VipLevel + 1);
    }

    protected override void Start() => InitUI();

    /// <summary>
    /// An empty name in the row counts as missing too: level 3 then gives "VIP 3".
    /// </summary>
    public static string LevelName(int level, LotteryVipConfig? row) =>
        row is not null && !string.IsNullOrEmpty(row.Name) ? row.Name : "VIP " + level.ToString(CultureInfo.InvariantCulture);

    private void InitUI()
    {
        var gd = PlayerDataBase<PlayerGD>.r;
        int v = gd.VipLevel;
        var row = BCF.GetVipConfig(v);
        bool top = v >= TopLevel;
        _noTopObj?.GameObject.SetActive(!top);
        _topLevel?.GameObject.SetActive(top);
        // The layout for lower levels is hidden here, so its icons, bar and texts are left
        // unfilled.
        if (top)
        {
            VipBadge.Apply(_topLevelIcon, v);
            if (_topLevelName is not null) _topLevelName.Text = LevelName(v, row);
            return;
        }
        VipBadge.Apply(_nowLevelIcon, v);
        VipBadge.Apply(_nextLevelIcon, v + 1);
        // Keeps the bar within its range: a progress of 1.2 shows as a full bar.
        if (_levelProgress is not null) _levelProgress.Value = Math.Clamp(VipDefine.VipLevelProgres, 0f, 1f);
        if (_progressText is not null)
        {
            // With 150 points and a NeedPoint of 500 the text is "150/500"; without a next row it
            // is just "150".
            string points = gd.NowVipPoint.ToString(CultureInfo.InvariantCulture);
            _progressText.Text = nextLevelConfig is null
                ? points
                : points + "/" + nextLevelConfig.NeedPoint.ToString(CultureInfo.InvariantCulture);
        }
        if (_nowLevelName is not null) _nowLevelName.Text = LevelName(v, row);
        if (_nextLevelName is not null) _nextLevelName.Text = LevelName(v + 1, nextLevelConfig);
    }

    public override void OnCloseClick() => UIManager.Instance.CloseDialog(UITypeDefine.GameVipUI, _animation, 0.5f);
}
