using System.Text.Json.Serialization;
using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerCodes;

namespace BingoHall.Game.Data;

/// <summary>The player's game record ("datakey_3"): money, level, VIP, powers and options of the shell.</summary>
public sealed class PlayerGD : PlayerDataBase<PlayerGD>
{
    public const string Key = SampleDataKey.playerGameDatakey;

    /// <summary>Coins; changed only through <see cref="PDM.ChangeCoin"/>.</summary>
    public long CoinCount = 20000;

    /// <summary>Diamonds; changed only through <see cref="PDM.ChangeDiamon"/>.</summary>
    public long DiamonCount = 5000;

    public int PlayerLevel = 1;

    /// <summary>Experience steps gathered in the current level.</summary>
    public int NowXpCount = 0;

    public int LevelUpPalyTimes = 0;

    /// <summary>VIP level; raised only by <see cref="PDM.AddVipPoint"/>.</summary>
    public int VipLevel = 0;

    public int NowVipPoint = 0;

    /// <summary>Highest open Bingo 90 room level.</summary>
    public int UnlockLevel = 1;

    public int LotteryNnlockLevel = 1;

    /// <summary>Answer to the rate prompt: 0 none yet, 1 went to rate, 2 declined.</summary>
    public int GameRateSate = 0;

    /// <summary>Time of the last hourly free bonus.</summary>
    public DateTime LGSBT = RecordTime.Now;

    /// <summary>Ad-free flag.</summary>
    public bool IsBuyRemoveAd = false;

    public long Version = 0;

    /// <summary>Count of each power held; completed with 2 of every power when a record has none.</summary>
    public Dictionary<ItemType, int>? Powers = null;

    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public HashSet<int> HaveThemes = [1, 2, 3];

    public int ThemeUse = 1;

    public bool CanNotifications = true;

    public DateTime InstallTime = RecordTime.Now;

    /// <summary>The time since the first start of the game.</summary>
    public static TimeSpan InstallTimeSpan => RecordTime.Now - r.InstallTime;

    public override void init()
    {
        _i = Init(Key);
        if (_i.Powers == null)
        {
            _i.Powers = new Dictionary<ItemType, int>();
            foreach (var kind in ItemTypeExtention.AllPowers) _i.Powers[kind] = 2;
            _i.save();
        }
    }

    public override void save() => Save(Key);

    /// <summary>The summed count of the listed kinds (a kind listed twice counts twice); of all powers when none are listed.</summary>
    public int GetPowerCount(params ItemType[]? types)
    {
        var powers = Powers;
        if (powers == null) return 0;
        if (types == null || types.Length == 0) return powers.Values.Sum();
        int sum = 0;
        foreach (var t in types) sum += powers.TryGetValue(t, out var c) ? c : 0;
        return sum;
    }

    public void ChangePowerCount(params ToolsItem[]? items) => ChangePowerCount(true, items);

    /// <summary>Adds each item's count to its kind (a count of 0 or below removes the kind); announces message 21
    /// with the total before the change when <paramref name="isBroadcast"/>; schedules the save.</summary>
    public void ChangePowerCount(bool isBroadcast, params ToolsItem[]? items)
    {
        if (items == null || items.Length == 0) return;
        Powers ??= new Dictionary<ItemType, int>();
        int before = isBroadcast ? GetPowerCount() : 0;
        foreach (var item in items)
        {
            if (item == null) continue;
            Powers.TryGetValue(item.type, out var current);
            int next = current + item.count;
            if (next > 0) Powers[item.type] = next;
            else Powers.Remove(item.type);
        }
        if (isBroadcast) MessageManger.SendMessage(ProjectMessage.PowerDataChange, before);
        save();
    }
}
