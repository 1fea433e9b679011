using BingoHall.Game.Tests.Bingo90Home;
using BingoHall.Game.Tests.KenoScreens;

namespace BingoHall.Game.Tests.ShellScreens;

/// <summary>A level's reward (level × 100 coins, level × 10 VIP points) against a quit or a kill on any frame from the
/// level's rise to the level-up screen's collect, on the ways the games raise a level.</summary>
public class LevelRewardQuitTests
{
    /// <summary>What the next launch reads: coins, level and VIP points.</summary>
    public readonly record struct Stored(long Coins, int Level, int VipPoints);

    /// <summary>One way to a level rise and on to its screen's collect, played the same on every run.</summary>
    abstract class Path : IDisposable
    {
        /// <summary>The coins the player holds once the level-up has collected.</summary>
        public abstract long CoinsAfter { get; }

        /// <summary>Plays up to the frame in which the level rose from 1 to 2.</summary>
        public abstract void ToTheRise();

        /// <summary>One more frame, with whatever the player does on it.</summary>
        public abstract void Frame();

        /// <summary>The level-up screen was shown and has closed.</summary>
        public bool Collected => seen && PlayerLeveUpUICtrl.I is null;

        protected bool seen;
        protected int levelUpFrames;

        /// <summary>The level-up's frames counted, and COLLECT tapped on the <paramref name="tapAt"/>th (never when 0).</summary>
        protected void LevelUpFrame(int tapAt)
        {
            if (PlayerLeveUpUICtrl.I is not { } screen) return;
            seen = true;
            if (++levelUpFrames == tapAt) screen.Transform.Find("Content/OkButton")!.GameObject.GetComponent<Button>()!.Press();
        }

        /// <summary>The player quits now (window close, quit dialog, a signal); what the next launch reads.</summary>
        public abstract Stored Quit();

        /// <summary>The process is killed now; what the next launch reads.</summary>
        public abstract Stored Kill();

        public abstract void Dispose();

        protected static Stored Read()
        {
            var gd = PlayerDataBase<PlayerGD>.r;
            return new Stored(gd.CoinCount, gd.PlayerLevel, gd.NowVipPoint);
        }
    }

    /// <summary>A Bingo 90 round whose step reaches level 1's need: the level rises at Accept; after a full house the
    /// double-up comes first (closed on its 15th frame) and COLLECT is tapped, else the level-up collects by itself.</summary>
    sealed class Bingo90 : Path
    {
        const long Prize = 1000;
        readonly HomeHost h = new(seed: 3);
        readonly bool fullHouse;
        int doubleFrames;

        public Bingo90(bool fullHouse) => this.fullHouse = fullHouse;

        public override long CoinsAfter => 20000 + Prize + 200;

        public override void ToTheRise()
        {
            h.RealLevelUp();
            PlayerGD.w.NowXpCount = 2; // level 1 needs 3 steps
            HomeHost.RegisterPlayScreen(r => r.Close());
            PJSwapValue.Bingo90PlayLevelConfig = HomeHost.Room(1);
            HomeHost.UI.OpenUI(UITypeDefine.Bingo90GameMain);
            h.Step();
            PJSwapValue.ClearnNRR();
            PJSwapValue.UpdateNRR(ItemType.Coin, _ => Prize);
            PJSwapValue.UpdateNRR(ItemType.Xp, _ => 12);
            PJSwapValue.UpdateNRR(ItemType.OneLine, _ => 1);
            if (fullHouse)
            {
                PJSwapValue.UpdateNRR(ItemType.TwoLine, _ => 1);
                PJSwapValue.UpdateNRR(ItemType.Bingo, _ => 1);
            }
            HomeHost.PayRoundRecord();
            HomeHost.UI.OpenUI(UITypeDefine.Bingo90SummaryUI);
            GameObject? accept = null;
            for (int i = 0; i < 600 && accept is not { ActiveSelf: true }; i++)
            {
                h.Step();
                accept = HomeHost.Ctrl<Bingo90SummaryUICtrl>(UITypeDefine.Bingo90SummaryUI)?.Transform.Find("Content/Accept")?.GameObject;
            }
            accept!.GetComponent<Button>()!.Press();
            for (int i = 0; i < 100 && PlayerGD.r.PlayerLevel == 1; i++) h.Step();
            Assert.Equal(2, PlayerGD.r.PlayerLevel);
        }

        public override void Frame()
        {
            h.Step();
            if (HomeHost.Ctrl<Bingo90DoubleUICtrl>(UITypeDefine.Bingo90DoubleUI) is { } wheel && ++doubleFrames == 15) wheel.OnCloseClick();
            LevelUpFrame(tapAt: fullHouse ? 30 : 0);
        }

        public override Stored Quit()
        {
            Application.Quit();
            return NextLaunch();
        }

        public override Stored Kill()
        {
            SaveWait.Flushed(); // what the writer had queued reaches the disk; nothing else runs
            return NextLaunch();
        }

        Stored NextLaunch()
        {
            Stored stored;
            using (new HeadlessHost(h.Host.DataRoot))
            {
                new GameBuilder().Account();
                stored = Read();
            }
            h.Host.Activate();
            return stored;
        }

        public override void Dispose() => h.Dispose();
    }

    /// <summary>Keno on level 1 one step short of the need: the first auto round's step raises the level and the
    /// level-up collects by itself; or the first free game of a bonus does, and COLLECT is tapped on its 20th frame.</summary>
    sealed class Keno : Path
    {
        static readonly int[] BonusDraw = [1, 2, 3, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 45, 5];
        readonly KenoScreen s = new(seed: 9);
        readonly bool freeGames;

        public Keno(bool freeGames) => this.freeGames = freeGames;

        public override long CoinsAfter => 20000 + 200;

        public override void ToTheRise()
        {
            if (freeGames) KenoGameContentCtrl.CallerFactory = () => new AnnouncingCaller(BonusDraw);
            s.OpenLevel(1);
            s.Ctrl.CallNumberSpeed = FloatCurve.Linear(0f, 0f, 1f, 0f);
            PlayerGD.w.NowXpCount = (int)KenoRound.NeedSteps(1) - 1;
            if (freeGames)
            {
                s.TapOne(1, 2, 3, 4, 5);
                s.Ctrl.StartCallNumber();
            }
            else
            {
                s.TapOne(10, 20, 30);
                s.Tools.OnStartAndStopHold();
            }
            Assert.True(s.Until(() => PlayerGD.r.PlayerLevel == 2, 3000));
            if (freeGames) Assert.Equal(KenoGameModel.Bouns, s.Round.GameModel);
        }

        public override void Frame()
        {
            s.Step();
            LevelUpFrame(tapAt: freeGames ? 20 : 0);
        }

        public override Stored Quit()
        {
            s.QuitAndRestart();
            return Read();
        }

        public override Stored Kill()
        {
            s.KillAndRestart();
            return Read();
        }

        public override void Dispose() => s.Dispose();
    }

    static Path Make(string path) => path switch
    {
        "bingo90 line" => new Bingo90(fullHouse: false),
        "bingo90 full house" => new Bingo90(fullHouse: true),
        "keno auto play" => new Keno(freeGames: false),
        "keno free games" => new Keno(freeGames: true),
        _ => throw new ArgumentOutOfRangeException(nameof(path)),
    };

    [Theory]
    [InlineData("bingo90 line")]
    [InlineData("bingo90 full house")]
    [InlineData("keno auto play")]
    [InlineData("keno free games")]
    public void A_quit_on_any_frame_from_the_level_rise_to_the_collect_keeps_the_levels_coins_and_vip_points(string way)
    {
        // The player who waits for the collect: level 2 paid once, 200 coins and 20 VIP points.
        int frames = 0;
        Stored waited;
        using (var p = Make(way))
        {
            p.ToTheRise();
            for (; frames < 600 && !p.Collected; frames++) p.Frame();
            Assert.True(p.Collected);
            Assert.Equal(p.CoinsAfter, PlayerGD.r.CoinCount);
            Assert.Equal(PlayerGD.r.CoinCount, PDM.ShownCoins);
            for (int i = 0; i < 30; i++) p.Frame();
            waited = p.Quit();
            Assert.Equal(new Stored(p.CoinsAfter, 2, 20), waited);
        }

        for (int frame = 0; frame <= frames; frame++)
        {
            using var p = Make(way);
            p.ToTheRise();
            for (int i = 0; i < frame; i++) p.Frame();
            var stored = p.Quit();
            Assert.True(waited == stored, $"{way}: a quit {frame} frames after the level rose left {stored}, not {waited}");
        }

        // A kill leaves what the writer had a second after the rise.
        using (var p = Make(way))
        {
            p.ToTheRise();
            for (int i = 0; i < 30; i++) p.Frame();
            Assert.Equal(waited, p.Kill());
        }
    }
}
