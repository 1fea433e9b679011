using BingoHall.Game.Foundation;

namespace BingoHall.Game.Data;

/// <summary>The Bingo 90 reward-rate record: the last coin pack bought in this run and the beginner protection.</summary>
public sealed class Bingo90RRC : PlayerDataBase<Bingo90RRC>
{
    public const string Key = SampleDataKey.Bingo90RewardRateCtrl;

    /// <summary>Runs of the application in which the record was loaded.</summary>
    public int IntoGameTimes = 0;

    /// <summary>Coins of the last coin pack the shop credited in this run; -1 when none.</summary>
    public long ChargeCount = -1;

    /// <summary>Factor of the purchase rule: the diamond balance must reach ChargeCount times this.</summary>
    public int ChargeNeedTime = 1;

    /// <summary>Beginner protection not yet used up.</summary>
    public bool IsProtectGreenHand = true;

    /// <summary>True until the application was restarted once after the protection was used up.</summary>
    public bool IsPassGreenHandNoQuit = true;

    public override void init()
    {
        _i = Init(Key);
        _i.IntoGameTimes++;
        if (!_i.IsProtectGreenHand) _i.IsPassGreenHandNoQuit = false;
        _i.ChargeCount = -1;
        _i.save();
    }

    public override void save() => Save(Key);
}
