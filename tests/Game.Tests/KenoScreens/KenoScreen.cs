using System.Numerics;
using BingoHall.Game.Tests.Bingo90;

namespace BingoHall.Game.Tests.KenoScreens;

/// <summary>The keno screens on a headless host: account store open, the authored tables, sounds recorded.</summary>
public sealed class KenoScreen : IDisposable
{
    readonly B90Host _h;
    public readonly List<string> Sounds = [];

    public KenoScreen(int seed = 5)
    {
        _h = new B90Host(seed);
        KenoDefine.SoundPlayer = (p, _, _) => Sounds.Add(p);
        new GameBuilder().Tables().UIRoot();
        Assert.NotNull(Level(1));
        _ = ResourceManager.Instance; // registers the game's templates
    }

    public HeadlessHost Host => _h.Host;
    public B90MessageProbe Probe => _h.Probe;
    public List<int> Called => _h.CalledByMessage();

    public static KenoGameLevelConfig Level(int level) => TableDataMannager.Instance.GetTableOneRowData<KenoGameLevelConfig>(l => l.Level == level)!;

    public KenoGameContentCtrl Ctrl => KenoGameContentCtrl.I!;
    public KenoToolsUICtrl Tools => KenoToolsUICtrl.I!;
    public KenoRound Round => Ctrl.Round!;

    /// <summary>Opens the level map and lets it build its list.</summary>
    public KenoGameLevelSelectUICtrl OpenMap()
    {
        var map = UIManager.Instance.OpenUISync(UITypeDefine.KenoLevelMapUI);
        Assert.NotNull(map);
        Step(2);
        return map!.GetComponentInChildren<KenoGameLevelSelectUICtrl>()!;
    }

    /// <summary>Opens the play screen for a level directly, the guide already done.</summary>
    public KenoScreen OpenLevel(int level)
    {
        PJSwapValue.KenoLevelConfig = Level(level);
        PJSwapValue.KenoPlayLevel = level;
        PDM.SetLevelData(SampleDataKey.KenoIsTouriGuide, level, true);
        Assert.NotNull(UIManager.Instance.OpenUISync(UITypeDefine.KenoGameMain));
        Step(2);
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The player quits at this frame; the program starts again on the same folder with what the quit wrote.</summary>
    public void QuitAndRestart()
    {
        Application.Quit();
        _h.Restart(settleFrames: 0);
    }

    /// <summary>The process is killed at this frame: what the writer has queued reaches the disk and nothing else runs; the
    /// program starts again on the same folder.</summary>
    public void KillAndRestart()
    {
        SaveWait.Flushed();
        _h.Restart(settleFrames: 0);
    }

    public void Seconds(float s) => Host.AdvanceSeconds(s);

    public bool Until(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
        }
        return condition();
    }

    /// <summary>Taps the on-screen cell of a number (of the given grid group's cells).</summary>
    public void TapCell(IEnumerable<KenoGridNode> cells, int number)
    {
        Host.Layout();
        var cell = cells.First(c => c.number == number);
        Assert.NotNull(cell.nodeObj);
        Host.Tap(cell.nodeObj!.Transform.Position);
    }

    public void TapOne(params int[] numbers)
    {
        var one = (KenoOneCardUICtrl)Ctrl.CardsCtrl!;
        foreach (var n in numbers) TapCell(one.GridGroup!.AllNodes, n);
    }

    public void TapButton(Component? button)
    {
        Assert.NotNull(button);
        Host.Layout();
        Host.Tap(button!.Transform.Position);
    }

    public static bool IsOn(RectTransform? button) => button?.Find("On")?.GameObject.ActiveSelf == true;

    public int CountSounds(string name) => Sounds.Count(s => s == "Sound/Keno/" + name);

    public void Dispose()
    {
        _h.Dispose();
    }
}
