/*
 * Checks the contents of the shipped tables, not just that they load, so an edit to a data file
 * can fail here without any code change. The constructor opens the real table folder through
 * TableDataMannager for every test, and Rows fetches one typed table and fails with the collected
 * errors when it is missing or empty. One test visits all shipped files by reflection; the others
 * hold single tables to the rules the game relies on, such as unbroken level ranges, rising prices
 * and expected returns. The return checks compute probabilities with Choose and HitChance.
 */
using System.Reflection;
using System.Text.Json;

namespace BingoHall.Game.Tests.Tables;

/// <summary>Loads every authored table through the real index and data files shipped beside the tests.</summary>
public class AuthoredTablesTests
{
    /// <summary>
    /// Filled by the manager's OnException callback. Its messages explain failed assertions, and
    /// the test over all shipped tables also requires it to stay empty.
    /// </summary>
    readonly List<string> _errors = new();
    readonly TableDataMannager _tables;

    public AuthoredTablesTests()
    {
        _tables = new TableDataMannager { OnException = e => _errors.Add(e.Message) };
        Assert.True(_tables.InitFromFolder(), string.Join("\n", _errors));
    }

    /// <summary>
    /// A null list means the table could not be read, and the failure then names the row type and
    /// the reported errors. An empty list fails too, so that the checks over rows cannot pass on
    /// nothing.
    /// </summary>
    List<T> Rows<T>() where T : class, new()
    {
        var rows = _tables.GetTableRowDatas<T>();
        Assert.True(rows != null, typeof(T).Name + ": " + string.Join("\n", _errors));
        Assert.NotEmpty(rows);
        return rows;
    }

    /// <summary>
    /// The file name without its extension is also the name of the row class, which is how the
    /// reflection test matches the two.
    /// </summary>
    static IEnumerable<string> ShippedTables() =>
        Directory.GetFiles(TableDataMannager.TableAssetRoot, "*" + TableDataMannager.TableFileExtension)
            .Select(Path.GetFileNameWithoutExtension).OfType<string>().Order();

    [Fact]
    public void Every_shipped_table_reads_whole_with_unique_ids()
    {
        var names = ShippedTables().ToList();
        Assert.Contains("Bingo90GameLevelConfig", names);
        Assert.Contains("KenoPayoutConfig", names);
        // The row type is known only by name at run time, so the generic method is closed over it
        // by reflection. Type.EmptyTypes picks the overload without parameters.
        var get = typeof(TableDataMannager).GetMethod(nameof(TableDataMannager.GetTableRowDatas), Type.EmptyTypes)!;
        foreach (var name in names)
        {
            var type = typeof(TableDataMannager).Assembly.GetType("BingoHall.Game.ClientServerCodes." + name);
            Assert.True(type != null, "no row class for " + name);
            var rows = (System.Collections.IList?)get.MakeGenericMethod(type).Invoke(_tables, null);
            Assert.True(rows is { Count: > 0 }, name + " is empty or unreadable: " + string.Join("\n", _errors));
            // GetField is case sensitive and the row classes spell the field either way, so both
            // spellings are tried.
            var idField = type.GetField("id") ?? type.GetField("Id");
            Assert.NotNull(idField);
            var ids = rows.Cast<object>().Select(r => (int)idField.GetValue(r)!).ToList();
            Assert.True(ids.Distinct().Count() == ids.Count, name + " has repeated ids");
        }
        Assert.Empty(_errors);
    }

    [Fact]
    public void Vip_levels_run_from_0_with_rising_needs()
    {
        var vip = Rows<LotteryVipConfig>();
        var zero = Assert.Single(vip, v => v.Level == 0);
        Assert.Equal(0, zero.NeedPoint);
        // Range(0, 9) is 0 to 8. Equal also compares the order, which lets the loop below treat
        // row i - 1 as the level before row i.
        Assert.Equal(Enumerable.Range(0, 9), vip.Select(v => v.Level));
        for (int i = 1; i < vip.Count; i++)
        {
            Assert.True(vip[i].NeedPoint > vip[i - 1].NeedPoint, $"VIP {vip[i].Level} needs no more than the level before");
            // The needed points must rise strictly, but the two bonuses may stay equal from one
            // level to the next.
            Assert.True(vip[i].BuyChipsMore >= vip[i - 1].BuyChipsMore && vip[i].DailyBounsMore >= vip[i - 1].DailyBounsMore);
        }
        Assert.All(vip, v => Assert.False(string.IsNullOrWhiteSpace(v.Name)));
    }

    /// <summary>
    /// Binomial coefficient by multiplying and dividing in turn, so r is itself a binomial after
    /// each step: Choose(5, 2) goes 1 * 4 / 1 = 4, then 4 * 5 / 2 = 10. It uses double because
    /// Choose(80, 20) is about 3.5e18, so large results are close rather than exact.
    /// </summary>
    static double Choose(int n, int k)
    {
        double r = 1;
        for (int i = 1; i <= k; i++) r = r * (n - k + i) / i;
        return r;
    }

    /// <summary>Chance that h of k marks are among 20 numbers drawn from 80.</summary>
    static double HitChance(int k, int h) => Choose(k, h) * Choose(80 - k, 20 - h) / Choose(80, 20);

    [Fact]
    public void Keno_levels_return_90_to_97_percent_for_every_mark_count_they_allow()
    {
        // Tests the probability model before relying on it: the chances of 0 to 10 hits on 10
        // marks must add up to 1.
        Assert.Equal(1.0, Enumerable.Range(0, 11).Sum(h => HitChance(10, h)), 9);
        var pays = Rows<KenoPayoutConfig>();
        var levels = Rows<KenoGameLevelConfig>();
        Assert.All(pays, p =>
        {
            Assert.InRange(p.SelectCount, 2, 10);
            Assert.InRange(p.HitCount, 0, p.SelectCount);
            Assert.InRange(p.PayOutType, 1, 2);
            Assert.True(p.PayOut > 0);
        });
        // Each combination may occur once. A repeated row would be summed twice in Base and
        // inflate the return.
        Assert.Equal(pays.Count, pays.Select(p => (p.PayOutType, p.SelectCount, p.HitCount)).Distinct().Count());

        // Base pays alone: the Normal table carries the levels without bonus games; the leaner Casino table is topped up by
        // the bonus games of its levels (the levels' total returns are checked in full below).
        for (int k = 2; k <= 10; k++)
        {
            // Expected return for a stake of 1: each pay times its chance. Both of 2 marks hit
            // with chance 20 * 19 / (80 * 79), about 0.0601, so a lone pay of 15 there would
            // return about 0.90.
            double Base(int kind) => pays.Where(p => p.PayOutType == kind && p.SelectCount == k).Sum(p => HitChance(k, p.HitCount) * p.PayOut);
            Assert.True(Base(1) is >= 0.90 and <= 0.97, $"kind 1, {k} marks: return {Base(1):P2}");
            Assert.True(Base(2) < 0.90, $"kind 2, {k} marks: return {Base(2):P2} leaves no room for the bonus games");
        }
        Assert.Empty(KenoTotalReturn.Check(levels, pays));

        Assert.All(levels, l =>
        {
            // Together the two ranges keep every allowed mark count within 2 to 10, the counts
            // whose returns are checked above.
            Assert.InRange(l.MinPick, 2, l.MaxPick);
            Assert.InRange(l.MaxPick, l.MinPick, 10);
            Assert.InRange(l.PayOutType, 1, 2);
            Assert.True(l.CardCount >= 1);
            // Holds in both directions: a jackpot level has a start amount, and a level without a
            // jackpot has none above zero.
            Assert.Equal(l.HaveJackpot, l.JackpotStart > 0);
        });
        Assert.Equal(levels.Count, levels.Select(l => l.Level).Distinct().Count());
    }

    [Fact]
    public void Bingo90_rooms_rise_in_price_and_their_buttons_fit()
    {
        var rooms = Rows<Bingo90GameLevelConfig>();
        Assert.Equal(1, rooms[0].UnlockLevel);
        for (int i = 0; i < rooms.Count; i++)
        {
            var r = rooms[i];
            // The column holds JSON text, here an array of three button values. Malformed text
            // throws and fails the test as well.
            var counts = JsonSerializer.Deserialize<int[]>(r.CardCountList);
            Assert.NotNull(counts);
            Assert.Equal(3, counts.Length);
            Assert.All(counts, c => Assert.InRange(c, 1, r.MaxCardCount));
            Assert.True(r.CardPrice > 0 && r.MaxCardCount > 0);
            // The cast to long comes before the multiplication so that a large room cannot
            // overflow int. The jackpot has to start above the price of a completely filled room.
            if (r.HasJackpot) Assert.True(r.JackpotStart > (long)r.MaxCardCount * r.CardPrice && r.JackpotUpdate > 1, $"room {r.Level} jackpot");
            // The first room has no predecessor to compare with.
            if (i == 0) continue;
            var prev = rooms[i - 1];
            Assert.True(r.Level > prev.Level && r.UnlockLevel > prev.UnlockLevel && r.CardPrice > prev.CardPrice, $"room {r.Level} does not rise");
            Assert.True((long)r.MaxCardCount * r.CardPrice > (long)prev.MaxCardCount * prev.CardPrice, $"room {r.Level} pot does not rise");
        }
        // A new player's 20,000 coins buy many full rounds of the first room.
        Assert.True(20_000 / (rooms[0].MaxCardCount * rooms[0].CardPrice) >= 20);
    }

    [Fact]
    public void Bingo90_payout_levels_have_three_stages_in_prize_order()
    {
        var stages = Rows<Bingo90RewardsConfig>();
        // Level 0 is a permitted value, but the stage and return rules below apply to levels 1 to
        // 3.
        Assert.All(stages, s => Assert.InRange(s.PayoutLevel, 0, 3));
        double previousReturn = 0;
        for (int level = 1; level <= 3; level++)
        {
            var rows = stages.Where(s => s.PayoutLevel == level).ToList();
            // The order matters as well as the set, because rows[i] is paired with rate[i] below.
            Assert.Equal([1, 2, 3], rows.Select(s => s.LineCount));
            Assert.All(rows, s => Assert.InRange(s.HitRate, 0f, 1f));
            // Expected prizes at the middle of the prize-rate ranges (0.35, 0.55, 0.75 of the stake).
            double reach = 1, ret = 0;
            double[] rate = [0.35, 0.55, 0.75];
            // Each hit rate applies only if the stage before was reached, so the rates multiply.
            // Rates of 0.8, 0.5 and 0.5 give reaches of 0.8, 0.4 and 0.2, and a return of 0.28 +
            // 0.22 + 0.15 = 0.65.
            for (int i = 0; i < 3; i++) { reach *= rows[i].HitRate; ret += reach * rate[i]; }
            // Each payout level must return more than the one before it, yet less than the whole
            // stake.
            Assert.True(ret > previousReturn && ret < 1.0, $"payout level {level} returns {ret:P1}");
            previousReturn = ret;
        }
    }

    [Fact]
    public void Scratch_card_levels_count_up_from_1_with_modes_the_win_model_plans()
    {
        var levels = Rows<LotteryGameLevelConfig>();
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => l.Level));
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            Assert.InRange(l.PlayType, 1, 4);
            Assert.InRange(l.BounsIndex, 1, 15);
            Assert.True(l.MaxBetTime >= 2, $"level {l.Level}: MaxBetTime {l.MaxBetTime}");
            // MaxReward is a stored product, so changing BetCount or MaxBetTime in the table means
            // changing it too.
            Assert.Equal((long)l.BetCount * l.MaxBetTime, l.MaxReward);
            if (i > 0) Assert.True(l.BetCount > levels[i - 1].BetCount);
        }
        Assert.Equal([1, 2, 3, 4], levels.Select(l => l.PlayType).Distinct().Order());
        // Integer division again: the first level may cost at most 50, since 5,000 / 51 gives 98.
        Assert.True(5_000 / levels[0].BetCount >= 100);
    }

    [Fact]
    public void Language_rows_hold_a_text_for_every_language_and_the_first_themes_are_free()
    {
        var texts = Rows<MultiLanguageMap>();
        Assert.All(texts, t => Assert.Equal(15, t.mulitLangs.Length));
        Assert.All(texts, t => Assert.All(t.mulitLangs, s => Assert.False(string.IsNullOrWhiteSpace(s))));
        // Keys are compared in lower case, so two keys that differ only in case count as a
        // duplicate.
        Assert.Equal(texts.Count, texts.Select(t => t.key.ToLowerInvariant()).Distinct().Count());
        // The key is also the text of the language at index 0, so the two must be edited together.
        Assert.All(texts, t => Assert.Equal(t.key, t.mulitLangs[0]));

        var themes = Rows<GameThemeConfig>();
        Assert.All(themes.Where(t => t.id <= 3), t => Assert.Equal(0, t.Cost));
        Assert.All(themes.Where(t => t.id > 3), t => Assert.True(t.Cost > 0));
    }
    [Fact]
    public void Player_levels_cover_every_level_once_with_rewards_the_shell_can_pay()
    {
        var levels = Rows<PlayerLevelConfig>();
        // The level the next row must start at. A row for 1 to 4 sets it to 5, so a following row
        // that starts at 6 leaves a gap and one that starts at 4 overlaps; both fail.
        int next = 1;
        foreach (var l in levels)
        {
            Assert.Equal(next, l.LevelMin);
            Assert.True(l.LevelMax >= l.LevelMin);
            Assert.True(l.NeedXp > 0);
            Assert.NotEmpty(l.Rewards);
            Assert.All(l.Rewards, r => Assert.True(ItemTypeExtention.IsPower(r.type) && r.count > 0, $"levels {l.LevelMin}-{l.LevelMax}: {r}"));
            next = l.LevelMax + 1;
        }
        // After the last row this is its LevelMax + 1, so the table must end exactly at the
        // maximum level.
        Assert.Equal(GameConfig.maxLevel + 1, next);
        // Looks rows up by range, as one row can serve several levels, and pins the XP needs of
        // the first four levels.
        Assert.Equal([3, 5, 10, 15], new[] { 1, 2, 3, 4 }.Select(lv => _tables.GetTableOneRowData<PlayerLevelConfig>(r => r.LevelMin <= lv && lv <= r.LevelMax)!.NeedXp));
        Assert.Equal([ItemType.BasicPower, ItemType.RarePower, ItemType.EpicPower], levels[^1].Rewards.Select(r => r.type));
    }
}
