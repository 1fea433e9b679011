/*
 * Shows a pointing hand on a level until its guide has been completed. CheckShowTouriGuide hooks
 * the start button and reveals the hand after five seconds; CheckTouriGuideChangePos moves it as
 * marks change, and pressing or holding start stores the level's flag and hides it.
 */
using BingoHall.Game.Foundation;
using System.Numerics;
using BingoHall.Game.Data;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Keno;

public partial class KenoToolsUICtrl
{
    // ---- first-round guide ----

    static int GuideLevel => PJSwapValue.KenoPlayLevel;

    /// <summary>
    /// Stored per level and false by default, so each level shows its own guide once.
    /// </summary>
    static bool GuideDone => PDM.GetLevelData(SampleDataKey.KenoIsTouriGuide, GuideLevel, false);

    void CheckShowTouriGuide()
    {
        if (tourguideUI == null || GuideDone) return;
        tourguideCtrl = new TourguideUI_IC(tourguideUI);
        startHold?.onClick.AddListener(DoTouriGuideFinish);
        startHold?.onHold.AddListener(DoTouriGuideFinish);
        SchudleManger.Instance.Schudle(() =>
        {
            // The player may have started a draw during the five seconds, so the flag is checked
            // again.
            if (GuideDone || tourguideUI == null) return;
            tourguideUI.GameObject.SetActive(true);
            PlaceHand();
        }, 5f, this);
    }

    /// <summary>Room between the start button and the ring drawn round it.</summary>
    const float RingMargin = 6;

    /// <summary>Points at the cards until a number is marked, then rings the start button (its label stays clear) with the
    /// finger on the ring's top edge, below the game-type buttons.</summary>
    void PlaceHand()
    {
        if (tourguideCtrl?.hand is not { } hand) return;
        bool start = (C?.GetNowMarkNodeCount() ?? 0) > 0;
        var target = start ? tourguideCtrl.startPos : tourguideCtrl.pickPos;
        if (target != null) hand.Position = target.Position;
        // The margin counts on both sides: a 100 by 50 button gets a 112 by 62 ring.
        var size = start && startAndStop != null ? startAndStop.Size + new Vector2(2 * RingMargin) : hand.Size;
        if (hand.Find("Ring") is { } ring)
        {
            ring.SetSize(size);
            if (ring.GameObject.GetComponent<Image>() is { } img) img.CornerRadius = start ? 18 : size.Y / 2;
        }
        if (hand.Find("Finger") is { } finger)
            finger.AnchoredPosition = start ? new Vector2(40, size.Y / 2 + 6) : FingerOnCards;
        // Over the button the text moves 30 left, away from the finger, which sits 40 to the
        // right.
        if (hand.Find("Text") is { } tap) tap.AnchoredPosition = new Vector2(start ? -30 : 0, size.Y / 2 + 12);
    }

    static readonly Vector2 FingerOnCards = new(12, -26);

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
