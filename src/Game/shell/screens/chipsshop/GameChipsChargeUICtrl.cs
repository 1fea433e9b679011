/*
 * Runs the chips shop, from its opening through Show to the credit of a pack or of the hourly
 * bonus. Start registers for messages, labels and binds the pack buttons by their position, then
 * sets the bonus strip from FreeBounsCtrl and the video state. A pack click goes to TakePack,
 * which pays at once; both bonus buttons end in CollectBouns. WatchVideoTimes links the video
 * callback, the collection and the visibility of the video button.
 */
using System.Globalization;
using BingoHall.Game.Foundation;
using BingoHall.Game.Services;
using BingoHall.Game.UI;
using BingoHall.Game.Data;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Platform;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>
/// The chips shop: six coin packs (there is no payment system: a pack credits at once) and, while the hourly
/// bonus is ready, its collect button with the watch-a-video doubling.
/// </summary>
public class GameChipsChargeUICtrl : GameChipsChargeUICtrl_Base
{
    /// <summary>
    /// Indexed by the card's position, like vipPoints and prices: index 3 is 48000 coins, 1000
    /// points and $19.99. GameChipsChargeUITemplate draws the cards from the first two, so a
    /// seventh pack needs an entry in each array, a higher Packs there and a wider bound in
    /// PackCoins and PackVipPoints.
    /// </summary>
    public static readonly int[] chipsCount = [3000000, 660000, 187500, 48000, 19800, 5000];
    public static readonly int[] vipPoints = [10000, 5000, 2000, 1000, 500, 200];

    public float[] prices = [199.99f, 99.99f, 49.99f, 19.99f, 9.99f, 2.99f];

    /// <summary>Called with the coins a pack credited; may be absent.</summary>
    public Action<int>? onBuyFinish;

    private Animation? _animation;
    private bool _registered;

    /// <summary>Opens the shop; once placed, it calls <paramref name="callback"/> after each pack.</summary>
    public static void Show(Action<int>? callback)
    {
        UIManager.Instance.OpenUI(UITypeDefine.GameChipChargeUI, callback: obj =>
        {
            var ctrl = obj.GetComponent<GameChipsChargeUICtrl>();
            if (ctrl is not null) ctrl.onBuyFinish = callback;
        });
    }

    public static int PackCoins(int index) => index is >= 0 and < 6 ? chipsCount[index] : 0;

    public static int PackVipPoints(int index) => index is >= 0 and < 6 ? vipPoints[index] : 0;

    public string PriceLabel(int index) =>
        index >= 0 && index < prices.Length ? "$" + prices[index].ToString(CultureInfo.InvariantCulture) : "";

    protected override void Awake()
    {
        base.Awake();
        _animation = _content?.GameObject.GetComponent<Animation>();
        AnimationExtent.OrderPlay(_animation);
    }

    protected override void Start()
    {
        // Registered before CheckBounsPart, which may start a video load whose finish message
        // OnVideoAdLoadIsOk waits for.
        MessageManger.Instance.AddEvent(this);
        _registered = true;
        InitUI();
        CheckBounsPart();
    }

    protected override void OnDestroy()
    {
        // The flag skips the removal when Start has not run.
        if (_registered) MessageManger.Instance.RemoveEvent(this);
        _registered = false;
    }

    private void InitUI()
    {
        if (_buyButtons is not null)
        {
            for (int i = 0; i < _buyButtons.ChildCount; i++)
            {
                // The lambda needs its own copy: the loop variable is shared by all passes, so
                // after six cards each click would ask for pack 6, which PackCoins values at 0.
                int index = i;
                var child = _buyButtons.GetChild(i).GameObject;
                child.GetComponent<Button>()?.OnClick.AddListener(() => TakePack(index));
                var label = child.GetComponentInChildren<Label>(true);
                if (label is not null) label.Text = PriceLabel(i);
            }
        }
        bool ready = FreeBounsCtrl.GetTimeIsArrive();
        _removeAdTip?.GameObject.SetActive(!ready && !PlayerDataBase<PlayerGD>.r.IsBuyRemoveAd);
    }

    private void CheckBounsPart()
    {
        bool ready = FreeBounsCtrl.GetTimeIsArrive();
        _bounsPart?.GameObject.SetActive(ready);
        if (_bounsCount is not null) _bounsCount.Text = FreeBounsCtrl.GetNowRewards().ToMoneyStr();
        var ads = AdsSuperManager.Instance;
        bool loaded = ads.VideoAdIsLoadOk();
        bool noVideoYet = PlayerDataBase<PlayerGOD>.r.WatchVideoTimes <= 0;
        _watchAd?.GameObject.SetActive(loaded && !PJSwapValue.Bingo90IsInGame && noVideoYet);
        if (!loaded && noVideoYet) ads.LoadVideoAD(null);
    }

    /// <summary>Credits pack <paramref name="index"/>: its coins with the VIP share, its VIP points, and the ad-free flag.</summary>
    public void TakePack(int index)
    {
        PlayerDataBase<PlayerGD>.w.IsBuyRemoveAd = true;
        int chips = PackCoins(index);
        // Worked out before AddVipPoint, so the points of this pack cannot raise the share on its
        // own coins.
        int coins = chips + BCF.VipMoreBuyChips(chips);
        PDM.ChangeCoin(coins, true);
        PDM.AddVipPoint(PackVipPoints(index));
        var rrc = PlayerDataBase<Bingo90RRC>.w;
        rrc.ChargeCount = coins;
        rrc.ChargeNeedTime = EngineRandom.Range(2, 5);
        onBuyFinish?.Invoke(coins);
        _removeAdTip?.GameObject.SetActive(false);
    }

    public override void OnCollectBounsClick() => CollectBouns(this);

    private static void CollectBouns(GameChipsChargeUICtrl? shop)
    {
        // A video can end after the shop is gone; the strip is then left alone, but the bonus is
        // still collected.
        if (shop is { IsDestroyed: false }) shop._bounsPart?.GameObject.SetActive(false);
        FreeBounsCtrl.Collect();
        PlayerDataBase<PlayerGOD>.w.WatchVideoTimes = 0;
    }

    public override void OnWatchAdClick()
    {
        _watchAd?.GameObject.SetActive(false);
        var ads = AdsSuperManager.Instance;
        ads.PlayVideoAD(rewarded =>
        {
            ads.LoadVideoAD(null);
            // Without a reward the count is unchanged, and the button stays hidden until
            // OnVideoAdLoadIsOk shows it again.
            if (!rewarded) return;
            PDM.AddVipPoint(GameConfig.VipPointForAd);
            // Raised before CollectBouns, which sets it back to 0 at its end, so this video counts
            // for one collection.
            PlayerDataBase<PlayerGOD>.w.WatchVideoTimes += 1;
            CollectBouns(this);
        });
    }

    [InnerMsgHander(ProjectMessage.HaveVideoAdLoadFinish)]
    private void OnVideoAdLoadIsOk(int id, object? message)
    {
        if (PlayerDataBase<PlayerGOD>.r.WatchVideoTimes <= 0) _watchAd?.GameObject.SetActive(true);
    }

    public override void OnCloseButtonClick() => UIManager.Instance.CloseDialog(UITypeDefine.GameChipChargeUI, _animation, 0.5f);
}
