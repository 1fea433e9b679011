/*
 * Starts the whole game through WiredGame and drives it frame by frame, then checks what a player
 * would meet: the home screen, the hourly bonus, sounds, work done ahead, template loading and
 * tweens. Most tests build their own WiredGame and call Home(), which steps until the level-map
 * controller exists. From there Step counts frames, Seconds advances game time, and StepUntil
 * fails when its condition is not reached in time. State is read through static singletons such as
 * FreeBounsCtrl.I and SoundManager.Instance, so what a check sees depends on the frames run before
 * it.
 */
namespace BingoHall.Game.Tests.Boot;

/// <summary>The game as the program starts it: real wiring, real screens, a fresh data folder, no server.</summary>
[Collection(BingoHall.Game.Tests.UI.SoundCacheCollection.Name)]
public sealed class WiredBootTests
{
    [Fact]
    public void FreshStartReachesTheHomeScreenWithoutTouchingTheNetwork()
    {
        // The loading screen has to be checked before Home(), because the frames Home() runs end
        // with it gone and its singleton null.
        using var game = new WiredGame();
        game.Step(2);
        Assert.NotNull(LoadUICtrl.I); // the loading screen, not a stand-in
        var home = game.Home();

        Assert.True(WiredGame.IsOpen(UITypeDefine.Bingo90LevelMapUICtrl));
        Assert.Null(LoadUICtrl.I);
        // The first run greets with the terms dialog over the home screen.
        game.StepUntil(() => game.Host.World.Find("Canvas/UIRoot")!.GetComponentInChildren<WelcomeUICtrl>() is not null, 3);

        // The hourly bonus counts down on the home screen: a new player's first bonus is an hour away.
        var bonus = FreeBounsCtrl.I;
        Assert.NotNull(bonus);
        Assert.Same(home.GameObject, bonus!.GetComponentInParent<Bingo90LevelMapUICtrl>()?.GameObject);
        Assert.True(bonus.GameObject.Find("Off")!.ActiveSelf);
        Assert.False(bonus.collectButton!.GameObject.ActiveSelf);
        // Some seconds have already run off the hour, so only hours and minutes are compared;
        // readings from 00:59:59 down to 00:59:00 all pass.
        Assert.StartsWith("00:59:", bonus.GameObject.Find("Off/Time")!.GetComponent<Label>()!.Text);

        // The records reach the account file of the fresh folder.
        game.Seconds(1);
        Assert.True(File.Exists(AccountDataManager.DataFilePath));
        Assert.True(AccountDataManager.HasKey(PlayerGD.Key));

        // No network manager was made, so nothing connected or waits; start-up logged no errors.
        Assert.False(NetworkManager.HasInstance);
        Assert.False(UdpNetWorkManager.HasInstance);
        Assert.False(HttpNetWorkMananger.HasInstance);
        Assert.Empty(game.LogsOf(LogType.Error, LogType.Exception, LogType.Assert));
    }

    [Fact]
    public void WorkAheadOfTheWindowIsDoneWhenTheHomeScreenOpensAndIsWhatItShows()
    {
        string chosen = "";
        // WiredGame runs this callback after the host exists and before GameBoot.Start, so the
        // prefetch gets its head start on the boot as it would ahead of the window.
        using var game = new WiredGame(() =>
        {
            GameSounds.ForgetAll();
            // The choice is kept so that the track made ready, the name the home screen reports
            // and the music playing can all be compared with it.
            chosen = TipUIManagerCtrl.ChooseMusic();
            StartupPrefetch.Begin();
        });
        game.Home();
        // The home screen has just been placed and has not started: its menu track was made on the workers.
        string track = ProjectDefine.Bingo90SoundPath + chosen;
        Assert.True(GameSounds.IsReady(track));
        Assert.True(JsonHelper.Options.IsReadOnly);

        game.Step(3);
        Assert.Equal(chosen, TipUIManagerCtrl.Instance!.MusicName);
        Assert.True(SoundManager.Instance.MusicIsPlaying(track));
        var rooms = TableDataMannager.Instance.GetTableRowDatas<Bingo90GameLevelConfig>()!;
        // Inactive rooms are included and repeated sprites counted once. Equal counts together
        // with the Contains check in the loop mean one room picture for each config row and no
        // stray ones.
        var shown = Bingo90GameLevelSelectUICtrl.I!.GameObject.GetComponentsInChildren<Image>(true)
            .Select(i => i.Sprite).Where(s => s is not null && s.Name.StartsWith("Room", StringComparison.Ordinal)).Distinct().ToList();
        Assert.Equal(rooms.Count, shown.Count);
        foreach (var row in rooms)
            Assert.Contains(Assets.LoadSprite(ProjectDefine.Bingo90LevelSprite + row.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)), shown);
        // Warnings are searched as well as errors, so a prefetch problem that is only logged while
        // the boot goes on still fails the test.
        Assert.DoesNotContain(game.LogsOf(LogType.Error, LogType.Exception, LogType.Assert, LogType.Warning), l => l.Contains("StartupPrefetch", StringComparison.Ordinal));
    }

    [Fact]
    public void HomeScreenShowsTheReadyHourlyBonusWhichLeadsToTheShop()
    {
        using var game = new WiredGame();
        game.Home();
        var bonus = FreeBounsCtrl.I!;
        // The moment is captured once, so the clock stands still 61 minutes ahead, just past the
        // one-hour wait. Frames for 1.1 s then run before the button is read.
        var later = DateTime.Now.AddMinutes(61);
        Clock.SetSource(() => later);
        game.Seconds(1.1f);
        Assert.True(bonus.collectButton!.GameObject.ActiveSelf);
        Assert.False(bonus.GameObject.Find("Off")!.ActiveSelf);

        bonus.collectButton.OnClick.Invoke();
        game.StepUntil(() => WiredGame.IsOpen(UITypeDefine.GameChipChargeUI), 2);
    }

    [Fact]
    public void ScreensClickWhenTheirButtonsAreTapped()
    {
        using var game = new WiredGame();
        game.Home();
        WelcomeUICtrl? welcome = null;
        // The condition also assigns welcome, so the dialog found on the last frame is the one
        // used below.
        game.StepUntil(() => (welcome = game.Host.World.Find("Canvas/UIRoot")!.GetComponentInChildren<WelcomeUICtrl>()) is not null, 3);
        Assert.NotNull(welcome!.GetComponent<UISoundCtrl>());
        Assert.NotNull(WiredGame.Ctrl<UISoundCtrl>(UITypeDefine.Bingo90LevelMapUICtrl));
        game.Seconds(0.5f); // the sound component hooks its subtree 0.3 s after it starts

        // Counted after the dialog is up and its sounds are hooked, so sounds from opening the
        // screens are left out and the tap has to add exactly one.
        int before = SoundManager.Instance.OneShotsPlayed;
        // A hit-tested tap also requires that nothing covers Accept, which OnClick.Invoke would
        // not notice.
        game.Tap(welcome.GameObject.Find("Content/Accept")!.GetComponent<Button>()!);
        Assert.True(SoundManager.Instance.HasCached(UISoundCtrl.Folder + SoundType.click));
        Assert.Equal(before + 1, SoundManager.Instance.OneShotsPlayed);
    }

    [Theory]
    [InlineData("Prefabs/UIPrefabs/GameSetUI", true)]
    [InlineData("Prefabs/Bingo90/Bingo90BetSelectUI", true)]
    [InlineData("Prefabs/Lottery/LotteryGameMainUI", true)]
    [InlineData("Prefabs/Keno/KenoGameMain", false)]
    [InlineData("Prefabs/Widgets/FreeBounsUI", false)]
    public void ScreenTemplatesCarryTheClickSoundsExceptKenos(string path, bool clicks)
    {
        // Only a bare host and the registered templates are needed here; no start-up runs, so the
        // sound component has to come with the template itself.
        using var host = new HeadlessHost();
        new GameBuilder().Templates();
        var copy = ResourceRegistry.Instantiate(path);
        Assert.NotNull(copy);
        Assert.Equal(clicks, copy!.GetComponent<UISoundCtrl>() is not null);
    }

    [Fact]
    public void TemplateInstancesLoadThroughTheResourceLoader()
    {
        using var game = new WiredGame();
        game.Home();
        var holder = new GameObject("Holder", game.Host.World.Find("Canvas/UIRoot"));
        // The holder stays inactive until the path is set, because activation makes the instance:
        // it is there right after SetActive(true), with no frame run in between.
        holder.SetActive(false);
        var pb = holder.AddComponent<PrefabBase>();
        // The backslashes are deliberate: such a path has to reach the same template as one with
        // forward slashes.
        pb._prefabsPath = "Prefabs\\UIPrefabs\\GameSetUI";
        holder.SetActive(true);

        var copy = pb.prefabInstance;
        Assert.NotNull(copy);
        Assert.Equal("GameSetUI", copy!.Name);
        Assert.Same(holder, copy.Parent);
        Assert.NotNull(copy.GetComponent<GameSetUICtrl>());

        // A second call replaces the instance. The destroyed copy may still be listed among the
        // children, so only live ones are counted.
        pb.InstancePrefabs();
        Assert.True(copy.IsDestroyed);
        Assert.Single(holder.Children, c => !c.IsDestroyed);
    }

    [Fact]
    public void ShowAndHideMoveWithTheTweenInTheGame()
    {
        using var game = new WiredGame();
        var home = game.Home();
        var panel = new GameObject("Panel", home.GameObject).Transform;
        panel.Position = new System.Numerics.Vector2(100, 100);
        panel.RecoderShowHiddenPos(new System.Numerics.Vector3(100, 100, 0), new System.Numerics.Vector3(100, -300, 0), home);
        panel.SetShowForSwapByPos(true, home);

        bool done = false;
        // The panel slides from y 100 to y -300 in 0.5 s. After three frames it must have left
        // 100, hence the upper bound of 99, and the 0.6 s that follow are enough to finish, fire
        // the callback and switch the panel off.
        panel.SwapHiddenAndShowByPos(home, false, 0.5f, () => done = true);
        game.Step(3);
        Assert.False(done);
        Assert.InRange(panel.Position.Y, -300f, 99f); // under way
        Assert.True(panel.IsAnimation(home));
        game.Seconds(0.6f);
        Assert.True(done);
        Assert.Equal(-300f, panel.Position.Y, 3);
        Assert.False(panel.GameObject.ActiveSelf);
    }
}
