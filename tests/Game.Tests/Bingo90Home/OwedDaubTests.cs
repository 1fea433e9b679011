namespace BingoHall.Game.Tests.Bingo90Home;

/// <summary>
/// The automatic mark a call owes is made when the player leaves by the home button before it came: the prize it
/// completes counts, and a full house it completes decides the round, which is paid and summarised once.
/// </summary>
public class OwedDaubTests
{
    const int Tickets = 2;

    /// <summary>What the k-th call completes on ticket 0: its first row, or (the rest of the ticket marked) the full house.</summary>
    public enum Completes { Line, FullHouse }

    /// <summary>
    /// The real play screen in the <paramref name="room"/> (the first unless told) with auto-daub on and no planned win:
    /// ticket 0 is marked (forced) up to one cell of the prize, and that cell's number is made the
    /// <paramref name="call"/>-th of the draw. The calls
    /// before it come a frame apart; the given one comes at the real interval, and the host stands on the frame it came.
    /// With a <paramref name="backlog"/>, that many other messages wait on the bus before the call's own, which reaches the
    /// round one frame a message later.
    /// </summary>
    internal static Bingo90GameContentUICtrl OpenRoundOneMarkShort(HomeHost h, Completes completes, int call, int backlog, int room = 1)
    {
        HomeHost.NextRound(Tickets, 0f, room);
        PlayerGOD.w.IsAutoDaub = true;
        HomeHost.UI.OpenUI(UITypeDefine.Bingo90GameMain);
        for (int i = 0; i < 10 && Bingo90GameContentUICtrl.I is null; i++) h.Step();
        var play = Bingo90GameContentUICtrl.I!;
        h.Step(); // the tickets and the call order are made on the screen's first frame

        var ticket = play.AllPlane[0];
        var cells = completes == Completes.FullHouse
            ? ticket.NumberToNodeMap.Values.OrderBy(n => n.VertIndex).ToList()
            : ticket.GetHoriNodes(0)!.Where(n => !n.IsBlank).ToList();
        foreach (var node in cells) node.ItemType = ItemType.None; // no box: the bar counts the prize alone in
        var owed = cells[^1];
        var draw = CallNumberManager.Instance.WillCallNumbers;
        if (!draw.Remove(owed.Number)) draw.RemoveAt(draw.Count - 1);
        // The other tickets' numbers never complete a row in a draw planned without wins; the owed one must not either.
        Assert.DoesNotContain(play.AllPlane.Skip(1), p => p.NumberToNodeMap.ContainsKey(owed.Number));
        draw.Insert(call - 1, owed.Number);

        var caller = CallNumberManager.Instance;
        caller.callNumberIntarval = HeadlessHost.FrameStep;
        h.Seconds(Bingo90Round.StartDelay + 0.1f);
        foreach (var node in cells.SkipLast(1)) ticket.OnSelectNode!(ticket, node, B90SelectType.Forced);
        Assert.Equal(completes == Completes.FullHouse ? 2 : 0, play.WinPanels.Count);
        for (int i = 0; i < 100 && caller.AleryCallNumbers.Count < call - 1; i++) h.Step();
        caller.callNumberIntarval = 2.5f;
        caller.changeNumberTimeFlage = 0;
        for (int i = 0; i < 200 && caller.AleryCallNumbers.Count < call; i++)
        {
            while (MessageManger.QueuedCount < backlog) MessageManger.SendMessage(UnheardMessage);
            h.Step();
        }
        Assert.Equal(owed.Number, caller.AleryCallNumbers[call - 1]);
        Assert.NotEqual(NodeSelectState.SelectedRight, owed.SelectState);
        return play;
    }

    /// <summary>A message nobody listens to.</summary>
    const int UnheardMessage = 987_654;

    /// <summary>Frames from the owed call to the home press, from that frame itself to past its automatic mark
    /// (0.5 s); -1: the player stays.</summary>
    public static TheoryData<Completes, int, int, int> Rows()
    {
        var rows = new TheoryData<Completes, int, int, int>();
        int daubFrames = (int)MathF.Ceiling(Bingo90Round.AutoDaubDelay / HeadlessHost.FrameStep);
        foreach (var (completes, call) in new[] { (Completes.Line, 30), (Completes.FullHouse, 30), (Completes.FullHouse, 27) })
            for (int frame = -1; frame <= daubFrames + 2; frame++)
                rows.Add(completes, call, frame, 0);
        // The call's own message still on the bus behind others when the player leaves.
        rows.Add(Completes.FullHouse, 30, 0, 4);
        rows.Add(Completes.FullHouse, 30, 2, 4);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Home_before_a_calls_automatic_mark_pays_what_the_mark_completes_once(Completes completes, int call, int homeAt, int backlog)
    {
        using var h = new HomeHost(seed: 6);
        long start = HomeHost.Coins;
        var play = OpenRoundOneMarkShort(h, completes, call, backlog);
        var prizes = Bingo90Define.GetWinRewards(Tickets);
        long prize = completes == Completes.FullHouse ? prizes.Sum() : prizes[0];
        if (homeAt >= 0)
        {
            h.Step(homeAt);
            TopBarCtrl.I!.OnHomeButtonClick();
            h.Step(); // the bet screen's bar, made by the home press, shows its figure from its first frame
        }

        var seen = LeftRoundTests.Watch(h);

        Assert.Equal(start + prize, HomeHost.Coins);
        Assert.All(play.WinPanels, w => Assert.Same(play.AllPlane[0], w.Item2));
        Assert.Single(seen.Summaries);
        Assert.Equal(1, seen.CountUps);
        LeftRoundTests.AssertCountedInAtTheCoinStep(seen);
        if (homeAt >= 0)
        {
            Assert.True(play.IsDestroyed);
            Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        }
        h.Restart();
        Assert.Equal(start + prize, HomeHost.Coins);
    }

    /// <summary>How the owed call reached the round before the home press: heard with auto-daub on (its mark queued),
    /// heard with it off (no mark queued), or not yet (its message still on the bus at the press).</summary>
    public enum Heard { On, Off, NotYet }

    [Theory]
    // The player flips the auto-daub switch between the call and the home press.
    [InlineData(Heard.On, false, true)]      // its mark was queued before the switch went off: it comes to a player who stays
    [InlineData(Heard.NotYet, true, true)]
    [InlineData(Heard.NotYet, false, false)] // a call not yet heard goes by the switch at the press
    [InlineData(Heard.Off, true, false)]     // heard with the switch off: switching it on later owes no mark
    public void Home_owes_a_calls_mark_by_the_switch_as_the_call_was_heard_or_at_the_press_if_still_unheard(Heard heard, bool onAtPress, bool owed)
    {
        using var h = new HomeHost(seed: 6);
        long start = HomeHost.Coins;
        const int call = 27; // before the last: a round its owed mark does not finish is forfeited
        var play = OpenRoundOneMarkShort(h, Completes.FullHouse, call, backlog: heard == Heard.On ? 0 : 4);
        var node = play.AllPlane[0].NumberToNodeMap[CallNumberManager.Instance.AleryCallNumbers[call - 1]];
        long prize = Bingo90Define.GetWinRewards(Tickets).Sum();

        void Switch(bool on)
        {
            if (PlayerGOD.r.IsAutoDaub != on) h.Tap(Bingo90ToolsUICtrl.I!.autoMarkButton!); // two frames
            Assert.Equal(on, PlayerGOD.r.IsAutoDaub);
        }
        void HearAll()
        {
            for (int i = 0; i < 10 && MessageManger.QueuedCount > 0; i++) h.Step();
            Assert.Equal(0, MessageManger.QueuedCount);
        }
        if (heard == Heard.On) HearAll();
        if (heard == Heard.Off)
        {
            Switch(false);
            HearAll();
        }
        Switch(onAtPress);
        if (heard == Heard.NotYet) Assert.True(MessageManger.QueuedCount > 0, "the call's message is on the bus at the press");
        Assert.NotEqual(NodeSelectState.SelectedRight, node.SelectState); // its 0.5 s has not run out
        TopBarCtrl.I!.OnHomeButtonClick();
        h.Step();

        if (owed)
        {
            var seen = LeftRoundTests.Watch(h);
            Assert.Single(seen.Summaries);
        }
        else
        {
            h.Seconds(4f);
            Assert.Null(Bingo90SummaryUICtrl.I);
        }
        Assert.Equal(owed, node.SelectState == NodeSelectState.SelectedRight);
        Assert.Equal(owed ? start + prize : start, HomeHost.Coins);
        Assert.True(play.IsDestroyed);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        h.Restart();
        Assert.Equal(owed ? start + prize : start, HomeHost.Coins);
    }

    const long Pot = 123_456;

    [Theory]
    // The call whose mark completes the full house, the frame after it at which home is pressed (-1: the player stays
    // and the mark comes 0.5 s after the call), the messages waiting on the bus before the call's own, and whether the
    // room's jackpot is won: a full house within 15 calls wins it, the mark made at the press as much as the one that
    // comes to a player who stays.
    [InlineData(15, -1, 0, true)]
    [InlineData(15, 0, 0, true)]
    [InlineData(15, 7, 0, true)]
    [InlineData(15, 0, 4, true)]
    [InlineData(16, -1, 0, false)]
    [InlineData(16, 0, 0, false)]
    public void A_full_house_the_owed_mark_completes_at_home_wins_the_jackpot_within_its_calls(int call, int homeAt, int backlog, bool jackpot)
    {
        const int room = 2;
        using var h = new HomeHost(seed: 6);
        Assert.True(HomeHost.Room(room).HasJackpot);
        PDM.SetLevelData(SampleDataKey.jackpotRewards, room, Pot);
        long start = HomeHost.Coins;
        var play = OpenRoundOneMarkShort(h, Completes.FullHouse, call, backlog, room);
        long prize = Bingo90Define.GetWinRewards(Tickets).Sum() + (jackpot ? Pot : 0); // the round's room: the bet screen may choose another
        long pot = jackpot ? HomeHost.Room(room).JackpotStart : Pot;
        if (homeAt >= 0)
        {
            h.Step(homeAt);
            TopBarCtrl.I!.OnHomeButtonClick();
            h.Step();
        }

        var seen = LeftRoundTests.Watch(h);

        Assert.Single(seen.Summaries);
        Assert.Equal(jackpot, play.isGetJackpot);
        Assert.Equal(start + prize, HomeHost.Coins);
        Assert.Equal(pot, PDM.GetLevelData(SampleDataKey.jackpotRewards, room, -1L));
        h.Restart();
        Assert.Equal(start + prize, HomeHost.Coins);
        Assert.Equal(pot, PDM.GetLevelData(SampleDataKey.jackpotRewards, room, -1L));
    }
}
