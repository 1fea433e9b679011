using System.Globalization;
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

    private static readonly HostLocal<FreeBounsCtrl?> s_i = new();
    public static FreeBounsCtrl? I { get => s_i.Value; private set => s_i.Value = value; }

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

    private static readonly HostLocal<(double seconds, (string title, string body) text)> s_lastNotification = new();
    /// <summary>The reminder last worked out: seconds until the next bonus and the chosen pair.</summary>
    public static (double seconds, (string title, string body) text) LastNotification { get => s_lastNotification.Value; private set => s_lastNotification.Value = value; }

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
        if (ready || _time is null) return;
        // Written in place: the countdown ticks every second without garbage.
        var left = GameConfig.FreeBounsTime - (Now - PlayerDataBase<PlayerGD>.r.LGSBT);
        Span<char> buffer = stackalloc char[32];
        _time.SetText(buffer[..FormatCountdown(left, buffer)]);
    }

    /// <summary>
    /// Writes the time left as total hours, minutes and seconds, two digits at least each, whole seconds ("25:00:00"
    /// with the bonus 25 hours away, as when the clock was set back); the number of characters written.
    /// </summary>
    internal static int FormatCountdown(TimeSpan left, Span<char> into)
    {
        long seconds = Math.Max(0, left.Ticks / TimeSpan.TicksPerSecond);
        (seconds / 3600).TryFormat(into, out int n, "00", CultureInfo.InvariantCulture);
        into[n++] = ':';
        (seconds / 60 % 60).TryFormat(into[n..], out int m, "00", CultureInfo.InvariantCulture);
        n += m;
        into[n++] = ':';
        (seconds % 60).TryFormat(into[n..], out m, "00", CultureInfo.InvariantCulture);
        return n + m;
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
