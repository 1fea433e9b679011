using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.Data;

/// <summary>The options and play-state record ("datakey_4").</summary>
public sealed class PlayerGOD : PlayerDataBase<PlayerGOD>
{
    public const string Key = SampleDataKey.playerGameOtherDataKey;

    public bool NextBallIsLeft = true;
    public bool VoiceIsMale = false;
    public bool Vibrate = false;

    /// <summary>Bingo 90 marks called numbers by itself.</summary>
    public bool IsAutoDaub = true;

    /// <summary>Bingo 90 buys the next round's tickets by itself.</summary>
    public bool IsAutoPurchase = false;

    public bool IsHintNumber = false;
    public int CallNumberSpeed = 2;
    public int LastIntoLevel = 1;
    public int FinishRounderTimes = 0;
    public int PlayKenoTimes = 0;

    /// <summary>Keno's chosen denomination.</summary>
    public int KenoBetCount = 0;

    public int LotteryLastPage = 1;
    public DateTime LastWatchVdioTime = RecordTime.Now;

    /// <summary>Videos watched for the hourly bonus's doubling.</summary>
    public int WatchVideoTimes = 0;

    /// <summary>Keno's numbers 1 to 80 with how often each was drawn, most drawn first.</summary>
    public List<CTuple<int, long>> KenoCallNumbers = [];

    public override void init()
    {
        _i = Init(Key);
        _i.KenoCallNumbers ??= [];
        if (_i.KenoCallNumbers.Count == 0)
        {
            for (int n = 1; n <= 80; n++) AddKenoCallNumber(n);
            RandomHelper.RandomConfuse(_i.KenoCallNumbers);
        }
    }

    public override void save() => Save(Key);

    // Saved on every drawn keno ball: the store keeps copies and makes the JSON on the file's writer.
    protected override bool KeptAsCopies => true;

    protected internal override void CopyTo(PlayerGOD to)
    {
        to.NextBallIsLeft = NextBallIsLeft;
        to.VoiceIsMale = VoiceIsMale;
        to.Vibrate = Vibrate;
        to.IsAutoDaub = IsAutoDaub;
        to.IsAutoPurchase = IsAutoPurchase;
        to.IsHintNumber = IsHintNumber;
        to.CallNumberSpeed = CallNumberSpeed;
        to.LastIntoLevel = LastIntoLevel;
        to.FinishRounderTimes = FinishRounderTimes;
        to.PlayKenoTimes = PlayKenoTimes;
        to.KenoBetCount = KenoBetCount;
        to.LotteryLastPage = LotteryLastPage;
        to.LastWatchVdioTime = LastWatchVdioTime;
        to.WatchVideoTimes = WatchVideoTimes;
        if (KenoCallNumbers == null) to.KenoCallNumbers = null!;
        else
        {
            to.KenoCallNumbers ??= [];
            to.KenoCallNumbers.Clear();
            to.KenoCallNumbers.AddRange(KenoCallNumbers);
        }
    }

    /// <summary>Counts one more draw of <paramref name="number"/>: it moves before the first number with a smaller count,
    /// so it goes behind the others of its new count. Schedules the save.</summary>
    public static void AddKenoCallNumber(int number)
    {
        var list = w.KenoCallNumbers;
        int p = 0;
        while (p < list.Count && list[p].A != number) p++;
        if (p == list.Count)
        {
            list.Add(CTuple.Create(number, 1L));
            return;
        }
        var pair = list[p];
        list.RemoveAt(p);
        pair.B += 1;
        int q = 0;
        while (q < list.Count && list[q].B >= pair.B) q++;
        list.Insert(q, pair);
    }
}
