using BingoHall.Game.Foundation;
using BingoHall.Game.Data;
using BingoHall.Game.UI;
using BingoHall.Game.ClientServerLib;
using BingoHall.Engine.Platform;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>
/// The hourly free bonus: ready more than <see cref="GameConfig.FreeBounsTime"/> after the last collection
/// (<see cref="PlayerGD.LGSBT"/>), paying <see cref="GameConfig.FreeBoundsRewards"/> with the VIP share,
/// doubled after a watched video. The component shows a button to the shop or the countdown.
/// </summary>
public class FreeBounsCtrl : FreeBounsCtrl_Base
{
    public const string CountdownFormat = @"hh\:mm\:ss";

    public static FreeBounsCtrl? I { get; private set; }

    public Button? collectButton;

    /// <summary>Set in the template; not shown.</summary>
    public Label? diamonCountText;

    /// <summary>Reminder title and body pairs.</summary>
    public static readonly (string title, string body)[] notifiStrings =
    [
        (GameInfo.ProductName, "Hourly bonus is ready now!"),
        ("Bonus,Bonus,Bonus!", "Collect Ticket and Earn More Hourly Bonus"),
        ("Free Chips!", "Jackpot Is Ready! Call Out Now!"),
        ("Gift,Free Gift!", "Come and play " + GameInfo.ProductName + ", free gifts from the " + GameInfo.ProductName + " team are waiting!"),
    ];

    /// <summary>The reminder last worked out: seconds until the next bonus and the chosen pair.</summary>
    public static (double seconds, (string title, string body) text) LastNotification { get; private set; }

    private readonly SchudleManger.LoopCondition _refresh;

    public FreeBounsCtrl() => _refresh = UpdateThing;

    private static DateTime Now => TimeHelper.Now;

    /// <summary>True once more than an hour (in whole seconds compared strictly) has passed since the last collection.</summary>
    public static bool GetTimeIsArrive() =>
        (Now - PlayerDataBase<PlayerGD>.r.LGSBT).TotalSeconds > GameConfig.FreeBounsTime.TotalSeconds;

    /// <summary>The payment: 500 × (1 + the VIP row's DailyBounsMore) rounded half to even, doubled after a watched video.</summary>
    public static int GetNowRewards()
    {
        var row = BCF.GetVipConfig(-1);
        double m = 1 + (row?.DailyBounsMore ?? 0f);
        int pay = (int)Math.Round(m * GameConfig.FreeBoundsRewards, MidpointRounding.ToEven);
        return PlayerDataBase<PlayerGOD>.r.WatchVideoTimes > 0 ? 2 * pay : pay;
    }

    /// <summary>Pays the bonus when it is ready and starts the next hour.</summary>
    public static void Collect()
    {
        if (!GetTimeIsArrive()) return;
        PlayerDataBase<PlayerGD>.w.LGSBT = Now;
        BCF.PlayHallSound(SoundType.hour_bouns);
        PDM.ChangeCoin(GetNowRewards(), true);
        DoNotification();
        if (I is { IsDestroyed: false } widget)
        {
            widget.ShowUIByState(false);
            SchudleManger.Instance.LoopSchudle(widget._refresh, 1f);
        }
    }

    /// <summary>Works out the next reminder; no reminder is scheduled on the desktop.</summary>
    public static void DoNotification()
    {
        var left = GameConfig.FreeBounsTime - (Now - PlayerDataBase<PlayerGD>.r.LGSBT);
        var pair = notifiStrings[EngineRandom.Range(0, notifiStrings.Length)];
        LastNotification = (Math.Max(0, left.TotalSeconds), pair);
    }

    protected override void Awake()
    {
        base.Awake();
        I = this;
    }

    protected override void Start()
    {
        bool ready = GetTimeIsArrive();
        ShowUIByState(ready);
        if (!ready) SchudleManger.Instance.LoopSchudle(_refresh, 1f);
        DoNotification();
        collectButton?.OnClick.AddListener(OnCollectClick);
    }

    protected override void OnDestroy()
    {
        SchudleManger.Instance.RemoveLoopSchudle(_refresh);
        if (ReferenceEquals(I, this)) I = null;
    }

    public void ShowUIByState(bool ready)
    {
        collectButton?.GameObject.SetActive(ready);
        _off?.GameObject.SetActive(!ready);
        if (!ready && _time is not null)
            _time.Text = PCF.GetSusPlusTime(GameConfig.FreeBounsTime, PlayerDataBase<PlayerGD>.r.LGSBT, Now, CountdownFormat);
    }

    private bool UpdateThing(float passTime, int callTimes)
    {
        if (IsDestroyed) return false;
        bool ready = GetTimeIsArrive();
        ShowUIByState(ready);
        return !ready;
    }

    public void OnCollectClick() => GameChipsChargeUICtrl.Show(null);
}
