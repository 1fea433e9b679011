/*
 * Checks how a round's payout is decided and what the decision leaves in the player's record.
 * DecidePayOutType picks a payout level from the player's level, diamonds, record and the run's
 * model; the level's stages are then rolled in order by RollWinStages, and GetWinTimes_2 goes
 * through both steps. Prizes come separately, from the stake and the panel win rates. The model,
 * rates and reward rows are static state in Bingo90Define, so tests set what they depend on before
 * asking. PayoutTests passes in records of its own, while PayoutRecordTests uses the stored one
 * under a B90Host.
 */
namespace BingoHall.Game.Tests.Bingo90;

public class PayoutTests
{
    /// <summary>
    /// The defaults describe a record with no purchase waiting (-1) and the protection still on.
    /// </summary>
    static Bingo90RRC Record(long charge = -1, int need = 1, bool protect = true, bool pass = true) =>
        new() { ChargeCount = charge, ChargeNeedTime = need, IsProtectGreenHand = protect, IsPassGreenHandNoQuit = pass };

    // model -1: the run's model is still to be drawn.
    [Theory]
    [InlineData(1, 100000, 5000, 3, true, true, -1, 1)]    // below level 3: always 1
    [InlineData(2, 100000, -1, 1, false, false, 1, 1)]
    [InlineData(3, 5000, -1, 1, true, true, -1, 2)]        // first round after the protection: 2
    [InlineData(7, 5000, -1, 1, false, true, -1, 2)]       // same run, protection already used up
    [InlineData(3, 14999, 5000, 3, false, false, 1, 1)]    // purchase rule: diamonds below 5000 x 3
    [InlineData(3, 15000, 5000, 3, false, true, -1, 2)]    // purchase rule met: model 1, level 2
    [InlineData(3, 5000, -1, 1, false, false, 1, 2)]       // model 1
    [InlineData(3, 2001, -1, 1, false, false, 0, 2)]       // model 0: more than twice the starting diamonds
    [InlineData(3, 1000, -1, 1, false, false, 0, 1)]       // model 0: not more than the starting diamonds
    [InlineData(3, 5000, -1, 1, false, false, 2, 1)]       // model 2: first round
    public void PayoutLevelFollowsTheRules(int playerLevel, long diamonds, long charge, int need, bool protect, bool pass, int model, int expected)
    {
        RandomHelper.SetSeed(5);
        Bingo90Define.DecidePayOutType(1, 1000, Record(), () => { }); // the run's first round fixes the starting diamonds
        // The model 0 rows are measured against the 1000 diamonds of the call above: 2001 is more
        // than twice that and gives level 2, while 1000 is no gain and gives level 1.
        if (model >= 0) Bingo90Define.ForceModel(model);
        var rrc = Record(charge, need, protect, pass);
        int changes = 0;

        int level = Bingo90Define.DecidePayOutType(playerLevel, diamonds, rrc, () => changes++);

        Assert.Equal(expected, level);
        // Below level 3 the record stays untouched: the callback does not run and the protection
        // waits for level 3.
        if (playerLevel < 3)
        {
            Assert.Equal(0, changes);
            Assert.Equal(protect, rrc.IsProtectGreenHand);
            return;
        }
        // A waiting purchase is a charge of at least 1. A refusal keeps the charge for a later
        // round; acceptance sets it back to -1 and fixes the run's model at 1.
        bool purchaseRefused = charge >= 1 && diamonds < charge * need;
        if (!purchaseRefused) Assert.False(rrc.IsProtectGreenHand);
        if (charge >= 1 && diamonds >= charge * need)
        {
            Assert.Equal(-1, rrc.ChargeCount);
            Assert.Equal(1, Bingo90Define.NowReward2Model);
        }
        if (purchaseRefused) Assert.Equal(charge, rrc.ChargeCount);
        // Ending the protection must run the callback, so a round without one is right only if the
        // protection was already off.
        if (changes == 0) Assert.False(protect);
    }

    [Fact]
    public void ModelTwoReachesLevelThreeOnItsThirdRoundAndKeepsIt()
    {
        Bingo90Define.ForceModel(2);
        // With both flags off and no charge, none of the earlier rules applies and the model alone
        // decides.
        var rrc = Record(protect: false, pass: false);
        var levels = Enumerable.Range(0, 5).Select(_ => Bingo90Define.DecidePayOutType(5, 5000, rrc, () => { })).ToList();
        Assert.Equal(new[] { 1, 1, 3, 3, 3 }, levels);
    }

    [Fact]
    public void RunModelIsDrawnOnceWithItsWeights()
    {
        var counts = new int[3];
        for (int seed = 0; seed < 20000; seed++)
        {
            // Without this reset the model drawn for the first seed would stay for all the others.
            Bingo90Define.ResetRunState();
            RandomHelper.SetSeed(seed);
            var rrc = Record(protect: false, pass: false);
            int first = Bingo90Define.DecidePayOutType(4, 5000, rrc, () => { });
            int model = Bingo90Define.NowReward2Model;
            counts[model]++;
            // Model 1 gives level 2 at once. Model 0 starts at 1 because 5000 is itself the
            // starting amount here, and model 2 because this is its first round.
            Assert.Equal(model == 1 ? 2 : 1, first);
            Bingo90Define.DecidePayOutType(4, 5000, rrc, () => { });
            Assert.Equal(model, Bingo90Define.NowReward2Model);
        }
        // The expected shares are 35, 35 and 30 percent. Over 20000 runs the standard deviation is
        // about 0.0034, so the margin of 0.02 is nearly six of them.
        Assert.InRange(counts[0] / 20000.0, 0.33, 0.37);
        Assert.InRange(counts[1] / 20000.0, 0.33, 0.37);
        Assert.InRange(counts[2] / 20000.0, 0.28, 0.32);
    }

    /// <summary>
    /// Rates of 0 and 1 take the chance out of the roll. In the first row the third stage has rate
    /// 1 and still misses, because the second did; missed stages stay in the result with 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 0f, 1f }, new[] { 1, 0, 0 })]
    [InlineData(new[] { 1f, 1f, 1f }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0f, 1f, 1f }, new[] { 0, 0, 0 })]
    public void StageHitsOnlyAfterEveryEarlierStageHit(float[] rates, int[] hits)
    {
        var stages = rates.Select((r, i) => (i + 1, r)).ToList();
        var got = Bingo90Define.RollWinStages(stages);
        Assert.Equal(Enumerable.Range(1, rates.Length), got.Select(g => g.Item1));
        Assert.Equal(hits, got.Select(g => g.Item2));
        Assert.Empty(Bingo90Define.RollWinStages(null));
    }

    [Fact]
    public void StageChancesMultiply()
    {
        RandomHelper.SetSeed(9);
        // The expected shares are 0.6, then 0.6 x 0.5 = 0.3, then 0.3 x 0.2 = 0.06.
        var stages = new List<(int, float)> { (1, 0.6f), (2, 0.5f), (3, 0.2f) };
        var hits = new int[3];
        const int n = 40000;
        for (int i = 0; i < n; i++)
        {
            var r = Bingo90Define.RollWinStages(stages);
            for (int k = 0; k < 3; k++) hits[k] += r[k].Item2;
        }
        Assert.InRange(hits[0] / (double)n, 0.59, 0.61);
        Assert.InRange(hits[1] / (double)n, 0.29, 0.31);
        Assert.InRange(hits[2] / (double)n, 0.05, 0.07);
    }

    /// <summary>
    /// The stake is count times price, and a count of 0 stands for max: 6 x 100 x 0.35 = 210. A
    /// count above max is not cut, so 7 x 0.5 = 3.5. Other fractions go to the nearest whole
    /// number: 12000 x 0.3999 = 4798.8 becomes 4799.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 100, 0.35f, 0.55f, 0.75f, 210, 330, 450)]
    [InlineData(3, 6, 100, 0.35f, 0.55f, 0.75f, 105, 165, 225)]
    [InlineData(5, 6, 1, 0.5f, 0.5f, 0.5f, 2, 2, 2)]      // 2.5 rounds to the even 2
    [InlineData(7, 6, 1, 0.5f, 0.3f, 0.5f, 4, 2, 4)]      // 3.5 rounds to the even 4
    [InlineData(6, 6, 2000, 0.3999f, 0.5f, 0.7001f, 4799, 6000, 8401)]
    public void PrizesAreTheStakeTimesTheRates(int count, int max, int price, float r0, float r1, float r2, int p0, int p1, int p2)
    {
        Bingo90Define.SetPanelWinRates(new[] { r0, r1, r2 });
        Assert.Equal(new[] { p0, p1, p2 }, Bingo90Define.GetWinRewards(count, max, price));
    }

    [Fact]
    public void PrizesBeforeAnyRatesDrawThemFirst()
    {
        RandomHelper.SetSeed(8);
        var prizes = Bingo90Define.GetWinRewards(6, 6, 100);
        Assert.NotNull(Bingo90Define.PanelWinRates);
        // The stake is 600, so a first rate of 0.3 to 0.4 gives 180 to 240 and a third of 0.7 to
        // 0.8 gives 420 to 480.
        Assert.InRange(prizes[0], 180, 240);
        Assert.InRange(prizes[2], 420, 480);
    }

    [Fact]
    public void DrawnRatesLieInTheirRanges()
    {
        RandomHelper.SetSeed(3);
        // Each range is 0.1 wide, so they do not overlap and a higher prize always has the higher
        // rate.
        var lo = new[] { 0.3f, 0.5f, 0.7f };
        for (int i = 0; i < 2000; i++)
        {
            Bingo90Define.CreateBingoReardRate();
            var r = Bingo90Define.PanelWinRates!;
            for (int k = 0; k < 3; k++) Assert.InRange(r[k], lo[k], lo[k] + 0.1f);
        }
    }

    /// <summary>
    /// From level 4 on the need stays at 15.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(3, 10)]
    [InlineData(4, 15)]
    [InlineData(40, 15)]
    public void LevelUpNeeds(int level, int need) => Assert.Equal(need, Bingo90Define.GetNowLevelUpNeedPlayTimes(level));

    [Fact]
    public void DoubleUpWinsWithTheLevelsChance()
    {
        RandomHelper.SetSeed(11);
        int wins = Enumerable.Range(0, 40000).Count(_ => Bingo90Define.DoubleHaveRewards());
        // The chance is 0.7; over 40000 tries the margin of 0.01 is more than four standard
        // deviations.
        Assert.InRange(wins / 40000.0, 0.69, 0.71);
    }
}

/// <summary>
/// The stored record is read through r and changed through w; Restart writes it out and opens it
/// again, which shows what outlives a run.
/// </summary>
public class PayoutRecordTests
{
    [Fact]
    public void ProtectionEndsInTheFirstLevelThreeRunAndTheRestartLetsTheModelRun()
    {
        using var h = new B90Host();
        PlayerGD.w.PlayerLevel = 5;
        // With no reward rows the level is still decided, but there are no stages to roll, so the
        // result is empty.
        Bingo90Define.SetRewardRows(Array.Empty<Bingo90RewardsConfig>());
        Assert.Equal(15, Bingo90Define.GetNowLevelUpNeedPlayTimes(0));

        Assert.Empty(Bingo90Define.GetWinTimes_2());
        Assert.Equal(2, Bingo90Define.NowPayOutType);
        Assert.False(Bingo90RRC.r.IsProtectGreenHand);
        // This flag stays on for the rest of the run and keeps the level at 2; the next start
        // clears it, and only then does the model decide.
        Assert.True(Bingo90RRC.r.IsPassGreenHandNoQuit);
        Assert.Equal(1, Bingo90RRC.r.IntoGameTimes);

        h.Restart();
        Assert.False(Bingo90RRC.r.IsProtectGreenHand);
        Assert.False(Bingo90RRC.r.IsPassGreenHandNoQuit);
        Assert.Equal(2, Bingo90RRC.r.IntoGameTimes);
        Assert.Equal(-1, Bingo90RRC.r.ChargeCount);
        Bingo90Define.SetRewardRows(Array.Empty<Bingo90RewardsConfig>());
        Bingo90Define.GetWinTimes_2();
        Assert.InRange(Bingo90Define.NowReward2Model, 0, 2);
    }

    [Fact]
    public void ShippedTableGivesEveryLevelItsStagesInOrder()
    {
        using var h = new B90Host();
        // GetRewardRates has the shipped rows only after the tables are loaded.
        Assert.True(TableDataMannager.Instance.InitFromFolder());
        for (int level = 1; level <= 3; level++)
        {
            var stages = Bingo90Define.GetRewardRates(level)!;
            Assert.Equal(new[] { 1, 2, 3 }, stages.Select(s => s.Item1));
            Assert.All(stages, s => Assert.InRange(s.Item2, 0f, 1f));
        }
    }

    [Fact]
    public void ChargeCountIsForgottenAtTheNextStart()
    {
        using var h = new B90Host();
        Bingo90RRC.w.ChargeCount = 5000;
        Bingo90RRC.w.ChargeNeedTime = 3;
        h.Restart();
        Assert.Equal(-1, Bingo90RRC.r.ChargeCount);
        // The kept 3 shows that the record was saved and read back, so the -1 above comes from the
        // start and not from a lost write.
        Assert.Equal(3, Bingo90RRC.r.ChargeNeedTime);
    }

    [Fact]
    public void StagesOfTheDecidedLevelAreRolled()
    {
        using var h = new B90Host();
        Bingo90Define.SetRewardRows(new[]
        {
            new Bingo90RewardsConfig { Id = 1, LineCount = 1, HitRate = 1f, PayoutLevel = 1 },
            new Bingo90RewardsConfig { Id = 2, LineCount = 2, HitRate = 1f, PayoutLevel = 1 },
            new Bingo90RewardsConfig { Id = 3, LineCount = 3, HitRate = 0f, PayoutLevel = 2 },
            new Bingo90RewardsConfig { Id = 4, LineCount = 3, HitRate = 1f, PayoutLevel = 0 },
        });
        // The decided level is 1, so only the first two rows are rolled, and their rate of 1 makes
        // both hit. The row with payout level 0 joins no other level: level 3 has no stages and
        // gives null, and level 2 keeps its single one.
        Assert.Equal(new[] { (1, 1), (2, 1) }, Bingo90Define.GetWinTimes_2());
        Assert.Equal(1, Bingo90Define.NowPayOutType);
        Assert.Null(Bingo90Define.GetRewardRates(3));
        Assert.Single(Bingo90Define.GetRewardRates(2)!);
    }
}
