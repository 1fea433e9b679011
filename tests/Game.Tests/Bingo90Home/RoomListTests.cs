/*
 * Opens the home screen on a fresh player and drives its room list through frames, direct handler
 * calls and changed config rows. Expected values are read from two sides: the drawn items (lock,
 * jackpot label, scroll position) and the stored player and level data. Some tests restart the
 * host to check that what was stored is read back, and open the home screen again afterwards,
 * since the list they held belongs to the earlier screen.
 */
namespace BingoHall.Game.Tests.Bingo90Home;

/// <summary>The room list: locks and the raise of the highest open room, the jackpot tick, the scroll and the room choice.</summary>
public class RoomListTests
{
    static Bingo90GameLevelSelectUICtrl OpenHome(HomeHost h)
    {
        Bingo90LevelMapUICtrl.OpenBingo90LevelMapUICtrl(false);
        h.Step(2);
        return Bingo90GameLevelSelectUICtrl.I!;
    }

    static RectTransform Items(Bingo90GameLevelSelectUICtrl list) => list.Transform.Find("LevelScrollRect/Viewport/LevelItemContaner")!;

    /// <summary>
    /// The index counts from 0, so room 2 is index 1.
    /// </summary>
    static Label Jackpot(Bingo90GameLevelSelectUICtrl list, int index) =>
        Items(list).GetChild(index).Find("Jackpot/JackpotText")!.GameObject.GetComponent<Label>()!;

    [Theory]
    // Player level, expected highest open room (rooms open at levels 1, 3, 5, 8, 12, ...), its list index.
    [InlineData(5, 3, 2)]
    [InlineData(8, 4, 3)]
    [InlineData(1, 1, -1)]
    public void ReachingALevel_OpensTheLastRoomItUnlocks_AndFadesTheLockOfEveryRoomItOpens(int playerLevel, int room, int index)
    {
        using var h = new HomeHost();
        PlayerDataBase<PlayerGD>.w.PlayerLevel = playerLevel;
        var list = OpenHome(h);
        var items = Items(list);
        h.Seconds(0.5f);
        // The raise is timed: half a second after opening the room is still 1, and by 1.1 s it has
        // changed.
        Assert.Equal(1, PlayerDataBase<PlayerGD>.r.UnlockLevel);
        h.Seconds(0.6f);
        Assert.Equal(room, PlayerDataBase<PlayerGD>.r.UnlockLevel);
        h.Seconds(3f);
        if (index >= 0)
        {
            // The rooms opened by the same raise show open with the one scrolled to (reached in keno, say).
            for (int i = 1; i <= index; i++) Assert.False(items.GetChild(i).Find("LockObj")!.GameObject.ActiveSelf);
            // The list brings the room to where the third room sits.
            float x = items.GetChild(index).AnchoredPosition.X - items.GetChild(2).AnchoredPosition.X;
            // For index 3 the container stands one item to the left of zero; for index 2 the
            // difference is 0 and it stays put.
            Assert.Equal(-x, items.AnchoredPosition.X, 1);
        }
        // The room after the last one opened is still locked. Index -1 would give 0, the first
        // room, which is open from the start, so the check is floored at 1.
        Assert.True(items.GetChild(index + 1 < 1 ? 1 : index + 1).Find("LockObj")!.GameObject.ActiveSelf);
        h.Restart();
        Assert.Equal(room, PlayerDataBase<PlayerGD>.r.UnlockLevel);
    }

    [Fact]
    public void TheLastQualifyingRowInTableOrderWins()
    {
        using var h = new HomeHost();
        PlayerDataBase<PlayerGD>.w.PlayerLevel = 6;
        var list = OpenHome(h);
        // Rows out of rising unlock order: the later qualifying row replaces an earlier one with a higher room.
        list.configs = new List<Bingo90GameLevelConfig>
        {
            new() { Level = 1, UnlockLevel = 1 }, new() { Level = 4, UnlockLevel = 2 }, new() { Level = 2, UnlockLevel = 5 }, new() { Level = 3, UnlockLevel = 9 },
        };
        // At level 6 the rows asking for 1, 2 and 5 qualify and the one asking for 9 does not. In
        // table order that gives rooms 1, 4, 2, so 2 stays, where the highest would be 4.
        list.CheckHaveNewLevelOpen();
        Assert.Equal(2, PlayerDataBase<PlayerGD>.r.UnlockLevel);
    }

    [Fact]
    public void LockedRooms_IgnoreTaps_UnlessEveryRoomIsSwitchedOpen_AndLocksStayDrawn()
    {
        using var h = new HomeHost();
        var list = OpenHome(h);
        list.OnClickLevelItem(HomeHost.Room(3));
        // 20 frames are longer than the 0.6 s in which an open room's bet screen appears below.
        h.Step(20);
        Assert.False(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        Assert.Equal(-1, Bingo90GameLevelSelectUICtrl.lastIntoLevel);

        AppConfigs.IsOpenLevel = true;
        list.OnClickLevelItem(HomeHost.Room(3));
        Assert.True(Items(list).GetChild(2).Find("LockObj")!.GameObject.ActiveSelf);
        h.Seconds(0.6f);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90BetSelectUI));
        Assert.Equal(3, Bingo90GameLevelSelectUICtrl.lastIntoLevel);
        Assert.Same(HomeHost.Room(3), PJSwapValue.Bingo90PlayLevelConfig);
    }

    [Fact]
    public void Jackpots_StartAtTheirStart_GrowEachSecondWhileTheHomeScreenIsOpen_AndStopWhenItCloses()
    {
        using var h = new HomeHost();
        var list = OpenHome(h);
        var room2 = HomeHost.Room(2);
        Assert.Equal("50,000", Jackpot(list, 1).Text);
        // The last argument comes back when nothing is stored; -1 cannot be mistaken for a pot.
        Assert.Equal(room2.JackpotStart, PDM.GetLevelData<long>(SampleDataKey.jackpotRewards, 2, -1));

        long last = room2.JackpotStart;
        for (int s = 0; s < 5; s++)
        {
            h.Seconds(1f);
            long now = PDM.GetLevelData<long>(SampleDataKey.jackpotRewards, 2, -1);
            // JackpotUpdate is an exclusive upper bound: a second adds at least 1 and at most one
            // less than it.
            Assert.InRange(now - last, 1, room2.JackpotUpdate - 1);
            Assert.Equal(now.ToMoneyStr(), Jackpot(list, 1).Text);
            last = now;
        }
        // Rooms 4, 6 and 8 grow too; plain rooms have no jackpot value.
        Assert.True(PDM.GetLevelData<long>(SampleDataKey.jackpotRewards, 4, -1) > HomeHost.Room(4).JackpotStart);
        Assert.Equal(-1, PDM.GetLevelData<long>(SampleDataKey.jackpotRewards, 1, -1));

        h.Restart();
        Assert.Equal(last, PDM.GetLevelData<long>(SampleDataKey.jackpotRewards, 2, -1));
        list = OpenHome(h);
        Assert.Equal(last.ToMoneyStr(), Jackpot(list, 1).Text);
        HomeHost.UI.Close(UITypeDefine.Bingo90LevelMapUICtrl);
        // Three seconds would have added at least 3 had the tick still been running.
        h.Seconds(3f);
        Assert.Equal(last, PDM.GetLevelData<long>(SampleDataKey.jackpotRewards, 2, -1));
    }

    [Fact]
    public void AGrowthBoundOfTwo_GrowsByExactlyOnePerSecond()
    {
        using var h = new HomeHost();
        var list = OpenHome(h);
        var row = HomeHost.Room(2);
        // Index 1 is room 2. The row is replaced in the list's own configs while the screen is
        // open, and the next ticks go by it; a bound of 2 leaves 1 as the one possible step.
        list.configs[1] = new Bingo90GameLevelConfig
        {
            id = row.id, Level = row.Level, UnlockLevel = row.UnlockLevel, CardCountList = row.CardCountList, MaxCardCount = row.MaxCardCount,
            CardPrice = row.CardPrice, HasJackpot = true, JackpotStart = row.JackpotStart, JackpotUpdate = 2,
        };
        // The extra hundredth carries the clock past the third tick.
        h.Seconds(3.01f);
        Assert.Equal(row.JackpotStart + 3, PDM.GetLevelData<long>(SampleDataKey.jackpotRewards, 2, -1));
    }

    [Fact]
    public void ReturningHome_ScrollsToTheLastRoomChosen()
    {
        using var h = new HomeHost();
        // Room 6 is locked at the starting level, so without the switch the choice would be
        // ignored.
        AppConfigs.IsOpenLevel = true;
        var list = OpenHome(h);
        Assert.Equal(0, Items(list).AnchoredPosition.X);
        list.OnClickLevelItem(HomeHost.Room(6));
        h.Seconds(1f);
        HomeHost.UI.Close(UITypeDefine.Bingo90BetSelectUI);
        list = OpenHome(h);
        h.Step();
        // Room 6 is index 5 and is brought to where index 2 sits: 5 - 2 = 3 spacings to the left.
        Assert.Equal(-3 * Bingo90GameLevelSelectUICtrl.ItemSpacing, Items(list).AnchoredPosition.X, 1);
    }
}
