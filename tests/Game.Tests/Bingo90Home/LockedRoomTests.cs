/*
 * Taps the second room of the home screen's list, still locked for a new player, and checks that
 * its lock shakes and settles. State is recorded before the tap and compared once the shake has
 * run out, so a choice, a scroll, a spent coin or a newly opened screen would fail it.
 */
namespace BingoHall.Game.Tests.Bingo90Home;

public class LockedRoomTests
{
    [Fact]
    public void A_tap_on_a_locked_room_shakes_its_lock_and_changes_nothing_else()
    {
        using var h = new HomeHost();
        Bingo90LevelMapUICtrl.OpenBingo90LevelMapUICtrl(false);
        h.Step(2);
        h.Seconds(2f);
        var list = Bingo90GameLevelSelectUICtrl.I!;
        var items = list.Transform.Find("LevelScrollRect/Viewport/LevelItemContaner")!;
        var locked = items.GetChild(1);
        var lockObj = locked.Find("LockObj")!;
        Assert.True(lockObj.GameObject.ActiveSelf);
        var shaker = lockObj.Find("LockAniObj")!;
        var level = lockObj.Find("UnlockLevel")!.GameObject.GetComponent<Label>()!;
        Assert.Equal("Level 3", level.Text);
        // The lock's panel hides the room's figures: it is opaque.
        Assert.Equal(1f, lockObj.GameObject.GetComponent<Image>()!.Color.A);

        // Tuples compare by value, so one equality later covers all six, the list's scroll
        // position included.
        var before = (PJSwapValue.Bingo90PlayLevel, PJSwapValue.Bingo90PlayLevelConfig, Bingo90GameLevelSelectUICtrl.lastIntoLevel,
            HomeHost.Coins, PlayerDataBase<PlayerGD>.r.UnlockLevel, items.AnchoredPosition);
        // ToList copies the open screens; the live list would only be compared with itself.
        var open = HomeHost.UI.OpenUIList.ToList();
        h.Tap(locked.GameObject.GetComponent<Button>()!);
        // The lock swings through zero, so the peak over 20 frames is taken rather than one
        // sample.
        float most = 0;
        for (int i = 0; i < 20; i++)
        {
            h.Step();
            most = MathF.Max(most, MathF.Abs(shaker.LocalRotation));
        }
        Assert.True(most > 5, "the lock shakes");
        h.Seconds(1.5f);
        Assert.Equal(0f, shaker.LocalRotation, 3);
        Assert.Equal(1f, level.Transform.LocalScale.X, 3);
        Assert.True(lockObj.GameObject.ActiveSelf);
        Assert.Equal(before, (PJSwapValue.Bingo90PlayLevel, PJSwapValue.Bingo90PlayLevelConfig, Bingo90GameLevelSelectUICtrl.lastIntoLevel,
            HomeHost.Coins, PlayerDataBase<PlayerGD>.r.UnlockLevel, items.AnchoredPosition));
        Assert.Equal(open, HomeHost.UI.OpenUIList.ToList());
    }
}
