using BingoHall.Engine.Platform;
using System.Globalization;
using System.Numerics;
using BingoHall.Game.Data;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>
/// The daily bonus: one payment per local calendar day, day n of a streak of at most seven paying
/// n × <see cref="GameConfig.DailyBounds"/> plus the VIP extra. The streak is the list of collection
/// midnights under "datakey_207".
/// </summary>
public class DailyBounsUICtrl : DailyBounsUICtrl_Base
{
    public const int MaxStreak = 7;
    public const float CountTime = 0.5f;
    public const float CloseDelay = 1f;

    private const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss";

    private static readonly HostLocal<DailyBounsUICtrl?> s_i = new();
    public static DailyBounsUICtrl? I { get => s_i.Value; private set => s_i.Value = value; }

    private Animation? _animation;
    private Sequence? _countUp;
    private bool _collected;

    // ---- record ----

    /// <summary>The collection midnights of the current streak, oldest first; an unreadable record is an empty streak.</summary>
    public static List<DateTime> GetCollectRecord() => ReadDates(SampleDataKey.DailyBounsRecord);

    private static List<DateTime> ReadDates(string key)
    {
        var text = AccountDataManager.GetString(key, "");
        var list = new List<DateTime>();
        if (string.IsNullOrEmpty(text)) return list;
        List<string>? items;
        try { items = JsonHelper.FromJson<List<string>>(text); }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            Util.LogWarning("DailyBouns: unreadable record '" + text + "', taken as an empty streak");
            return list;
        }
        if (items is null) return list;
        foreach (var item in items)
        {
            if (!DateTime.TryParse(item, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d))
            {
                Util.LogWarning("DailyBouns: unreadable date '" + item + "', taken as an empty streak");
                return new List<DateTime>();
            }
            list.Add(d.Kind switch
            {
                DateTimeKind.Utc => d.ToLocalTime(),
                DateTimeKind.Local => d,
                _ => DateTime.SpecifyKind(d, DateTimeKind.Local),
            });
        }
        return list;
    }

    private static void WriteDates(string key, List<DateTime>? dates)
    {
        string text = dates is null || dates.Count == 0
            ? ""
            : JsonHelper.NewToJson(dates.Select(d => d.ToString(DateFormat, CultureInfo.InvariantCulture)).ToList());
        AccountDataManager.SetString(key, text, true);
    }

    /// <summary>Stores the list ("" when empty, else a JSON array of zone-less dates) and asks for an immediate save.</summary>
    public static void SaveCollectRecord(List<DateTime>? record) => WriteDates(SampleDataKey.DailyBounsRecord, record);

    /// <summary>
    /// Ends a streak that is over: after the seventh day, after a missed day, or when the dates go backwards (a clock
    /// set back before the last collection among them).
    /// </summary>
    public static void CheckRecord()
    {
        var record = GetCollectRecord();
        if (record.Count == 0) return;
        var now = TimeHelper.Now;
        if (TimeHelper.IsSameDay(record[^1], now)) return;
        bool over = record.Count >= MaxStreak;
        var following = now;
        for (int i = record.Count - 1; i >= 0 && !over; i--)
        {
            var gap = following - record[i];
            if (gap.TotalDays > 2 || gap < TimeSpan.Zero) over = true;
            following = record[i];
        }
        if (over) SaveCollectRecord(new List<DateTime>());
    }

    /// <summary>True when today's bonus is still to be collected (after ending a broken streak): the streak is empty
    /// or its last collection was on another local calendar day.</summary>
    public static bool TodayHaveRewward()
    {
        CheckRecord();
        var record = GetCollectRecord();
        return record.Count == 0 || !TimeHelper.IsSameDay(record[^1], TimeHelper.Now);
    }

    /// <summary>The base of streak day <paramref name="day"/> (1-based).</summary>
    public static long DayBase(int day) => (long)day * GameConfig.DailyBounds;

    /// <summary>What streak day <paramref name="day"/> pays: its base plus the VIP extra.</summary>
    public static long DayPaid(int day) => DayBase(day) + BCF.VipMoreDailyBouns((int)DayBase(day));

    private static DateTime Midnight(DateTime now) => DateTime.SpecifyKind(now.Date, DateTimeKind.Local);

    // ---- screen ----

    protected override void Awake()
    {
        base.Awake();
        I = this;
        _animation = _content?.GameObject.GetComponent<Animation>();
        AnimationExtent.OrderPlay(_animation);
    }

    protected override void Start()
    {
        InitUI();
        BCF.PlayHallSound(SoundType.daily_bouns);
    }

    protected override void OnDestroy()
    {
        _countUp?.Kill();
        if (ReferenceEquals(I, this)) I = null;
    }

    private void InitUI()
    {
        CheckRecord();
        int c = GetCollectRecord().Count;
        if (_dailyList is not null)
        {
            for (int i = 0; i < _dailyList.ChildCount; i++)
            {
                var slot = _dailyList.GetChild(i);
                PCF.UpdateButton(slot, i == c);
                slot.Find("Off/Done")?.GameObject.SetActive(i < c);
                foreach (var label in slot.GameObject.GetComponentsInChildren<Label>(false))
                    label.Text = "DAY " + (i + 1).ToString(CultureInfo.InvariantCulture);
            }
        }
        SetText(_allRewardCount, "0");
        SetText(_baseBouns, "0");
        SetText(_vipBouns, "0");
        SetText(_multiplier, c == 0 ? "x1" : "x" + c.ToString(CultureInfo.InvariantCulture));
        PlayNumbersShowAni(c);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private static string Money(long v) => v.ToMoneyStr();

    /// <summary>Counts up base, day, VIP extra and total, one after another.</summary>
    private void PlayNumbersShowAni(int c)
    {
        int n = c + 1;
        long vip = DayPaid(n) - DayBase(n);
        long paid = DayPaid(n);
        var seq = Tweens.Sequence().SetTarget(this);
        seq.AppendInterval(0.5f);
        seq.AppendCallback(() => UICommonFunction.LerpNumberText(_baseBouns, 0, GameConfig.DailyBounds, CountTime, NumberExtention.FormatMoney));
        seq.AppendInterval(CountTime + 0.5f);
        if (c > 0)
        {
            seq.AppendCallback(() => PlayMultiplierTextAni(_multiplier, "x" + n.ToString(CultureInfo.InvariantCulture)));
            seq.AppendInterval(0.5f);
        }
        if (vip > 0)
        {
            seq.AppendCallback(() => UICommonFunction.LerpNumberText(_vipBouns, 0, vip, CountTime, NumberExtention.FormatMoney));
            seq.AppendInterval(CountTime + 0.5f);
        }
        seq.AppendCallback(() => UICommonFunction.LerpNumberText(_allRewardCount, 0, paid, CountTime, NumberExtention.FormatMoney));
        _countUp = seq;
    }

    /// <summary>The old value drops out and fades; 0.6 s later the new one drops in from above.</summary>
    private static void PlayMultiplierTextAni(Label? text, string value)
    {
        if (text is null || text.IsDestroyed) return;
        var rt = text.Transform;
        // Offsets from where the text rests.
        float rest = rt.GetLocalPosition().Y;
        rt.TweenLocalMoveY(rest - 200, 0.5f);
        text.TweenFade(0f, 0.5f);
        AnimationExtent.OrderPlay(text.GetComponent<Animation>());
        Tweens.DelayedCall(0.6f, () =>
        {
            if (text.IsDestroyed) return;
            text.Text = value;
            rt.SetLocalPosition(new Vector2(rt.GetLocalPosition().X, rest + 200));
            rt.TweenLocalMoveY(rest, 0.5f);
            text.TweenFade(1f, 0.5f);
        }).SetTarget(text);
    }

    public override void OnCollectClick()
    {
        if (_collected) return;
        _collected = true;
        if (_collect is not null) _collect.Interactable = false;
        // Paid already today (the screen was opened anyway): nothing more to pay.
        if (!TodayHaveRewward())
        {
            SchudleManger.Instance.Schudle(CloseUI, CloseDelay, this);
            return;
        }
        var record = GetCollectRecord();
        int i = record.Count;
        var today = Midnight(TimeHelper.Now);
        record.Add(today);
        SaveCollectRecord(record);
        BCF.PlayHallSound(SoundType.hour_bouns);
        long paid = DayPaid(i + 1);
        RectTransform? from = _dailyList is not null && i < _dailyList.ChildCount ? _dailyList.GetChild(i) : _collect?.Transform;
        ShellScreenFx.FlyCoinsFrom(from, paid);
        PDM.ChangeCoin(paid, true);
        SchudleManger.Instance.Schudle(CloseUI, CloseDelay, this);
    }

    private void CloseUI() => UIManager.Instance.CloseDialog(UITypeDefine.DailyBounsUI, _animation, 0.5f);
}
