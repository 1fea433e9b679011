/*
 * Finds the loading screen's content node, bar and percentage label by path; the paths repeat the
 * node names LoadUITemplate builds, so both must change together.
 */
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>Binding of the loading screen: the bar and its percentage.</summary>
public class LoadUICtrl_Base : UIBindingBase
{
    protected RectTransform? _content;
    protected Slider? m_Slider;
    protected Label? m_ProgressText;

    public override void FindObjs()
    {
        _content = FindTransform("Content");
        m_Slider = FindComponent<Slider>("Content/Progress");
        m_ProgressText = FindComponent<Label>("Content/ProgressText/Text");
    }
}
