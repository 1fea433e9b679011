using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>Binding of the hourly-bonus widget, from the component's own object.</summary>
public class FreeBounsCtrl_Base : UIBindingBase
{
    protected RectTransform? _off;
    protected Label? _time;

    public override void FindObjs()
    {
        _off = FindTransform("Off");
        _time = FindComponent<Label>("Off/Time");
    }
}
