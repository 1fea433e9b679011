using BingoHall.Game.Shell;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Games.Keno;

/// <summary>The play screen's frame: the top bar in its settings layout (the tool bar's button leads back to the levels).</summary>
public class KenoGameMainUICtrl : Component
{
    protected override void Start()
    {
        if (TopBarCtrl.I is { } bar) bar.InitShowType(TopBarType.SetType);
    }
}
