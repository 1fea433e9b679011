using BingoHall.Game.Foundation;
using BingoHall.Game.Data;

namespace BingoHall.Game.Games.Keno;

public partial class KenoToolsUICtrl
{
    // ---- first-round guide ----

    static int GuideLevel => PJSwapValue.KenoPlayLevel;

    static bool GuideDone => PDM.GetLevelData(SampleDataKey.KenoIsTouriGuide, GuideLevel, false);

    void CheckShowTouriGuide()
    {
        if (tourguideUI == null || GuideDone) return;
        tourguideCtrl = new TourguideUI_IC(tourguideUI);
        startHold?.onClick.AddListener(DoTouriGuideFinish);
        startHold?.onHold.AddListener(DoTouriGuideFinish);
        SchudleManger.Instance.Schudle(() =>
        {
            if (GuideDone || tourguideUI == null) return;
            tourguideUI.GameObject.SetActive(true);
            PlaceHand();
        }, 5f, this);
    }

    void PlaceHand()
    {
        if (tourguideCtrl?.hand is not { } hand) return;
        var target = (C?.GetNowMarkNodeCount() ?? 0) > 0 ? tourguideCtrl.startPos : tourguideCtrl.pickPos;
        if (target != null) hand.Position = target.Position;
    }

    void DoTouriGuideFinish()
    {
        PDM.SetLevelData(SampleDataKey.KenoIsTouriGuide, GuideLevel, true);
        tourguideUI?.GameObject.SetActive(false);
    }

    void CheckTouriGuideChangePos()
    {
        if (tourguideUI != null && tourguideUI.GameObject.ActiveSelf && !GuideDone) PlaceHand();
    }
}
