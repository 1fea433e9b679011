/*
 * Plays a round to a full house, presses back before its summary opens, and checks that the quit
 * dialog stays the top screen, takes one answer and closes with the summary still open under it.
 */
namespace BingoHall.Game.Tests.Bingo90Home;

/// <summary>The quit dialog opened by the back key during a round, and the round's summary opening meanwhile.</summary>
public class QuitOverSummaryTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_quit_dialog_stays_over_a_summary_that_opens_while_it_asks_and_takes_the_answer(bool quit)
    {
        using var h = new HomeHost(seed: 6);
        var answers = new List<bool>();
        // The answer goes into the list, so Yes is only recorded and the test can go on to look at
        // the screens.
        Bingo90ShellSeams.OpenQuit = _ => QuitUICtrl.OpenUI(answers.Add);
        // The home screen's back key, as it listens under the round.
        PlayerInputManager.Instance.onAnglePress += Bingo90LevelMapUICtrl.OpenQuit;
        PJSwapValue.Bingo90PlayLevelConfig = HomeHost.Room(1);
        PJSwapValue.Bingo90PlaneCount = 2;
        // With auto-daub off, the forced marks below are what complete the ticket.
        PlayerGOD.w.IsAutoDaub = false;
        HomeHost.UI.OpenUI(UITypeDefine.Bingo90GameMain);
        for (int i = 0; i < 10 && Bingo90GameContentUICtrl.I is null; i++) h.Step();
        h.Seconds(Bingo90Round.StartDelay + 0.1f);
        var ticket = Bingo90GameContentUICtrl.I!.AllPlane[0];
        foreach (var node in ticket.NumberToNodeMap.Values.OrderBy(n => n.VertIndex).ToList())
            ticket.OnSelectNode!(ticket, node, B90SelectType.Forced);

        h.Host.PressKey(Key.Back);
        h.Seconds(0.5f);
        var dialog = QuitUICtrl.I!;
        Assert.NotNull(dialog);
        // The summary opens by itself some time after the full house; the wait is capped at 8 s of
        // 30 frames.
        for (int i = 0; i < 30 * 8 && Bingo90SummaryUICtrl.I is null; i++) h.Step();
        Assert.NotNull(Bingo90SummaryUICtrl.I);
        h.Step();

        Assert.Equal(UITypeDefine.QuitUI, HomeHost.UI.GetNowUI());
        h.Tap(dialog.Transform.Find(quit ? "Content/TexBox/Yes" : "Content/TexBox/No")!.GameObject.GetComponent<Button>()!);
        h.Seconds(0.6f);
        // Equality with a one-element array fails on no answer as well as on a second one.
        Assert.Equal(new[] { quit }, answers);
        Assert.Null(QuitUICtrl.I);
        Assert.True(HomeHost.IsOpen(UITypeDefine.Bingo90SummaryUI));
    }
}
