/*
 * Drives the betting order of a table step by step and checks the actions and player data that go
 * with it. StartRounder sets the start seat, then each DoRounder call gives one seat the turn or
 * ends the round through OnRounderOver. Seats and that callback write to one shared log, so a
 * single list shows the exact order. The later tests cover which actions are bets and what a
 * player's reset keeps.
 */
namespace BingoHall.Game.Tests.Cards;

public class HoldemTableTests
{
    private sealed class Seat : IPlayer
    {
        private readonly List<string> _log;
        public Seat(string id, List<string> log) { ID = id; _log = log; }
        public string ID { get; }
        public bool Active = true;
        public int Rests;
        public void TurnOpration() => _log.Add(ID);
        public bool CanOpration() => Active;
        public void DoRest() => Rests++;
    }

    private readonly List<string> _log = new();
    private readonly List<(int, bool)> _overs = new();

    private (RounderManager table, Seat[] seats) Table(params string[] ids)
    {
        var table = new RounderManager();
        // The round end goes into the shared log for its order and into _overs for tests that look
        // at nothing else. The flag is true when the turn comes round to the end of the pass in
        // the normal way, and false when it ends while skipping seats or with nobody to ask.
        table.OnRounderOver = (r, back) => { _overs.Add((r, back)); _log.Add($"over{r}:{back}"); };
        var seats = ids.Select(id => new Seat(id, _log)).ToArray();
        foreach (var s in seats) table.AddPlayer(s);
        return (table, seats);
    }

    private void Steps(RounderManager table, int n)
    {
        for (int i = 0; i < n; i++) table.DoRounder();
    }

    [Fact]
    public void A_betting_round_gives_each_seat_the_turn_then_ends()
    {
        var (table, s) = Table("A", "B", "C");
        var seen = new List<int>();
        table.OnDoRounder = (i, p) => seen.Add(i);
        Assert.Equal(1, table.NowRounderTimes);
        table.StartRounder(s[0]);
        // Three seats need four steps, because the end of the round is a step of its own.
        Steps(table, 4);
        Assert.Equal(new[] { "A", "B", "C", "over1:True" }, _log);
        Assert.Equal(new[] { 0, 1, 2 }, seen);
    }

    [Fact]
    public void A_raise_moves_the_end_of_the_round_to_the_raiser()
    {
        var (table, s) = Table("A", "B", "C");
        table.StartRounder(s[0]);
        Steps(table, 2);              // A, B (B raises)
        // B becomes the new end of the pass, so C and A still have to answer, and the round closes
        // on reaching B without asking B again.
        table.ResetStartIndex(s[1]);
        Steps(table, 3);
        Assert.Equal(new[] { "A", "B", "C", "A", "over1:True" }, _log);
    }

    [Fact]
    public void Folded_and_empty_seats_are_skipped_and_the_next_round_counts_up()
    {
        var (table, s) = Table("A", "B", "C");
        // The seats are now A, null, B, C, so B has index 2. After B the turn skips C and reaches
        // A, then skips the empty seat and meets the start seat B.
        table.RounderPlayers.Insert(1, null);
        s[2].Active = false;
        table.StartRounder(s[1]);
        Steps(table, 3);
        // The turn reaches the start seat while skipping, so the pass ends with the flag false.
        Assert.Equal(new[] { "B", "A", "over1:False" }, _log);

        // Without a start player the next round does not begin, and the counter stays at 1.
        table.StartNextRounder(null);
        Assert.Equal(1, table.NowRounderTimes);
        table.StartNextRounder(s[0]);
        Assert.Equal(2, table.NowRounderTimes);
        Assert.Equal(0, table.NowPlayerIndex);
        // The index counts the empty seat, so B is 2. With false the start index stays where it
        // was, and a player who is not at the table leaves it unchanged even with true.
        table.JumpToPlayer(s[1], false);
        Assert.Equal(2, table.NowPlayerIndex);
        Assert.Equal(0, table.starIndex);
        table.JumpToPlayer(new Seat("nobody", _log), true);
        Assert.Equal(0, table.starIndex);
    }

    [Fact]
    public void When_nobody_can_act_the_first_step_ends_the_round()
    {
        var (table, s) = Table("A", "B");
        foreach (var seat in s) seat.Active = false;
        // A round nobody can play must still end, in one step and without giving a turn.
        table.StartRounder(s[1]);
        table.DoRounder();
        Assert.Equal(new[] { (1, false) }, _overs);
    }

    [Fact]
    public void An_empty_table_ends_the_round_instead_of_looping()
    {
        var (table, _) = Table();
        table.StartRounder(null);
        table.DoRounder();
        Assert.Equal(new[] { (1, false) }, _overs);
    }

    [Fact]
    public void Removing_an_earlier_seat_keeps_the_round_going_to_its_end()
    {
        var (table, s) = Table("A", "B", "C", "D");
        table.StartRounder(s[3]);
        table.DoRounder();            // D
        // Taking out C moves D from index 3 to 2. The start index has to move with it, or the pass
        // would look for its end at a seat that no longer exists.
        table.RemovePlayer(s[2]);
        Steps(table, 3);
        Assert.Equal(new[] { "D", "A", "B", "over1:True" }, _log);
    }

    [Fact]
    public void Removing_the_start_seat_lets_the_others_act_once()
    {
        var (table, s) = Table("A", "B", "C");
        table.StartRounder(s[2]);
        table.DoRounder();            // C, then C leaves the table
        // The seat that marked the end of the round is gone, yet A and B must each get one turn
        // before the round closes.
        table.RemovePlayer(s[2]);
        Steps(table, 3);
        Assert.Equal(new[] { "C", "A", "B", "over1:True" }, _log);

        _log.Clear();
        table.StartRounder(s[1]);
        table.DoRounder();            // B
        table.RemovePlayer(s[1]);
        table.RemovePlayer(s[0]);     // everybody gone mid-round
        table.DoRounder();
        Assert.Equal(new[] { "B", "over1:False" }, _log);
    }

    [Fact]
    public void Clearing_and_resetting_seats()
    {
        var (table, s) = Table("A", "B");
        table.RestAllPlayer();
        Assert.All(s, seat => Assert.Equal(1, seat.Rests));
        table.ClearnPlayer();
        Assert.Empty(table.RounderPlayers);
        // No round was started here, so stepping a cleared table has to cope with that too.
        table.DoRounder();
        Assert.Equal(new[] { (1, false) }, _overs);
    }

    [Theory]
    [InlineData(OprationType.Bet, true)]
    [InlineData(OprationType.Call, true)]
    [InlineData(OprationType.Raise, true)]
    [InlineData(OprationType.AllIn, true)]
    [InlineData(OprationType.SBBet, true)]
    [InlineData(OprationType.BBBet, true)]
    [InlineData(OprationType.None, false)]
    [InlineData(OprationType.Check, false)]
    [InlineData(OprationType.Fold, false)]
    public void Bet_actions(OprationType type, bool isBet)
    {
        // The two blinds count as bets, while check and fold do not, even with an amount of 10
        // attached.
        Assert.Equal(isBet, new OprationItem("p", type, 10L).IsBetOpration);
        Assert.Equal(type == OprationType.None, new OprationItem(type).isEmpty);
    }

    [Fact]
    public void Ready_made_actions_and_constructors()
    {
        Assert.True(OprationItem.Empty.isEmpty);
        Assert.Equal(OprationType.Fold, OprationItem.Flold.type);
        Assert.Equal(OprationType.Check, OprationItem.Check.type);
        Assert.Equal("", OprationItem.Check.playerId);
        // Check carries an empty value, not null, whereas an action built without amounts has
        // null, so readers of value must handle both.
        Assert.Empty(OprationItem.Check.value!);
        Assert.Equal("", new OprationItem(OprationType.Bet, 5L).playerId);
        Assert.Null(new OprationItem("p", OprationType.Call).value);
        var copy = OprationItem.Check;
        // Changing the copy must not reach the ready-made action, which other callers use as well.
        copy.type = OprationType.Fold;
        Assert.Equal(OprationType.Check, OprationItem.Check.type);
    }

    [Fact]
    public void Player_data_reset_keeps_money_and_role()
    {
        var d = new PokerPlayerData
        {
            playerState = PlayerState.Fold, playerRoleType = PlayerRoleType.BigBlind, isBanker = true,
            startMoney = 500, money = 400, nowRounderBet = 20, nowBureauAllBet = 100, nowBureauBackBet = 5,
            nowBureauWinCount = 7, finishType = BureauFinishType.Compare, maxCombinePokers = new() { 11 },
            maxCombineType = 3, maxCombineValue = 99, lastOpration = new OprationItem("p", OprationType.Raise, 20L),
        };
        d.handPoker.AddRange(new byte[] { 11, 12 });
        var clone = (PokerPlayerData)d.Clone();
        // The clone is shallow: both objects hold the same handPoker list, so a card added through
        // one is seen through the other.
        Assert.Same(d.handPoker, clone.handPoker);
        d.DoRest();
        Assert.Equal(PlayerState.Normal, d.playerState);
        Assert.Equal(PlayerRoleType.BigBlind, d.playerRoleType);
        Assert.Equal(500, d.startMoney);
        Assert.Equal(400, d.money);
        Assert.Equal(0, d.nowRounderBet + d.nowBureauAllBet + d.nowBureauBackBet + d.nowBureauWinCount);
        Assert.Equal(BureauFinishType.None, d.finishType);
        Assert.Empty(d.handPoker);
        Assert.Null(d.maxCombinePokers);
        Assert.Equal(OprationType.None, d.lastOpration.type);
        // The reset empties the last action's type but keeps its player ID.
        Assert.Equal("p", d.lastOpration.playerId);
        Assert.Equal(0, d.maxCombineType);
        Assert.Equal(0UL, d.maxCombineValue);
        Assert.False(d.isBanker);
        // The clone was taken before the reset and still has Fold, so plain fields are independent
        // of the source.
        Assert.Equal(400, clone.money);
        Assert.Equal(PlayerState.Fold, clone.playerState);
    }
}
