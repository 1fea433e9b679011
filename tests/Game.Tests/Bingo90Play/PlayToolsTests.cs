/*
 * Checks coins, notices, sounds and controls of the play screen without a window. Most tests open
 * a PlayScreen, act through Box, a forced OnSelectNode mark or a direct call on Tools, move time
 * on with Step or Seconds, and then compare PlayerGD's balance with what the screen shows. The two
 * can differ for a while: the balance changes at once, the bar only as the notices play. Two tests
 * need no screen: one times a tween sequence on a bare HeadlessHost, the other samples
 * DrawBoxCoins.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.Bingo90Play;

public class PlayToolsTests
{
    [Fact]
    public void Box_coins_are_credited_when_drawn_and_the_notices_count_them_up_one_after_another()
    {
        using var s = new PlayScreen(6, line: 0, two: 0, house: 0, autoDaub: false).Open();
        long start = PlayerGD.r.CoinCount;
        s.Box(10);
        s.Step(2);
        // These two arrive while the notice for 10 is up, so they share the next one: three boxes,
        // two chest sounds, and a bar that climbs by 10 and then by 7 + 5 = 12.
        s.Box(7);
        s.Box(5);
        // On the balance (and so on disk within the second) at once; the bar shows them as their notices fly.
        Assert.Equal(start + 22, PlayerGD.r.CoinCount);
        Assert.Equal(start.ToMoneyStr(), s.BarCoins);
        s.Seconds(2.2f);
        Assert.Equal((start + 10).ToMoneyStr(), s.BarCoins);
        s.Seconds(3.5f);
        Assert.Equal((start + 22).ToMoneyStr(), s.BarCoins);
        Assert.Equal(start + 22, PlayerGD.r.CoinCount);
        Assert.Equal(2, s.CountSounds("Sound/Bingo90/open_chest"));
        s.Seconds(3);
        Assert.False(s.Tools.tipGetBox!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Box_coins_still_to_be_shown_when_the_screen_closes_are_neither_lost_nor_paid_twice()
    {
        using var s = new PlayScreen(6, line: 0, two: 0, house: 0, autoDaub: false).Open();
        long start = PlayerGD.r.CoinCount;
        s.Box(9);
        s.Box(4);
        s.Step(3);
        // Three frames after the boxes their notices are still pending, so 9 + 4 = 13 coins are
        // credited but not yet shown. Closing has to clear that display debt without touching the
        // balance.
        UIManager.Instance.Close(UITypeDefine.Bingo90GameMain);
        s.Step(2);
        Assert.Equal(start + 13, PlayerGD.r.CoinCount);
        Assert.Equal(0, PDM.CoinsShownLater);
        // Long enough for any notice step that outlived the screen to run and show up as a second
        // payment.
        s.Seconds(6);
        Assert.Equal(start + 13, PlayerGD.r.CoinCount);
    }

    [Fact]
    public void A_quit_at_any_frame_after_a_box_is_marked_keeps_its_coins_on_disk()
    {
        // Fifteen quits, at frames 0, 4 and so on up to 56, each on a fresh screen with the same
        // seed, so that only the moment of the quit differs.
        for (int frame = 0; frame < 60; frame += 4)
        {
            using var s = new PlayScreen(6, seed: 9, line: 0, two: 0, house: 0, autoDaub: false).Open();
            s.Seconds(2.5f);
            // A ticket without a box yields null, which OfType drops before First picks.
            var box = s.Ctrl.AllPlane.Select(p => p.AllNodes.FirstOrDefault(n => n.ItemType == ItemType.Box)).OfType<BingoNode>().First();
            long start = PlayerGD.r.CoinCount;
            box.Panel.OnSelectNode!(box.Panel, box, B90SelectType.Forced);
            // The amount is drawn at random, so the test reads it back from the round's tally
            // rather than expecting a fixed number.
            long coins = PJSwapValue.GetNRR(ItemType.CoinTool);
            s.Step(frame);
            Application.Quit();
            // The next launch on the same folder.
            long stored;
            // A second host on the same folder knows only what the first one wrote, so the balance
            // it loads is what really reached the disk.
            using (var next = new HeadlessHost(s.Host.DataRoot))
            {
                new GameBuilder().Account();
                stored = PlayerGD.r.CoinCount;
            }
            // The inner host was the current one; the screen's own host has to be current again
            // before the screen is disposed at the end of the loop body.
            s.Host.Activate();
            Assert.True(start + coins == stored, $"quit {frame} frames after the mark: {stored}, not {start + coins}");
        }
    }

    [Fact]
    public void Two_boxes_marked_within_a_few_frames_give_one_notice_for_their_sum()
    {
        using var s = new PlayScreen(6, seed: 9, line: 0, two: 0, house: 0, autoDaub: false).Open();
        s.Seconds(2.5f);
        // At most one box from a ticket, so the two marks fall on different tickets.
        var boxes = s.Ctrl.AllPlane.Select(p => p.AllNodes.FirstOrDefault(n => n.ItemType == ItemType.Box)).OfType<BingoNode>().Take(2).ToList();
        Assert.Equal(2, boxes.Count);
        long start = PlayerGD.r.CoinCount;
        foreach (var b in boxes) b.Panel.OnSelectNode!(b.Panel, b, B90SelectType.Forced);
        Assert.Equal(2, PJSwapValue.GetNRR(ItemType.Box));
        long sum = PJSwapValue.GetNRR(ItemType.CoinTool);
        // Twice the range of one box at a price of 100: 2 * 10 = 20 up to 2 * 31 = 62.
        Assert.InRange(sum, 20, 62);
        s.Seconds(3);
        Assert.Equal(start + sum, PlayerGD.r.CoinCount);
        // The chest sound belongs to the notice and so plays once for the sum, while the daub
        // sound belongs to the mark and plays for both.
        Assert.Equal(1, s.CountSounds("Sound/Bingo90/open_chest"));
        Assert.Equal(2, s.CountSounds(BCF.SoundPath("daub_chest")));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    [InlineData(2.5f)]
    public void A_sequence_step_after_a_whole_number_of_frames_runs_once(float after)
    {
        using var host = new HeadlessHost();
        int runs = 0;
        // The trailing second keeps the sequence alive after its callback. With 0.5 the host stops
        // at 1.0 s and the sequence would end at 1.5 s, so a callback repeated on a later frame
        // would be counted.
        Tweens.Sequence().AppendInterval(after).AppendCallback(() => runs++).AppendInterval(1f);
        host.AdvanceSeconds(after + 0.5f);
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData(10, 1, 3)]
    [InlineData(50, 5, 16)]
    [InlineData(100, 10, 31)]
    [InlineData(1000, 100, 300)]
    public void A_box_pays_from_a_tenth_to_three_tenths_of_the_ticket_price_rounded_up(int price, int min, int max)
    {
        // The fixed seed makes the draws repeatable, and 4000 of them are enough to hit both ends
        // even at price 1000, where the amounts run over 201 values.
        RandomHelper.SetSeed(11);
        var draws = Enumerable.Range(0, 4000).Select(_ => BingoUIActionCtrl.DrawBoxCoins(price)).ToList();
        Assert.Equal(min, draws.Min());
        Assert.Equal(max, draws.Max());
    }

    [Fact]
    public void Line_notice_is_dropped_while_one_shows_and_caps_at_three_lines()
    {
        using var s = new PlayScreen(6, line: 0, two: 0, house: 0, autoDaub: false).Open();
        s.Tools.ShowBingoTip(5);
        s.Tools.ShowBingoTip(1);
        var content = s.Tools.tipGetBingo!.GetChild(0);
        // The content has one child for each line count, so the request for 5, capped at 3, lights
        // only the third.
        Assert.Equal(new[] { false, false, true }, Enumerable.Range(0, 3).Select(j => content.GetChild(j).GameObject.ActiveSelf));
        Assert.Equal(1, s.CountSounds("Sound/Bingo90/line_3"));
        Assert.Equal(0, s.CountSounds("Sound/Bingo90/line_1"));
        s.Seconds(2.1f);
        Assert.False(s.Tools.tipGetBingo.GameObject.ActiveSelf);
        // The notice is gone by now, so a new request gets through. A count of exactly one line_1
        // sound also shows that the dropped request was not kept for later.
        s.Tools.ShowBingoTip(1);
        Assert.Equal(1, s.CountSounds("Sound/Bingo90/line_1"));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(18, 0)]
    [InlineData(19, 1)]
    [InlineData(73, 4)]
    [InlineData(90, 4)]
    public void Ball_templates_come_one_per_eighteen_numbers(int number, int child)
    {
        using var s = new PlayScreen(1, line: 0, two: 0, house: 0).Open();
        // The expected child is (number - 1) / 18 in whole division: 18 gives 17 / 18 = 0, 19
        // gives 18 / 18 = 1, and 73 gives 72 / 18 = 4.
        Assert.Same(s.Tools.prefabs_ic!.ballPrefabs!.GetChild(child).GameObject, s.Tools.GetBallPrefab(number));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_auto_daub_switch_shows_its_state_from_the_start_and_flips_the_stored_option(bool startOn)
    {
        using var s = new PlayScreen(1, line: 0, two: 0, house: 0, autoDaub: startOn).Open();
        var on = s.Tools.autoMarkButton!.Transform.Find("On")!.GameObject;
        var off = s.Tools.autoMarkButton!.Transform.Find("Off")!.GameObject;
        for (int i = 0; i < 3; i++)
        {
            // The state is checked before each click, so rounds 0 and 2 expect the starting state
            // and round 1 its opposite.
            bool now = startOn == (i % 2 == 0);
            Assert.Equal(now, PlayerGOD.r.IsAutoDaub);
            Assert.Equal((now, !now), (on.ActiveSelf, off.ActiveSelf));
            Assert.True(s.Host.Click("AutoMarkButton"));
        }
    }

    [Fact]
    public void Experience_sparks_raise_the_level_bar_only_up_to_the_rounds_own_step_so_it_fills_only_before_a_level_up()
    {
        PlayerDataBase<PlayerGD>.w.NowXpCount = 1; // level 1 needs 3: a third, and two thirds after this round's step
        using var s = new PlayScreen(1, line: 0, two: 0, house: 0).Open();
        var slider = TopBarCtrl.I!.levelSlider!;
        Assert.Equal(1f / 3, slider.Value, 3);
        // Ten sparks, each given time to land, would overfill the bar if each one added to it. It
        // must stop at (1 + 1) / 3, and the stored experience must stay at 1 because sparks are
        // only for show.
        for (int i = 0; i < 10; i++)
        {
            s.Tools.ShowCollectXp(new System.Numerics.Vector3(640, 300, 0), null);
            s.Host.AdvanceSeconds(2.6f);
        }
        Assert.Equal(2f / 3, slider.Value, 3);
        Assert.Equal(1, PlayerDataBase<PlayerGD>.r.NowXpCount);
    }

    [Fact]
    public void The_prize_lines_show_the_amounts_of_the_three_prizes()
    {
        using var s = new PlayScreen(6, line: 0, two: 0, house: 0).Open();
        // The argument is the ticket count and has to match the screen opened above; the prize
        // rows lie in the same order as the rewards.
        var rewards = Bingo90Define.GetWinRewards(6);
        var lines = s.Tools.rewardLines!;
        for (int i = 0; i < 3; i++)
            Assert.Equal(rewards[i].ToMoneyStr(), lines.GetChild(i).Find("Count")!.GameObject.GetComponent<Label>()!.Text);
    }
}
