/*
 * Drives the lobby screen in a headless host and checks what it opens, plays, saves and pays. Each
 * test builds its own LobbyFixture, opens the lobby, moves time on with Step or Seconds, taps
 * through Click, then reads the open screens, recorded sounds and player data. Timing matters:
 * about half a second after opening, the lobby's queue runs and can put the daily bonus on screen.
 * Tests that tap later than that switch the bonus off through GreetingSeams.DailyBonusDue or close
 * it first.
 */
namespace BingoHall.Game.Tests.Lobby;

public class LobbyTests
{
    static void Click(LobbyFixture f, string child) => f.Tap(UITypeDefine.GameTypeSelectUI, child);

    /// <summary>
    /// Looks only at the latest recorded background sound, so a stop that follows a start counts as
    /// off. With nothing recorded, LastOrDefault gives a tuple whose loop is false, and the result
    /// is false rather than an exception.
    /// </summary>
    static bool MusicOn(LobbyFixture f) => f.Sounds.LastOrDefault(s => s.path.EndsWith(SoundType.background, StringComparison.Ordinal)) is { loop: true, stop: false };

    [Fact]
    public void Half_a_second_after_it_starts_the_lobby_plays_the_music_and_runs_its_queue()
    {
        using var f = new LobbyFixture();
        var lobby = f.OpenLobby();
        f.Step();
        Assert.False(MusicOn(f));
        Assert.False(f.IsOpen(UITypeDefine.DailyBounsUI));
        // One frame plus 0.55 s passes the half-second mark; the asserts above ran while it was
        // still ahead.
        f.Seconds(0.55f);
        Assert.True(MusicOn(f));
        Assert.True(f.IsOpen(UITypeDefine.DailyBounsUI));
        Assert.Empty(lobby.taskQuence);
    }

    [Fact]
    public void With_a_loading_screen_up_the_queue_waits_for_the_end_of_loading()
    {
        using var f = new LobbyFixture();
        var order = new List<string>();
        // The condition stays false, so loading has to end by its 3 s limit: it is still up after
        // about 2 s and gone after about 4 s.
        LoadUICtrl.ShowLoading(3f, () => false, () => order.Add("home"));
        f.Step();
        f.OpenLobby();
        f.Seconds(2);
        Assert.False(f.IsOpen(UITypeDefine.DailyBounsUI));
        f.Seconds(2);
        Assert.Null(LoadUICtrl.I);
        Assert.Equal(["home"], order);              // start-up's own step first, then the lobby's
        Assert.True(f.IsOpen(UITypeDefine.DailyBounsUI));
    }

    [Theory]
    [InlineData("Content/GameTypes/Keno", "KenoLevelMapUI")]
    [InlineData("Content/GameTypes/Lottery", "LotteryLevelMapUI")]
    public void A_game_button_slides_its_level_map_in_and_closes_the_lobby_after_the_slide(string button, string mapName)
    {
        using var f = new LobbyFixture();
        var map = mapName == "KenoLevelMapUI" ? UITypeDefine.KenoLevelMapUI : UITypeDefine.LotteryLevelMapUI;
        f.OpenLobby();
        // Two frames keep the tap ahead of the half-second mark, before the queue can open the
        // daily bonus.
        f.Step(2);
        Click(f, button);
        Assert.True(f.IsOpen(map));
        // The map starts 750 units off its resting place and reaches 0 by the end of the slide.
        // Until then the lobby object still exists, though it is already marked closed.
        Assert.Equal(750f, f.Screen(map)!.Transform.GetLocalPosition().Y, 1);
        Assert.False(f.Screen(UITypeDefine.GameTypeSelectUI)!.Transform.GetUIIsOpen());   // marked closed at once
        f.Seconds(0.6f);
        Assert.Equal(0f, f.Screen(map)!.Transform.GetLocalPosition().Y, 1);
        Assert.Null(f.Screen(UITypeDefine.GameTypeSelectUI));
        Assert.Null(GameTypeSelectUICtrl.I);
    }

    [Fact]
    public void Bingo_90_opens_the_home_screen_and_closes_the_lobby_at_once()
    {
        using var f = new LobbyFixture();
        var asked = new List<bool>();
        GreetingSeams.OpenBingo90Home = ads => { asked.Add(ads); UIManager.Instance.OpenUI(UITypeDefine.Bingo90LevelMapUICtrl); };
        f.OpenLobby();
        f.Step(2);
        Click(f, "Content/GameTypes/Bingo90");
        Assert.Equal([false], asked);
        Assert.True(f.IsOpen(UITypeDefine.Bingo90LevelMapUICtrl));
        Assert.Null(f.Screen(UITypeDefine.GameTypeSelectUI));
        Assert.DoesNotContain(UITypeDefine.GameTypeSelectUI, UIManager.Instance.OpenUIList);
    }

    [Fact]
    public void When_a_destination_fails_to_load_the_lobby_stays_and_its_buttons_still_work()
    {
        using var f = new LobbyFixture();
        // This test runs past the half-second mark, so the bonus is switched off to keep it from
        // opening over the buttons.
        GreetingSeams.DailyBonusDue = () => false;
        // No template is registered under this path, so the open fails and the lobby must not
        // close itself.
        GreetingSeams.OpenBingo90Home = _ => UIManager.Instance.OpenUI(new GameAsset("Prefabs/Bingo90/Missing", "Missing"));
        f.OpenLobby();
        f.Step(2);
        Click(f, "Content/GameTypes/Bingo90");
        Assert.True(f.IsOpen(UITypeDefine.GameTypeSelectUI));

        // A map that cannot be loaded (no bundles in bundle mode) leaves the lobby open.
        AppConst.BundleMode = true;
        Click(f, "Content/GameTypes/Keno");
        f.Seconds(1);
        // Bundle mode is switched off before the asserts and the Lottery tap, because that map has
        // to load from its registered template again.
        AppConst.BundleMode = false;
        Assert.True(f.IsOpen(UITypeDefine.GameTypeSelectUI));
        Assert.NotNull(GameTypeSelectUICtrl.I);
        UIManager.Instance.Close(UITypeDefine.KenoLevelMapUI);   // forget the pending load

        Click(f, "Content/GameTypes/Lottery");
        Assert.True(f.IsOpen(UITypeDefine.LotteryLevelMapUI));
    }

    [Fact]
    public void The_back_key_asks_to_quit_and_yes_saves_at_once_and_quits_frames_later()
    {
        using var f = new LobbyFixture();
        GreetingSeams.DailyBonusDue = () => false;
        f.OpenLobby();
        f.Seconds(0.6f);
        f.Host.PressKey(Key.Back);
        f.Seconds(0.3f);
        Assert.True(f.IsOpen(UITypeDefine.QuitUI));
        f.Step(12);
        f.Tap(UITypeDefine.QuitUI, "Content/TexBox/No");
        f.Seconds(1);
        Assert.False(f.IsOpen(UITypeDefine.QuitUI));
        Assert.False(Application.QuitRequested);

        f.Host.PressKey(Key.Back);
        f.Seconds(0.3f);
        f.Step(12);
        // The value is changed in memory only just before Yes, so finding 777 in the file bytes
        // below proves that the answer itself caused a save.
        PlayerGD.w.CoinCount = 777;
        f.Tap(UITypeDefine.QuitUI, "Content/TexBox/Yes");
        f.Seconds(QuitUICtrl.CloseTime + 0.05f);    // the answer arrives once the dialog has closed
        Assert.Contains("\"CoinCount\":777", System.Text.Encoding.UTF8.GetString(f.Data.FileBytes));
        Assert.False(Application.QuitRequested);
        // The quit request comes some frames after the save. The assert above pins that gap and
        // this step passes it.
        f.Step(8);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void After_the_lobby_is_gone_the_back_key_and_music_are_its_no_more()
    {
        using var f = new LobbyFixture();
        f.OpenLobby();
        f.Seconds(0.6f);
        UIManager.Instance.Close(UITypeDefine.GameTypeSelectUI);
        // Closing the lobby must itself record a background sound that is no longer a running
        // loop, because MusicOn reads the last record.
        Assert.False(MusicOn(f));
        f.Host.PressKey(Key.Back);
        f.Seconds(0.3f);
        Assert.False(f.IsOpen(UITypeDefine.QuitUI));
    }

    [Fact]
    public void More_games_and_free_coins_do_nothing()
    {
        using var f = new LobbyFixture();
        f.OpenLobby();
        f.Seconds(0.6f);
        // The bonus opened by the queue is closed first, so the list below can be compared with
        // the lobby alone and the coin count is taken with no dialog left to pay out.
        UIManager.Instance.Close(UITypeDefine.DailyBounsUI);
        long coins = PlayerGD.r.CoinCount;
        Click(f, "Content/Bottom/MoreGame");
        Click(f, "Content/Bottom/AdEarn");
        f.Step(5);
        Assert.Equal([UITypeDefine.GameTypeSelectUI], UIManager.Instance.OpenUIList);
        Assert.Equal(coins, PlayerGD.r.CoinCount);
    }

    [Fact]
    public void The_invite_reward_pays_per_friend_and_names_the_coins_in_money_format()
    {
        using var f = new LobbyFixture();
        GreetingSeams.DailyBonusDue = () => false;
        var lobby = f.OpenLobby();
        f.Seconds(0.6f);
        // The invite count is read from data attached to the lobby's transform, so it must be
        // there before DoInviteReward runs. Three friends at 1,000 coins each give the 3,000
        // checked below.
        lobby.Transform.AddData(GameTypeSelectUICtrl.InviteKey, 3);
        long coins = PlayerGD.r.CoinCount;
        lobby.DoInviteReward();
        Assert.Equal(coins + 3000, PlayerGD.r.CoinCount);
        Assert.Equal("You earn 3,000 coins for invite 3 friends to play this game!",
            LobbyFixture.Box.Find("Content/TipInfo")!.GetComponent<Label>()!.Text);
    }
}
