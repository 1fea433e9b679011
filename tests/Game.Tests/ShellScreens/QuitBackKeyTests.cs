/*
 * Checks that the back key on an open quit dialog closes it with the answer false, and that a
 * further press opens the dialog again instead of quitting.
 */
namespace BingoHall.Game.Tests.ShellScreens;

public sealed class QuitBackKeyTests : IDisposable
{
    private readonly ShellScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_back_key_on_an_open_quit_dialog_closes_it_with_no_and_the_next_press_asks_again()
    {
        var answers = new List<bool>();
        void Opener() => QuitUICtrl.OpenUI(answers.Add);
        PlayerInputManager.Instance.onAnglePress += Opener;
        _f.Host.PressKey(Key.Back);
        _f.Seconds(0.6f);
        var dialog = UIManager.Instance.GetItem(UITypeDefine.QuitUI)!.uiObj!;
        Assert.Contains(UITypeDefine.QuitUI, UIManager.Instance.OpenUIList);

        // Opener is still subscribed during this press, so the dialog missing from the open list
        // also shows that the same press did not ask again.
        _f.Host.PressKey(Key.Back);
        _f.Seconds(1f);
        Assert.True(dialog.IsDestroyed);
        Assert.DoesNotContain(UITypeDefine.QuitUI, UIManager.Instance.OpenUIList);
        Assert.Equal([false], answers);
        Assert.False(Application.QuitRequested);

        _f.Host.PressKey(Key.Back);
        _f.Seconds(0.6f);
        Assert.Contains(UITypeDefine.QuitUI, UIManager.Instance.OpenUIList);
        Assert.Equal([false], answers);
    }
}
