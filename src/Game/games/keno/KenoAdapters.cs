using BingoHall.Game.Data;
using BingoHall.Game.Foundation;
using BingoHall.Game.Games.Common;
using BingoHall.Game.Shell;

namespace BingoHall.Game.Games.Keno;

/// <summary>The keno player over the stored records: diamonds through <see cref="PDM"/>, level and experience in
/// <see cref="PlayerGD"/> (a level's reward paid by <see cref="PlayerLeveUpUICtrl.PayReward"/>), the denomination and
/// draw counts in <see cref="PlayerGOD"/>, the jackpots in the per-level map "datakey_301".</summary>
public sealed class KenoAccountPlayer : IKenoPlayer
{
    public static readonly KenoAccountPlayer Instance = new();

    public long DiamonCount => PlayerDataBase<PlayerGD>.r.DiamonCount;

    public void ChangeDiamon(long amount, bool announce) => PDM.ChangeDiamon(amount, announce);

    public void AnnounceDiamonds(long before) => MessageManger.SendMessage(ProjectMessage.DiamonCountChange, before);

    public int PlayerLevel
    {
        get => PlayerDataBase<PlayerGD>.r.PlayerLevel;
        set => PlayerDataBase<PlayerGD>.w.PlayerLevel = value;
    }

    public int NowXpCount
    {
        get => PlayerDataBase<PlayerGD>.r.NowXpCount;
        set => PlayerDataBase<PlayerGD>.w.NowXpCount = value;
    }

    public void PayLevelReward(long coins, int level) => PlayerLeveUpUICtrl.PayReward(coins, level);

    public int KenoBetCount
    {
        get => PlayerDataBase<PlayerGOD>.r.KenoBetCount;
        set => PlayerDataBase<PlayerGOD>.w.KenoBetCount = value;
    }

    public void AddKenoCallNumber(int number) => PlayerGOD.AddKenoCallNumber(number);

    const long Missing = long.MinValue;

    public bool TryGetJackpot(int level, out long value)
    {
        value = PDM.GetLevelData(SampleDataKey.KenoJackPotCount, level, Missing);
        if (value != Missing) return true;
        value = 0;
        return false;
    }

    public void SetJackpot(int level, long value) => PDM.SetLevelData(SampleDataKey.KenoJackPotCount, level, value);
}

/// <summary>The shared ball caller as keno's draw: each call announces the number ("number called", 100) for the visuals.</summary>
public sealed class KenoCallNumberCaller : IKenoBallCaller
{
    readonly Func<CallNumberManager> manager;

    public KenoCallNumberCaller(Func<CallNumberManager>? manager = null) => this.manager = manager ?? (() => CallNumberManager.Instance);

    public IReadOnlyList<int> AleryCallNumbers => manager().AleryCallNumbers;

    /// <summary>Plans the draw; the caller's own call timer stays stopped, as keno calls each ball itself.</summary>
    public void RandomInitCallNumber(int min, int max, int count)
    {
        var m = manager();
        m.Stop();
        m.RandomInitCallNumber(min, max, count, -1);
    }

    public int DoCallNumber()
    {
        var m = manager();
        int before = m.AleryCallNumbers.Count;
        m.DoCallNumber();
        return m.AleryCallNumbers.Count > before ? m.AleryCallNumbers[^1] : -1;
    }
}
