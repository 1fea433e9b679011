
/*
 * Switches the side area between its panels by number and fills the one shown: 1 paytable, 2 hot
 * and cold, 3 and 5 card summaries, 4 bonus tip. The number is kept in planeInfoType, which later
 * refreshes read to know what is visible.
 */
namespace BingoHall.Game.Games.Keno;

public partial class KenoToolsUICtrl
{
    // ---- information panels ----

    public void UpdatePlaneInfoUI(int planeType)
    {
        planeInfoType = planeType;
        payOut?.GameObject.SetActive(planeType == 1);
        base.hotColdPart?.GameObject.SetActive(planeType == 2);
        fourSwitch?.GameObject.SetActive(planeType == 3);
        bounsTip?.GameObject.SetActive(planeType == 4);
        multipSwitch?.GameObject.SetActive(planeType == 5);
        switch (planeType)
        {
            case 1: InitPlaneInfoPayOut(); break;
            case 2: InitHotColdNumber(); break;
            // Both summaries share one method, which picks the part to fill from the card count
            // type.
            case 3 or 5: InitFourSwitchPlaneInfo(); break;
        }
        // Panels in switchPlanes hide the overall mark and hit counters.
        bool counters = !switchPlanes.Contains(planeType);
        marketCount?.Transform.Parent?.Find("Counters")?.GameObject.SetActive(counters);
        marketCount?.GameObject.SetActive(counters);
        hitCount?.GameObject.SetActive(counters);
        if (counters && C is { } c)
        {
            if (marketCount != null) marketCount.Text = Small(c.GetNowMarkNodeCount());
            if (hitCount != null) hitCount.Text = Small(c.GetNowHitCount());
        }
    }

    /// <summary>The hit counter and a per-card summary follow the draw ball by ball.</summary>
    public void RefreshHitCount()
    {
        if (hitCount != null && hitCount.GameObject.ActiveSelf && C is { } c) hitCount.Text = Small(c.GetNowHitCount());
        // Cheap enough per ball, as the summary rewrites only the row texts whose values changed.
        if (switchPlanes.Contains(planeInfoType)) InitFourSwitchPlaneInfo();
    }
}
