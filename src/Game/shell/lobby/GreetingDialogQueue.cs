using BingoHall.Game.Foundation;
using BingoHall.Game.Services;
using BingoHall.Game.Data;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Shell;

/// <summary>
/// How the greeting queue reaches the loading screen, the daily bonus, the welcome and quit dialogs and the
/// Bingo 90 home screen. Each is a replaceable delegate; the defaults open the screens by their table entries.
/// </summary>
public static class GreetingSeams
{
    public const string AcceptPrivateKey = WelcomeUICtrl.AcceptPrivateKey;

    /// <summary>Appends an action to the loading screen's chain of finish callbacks; false when no loading screen is up.</summary>
    public static Func<Action, bool> AppendToLoading { get; set; } = DefaultAppendToLoading;

    /// <summary>Whether today's daily bonus is still to be collected (also clears a broken streak).</summary>
    public static Func<bool> DailyBonusDue { get; set; } = DefaultDailyBonusDue;

    /// <summary>Whether the terms were accepted.</summary>
    public static Func<bool> TermsAccepted { get; set; } = DefaultTermsAccepted;

    /// <summary>Shows the terms dialog under a parent; the callback runs when the player goes on.</summary>
    public static Action<RectTransform?, Action<bool>> ShowWelcome { get; set; } = DefaultShowWelcome;

    /// <summary>Opens the quit dialog; the callback gets the answer.</summary>
    public static Action<Action<bool>> OpenQuit { get; set; } = DefaultOpenQuit;

    /// <summary>Opens the Bingo 90 home screen (with or without the launch advert).</summary>
    public static Action<bool> OpenBingo90Home { get; set; } = DefaultOpenBingo90Home;

    /// <summary>Apps newly installed since the last reward; the marks stay until <see cref="PayInstallRewards"/>.</summary>
    public static Func<int> InstallRewardCount { get; set; } = DefaultInstallRewardCount;

    /// <summary>Clears the reward marks and answers how many apps are paid for.</summary>
    public static Func<int> PayInstallRewards { get; set; } = DefaultPayInstallRewards;

    public static void ResetForTests()
    {
        AppendToLoading = DefaultAppendToLoading;
        DailyBonusDue = DefaultDailyBonusDue;
        TermsAccepted = DefaultTermsAccepted;
        ShowWelcome = DefaultShowWelcome;
        OpenQuit = DefaultOpenQuit;
        OpenBingo90Home = DefaultOpenBingo90Home;
        InstallRewardCount = DefaultInstallRewardCount;
        PayInstallRewards = DefaultPayInstallRewards;
    }

    private static int DefaultInstallRewardCount() => AppInstallManager.Instance.GetNewInstallCount(false, true);

    private static int DefaultPayInstallRewards() => AppInstallManager.Instance.ClearRewardMarks();

    private static bool DefaultAppendToLoading(Action action)
    {
        var loading = LoadUICtrl.I;
        if (loading is null) return false;
        loading.onFinish += action;
        return true;
    }

    private static bool DefaultDailyBonusDue() => DailyBounsUICtrl.TodayHaveRewward();

    private static bool DefaultTermsAccepted() => WelcomeUICtrl.isAcceptPrivate;

    private static void DefaultShowWelcome(RectTransform? parent, Action<bool> done)
    {
        bool called = false;
        var dialog = WelcomeUICtrl.Show(parent, ok => { called = true; done(ok); });
        // A terms dialog that cannot be built does not hold the queue up.
        if (dialog is null && !called) done(true);
    }

    private static void DefaultOpenQuit(Action<bool> answer) => QuitUICtrl.OpenUI(answer);

    // Without the Bingo 90 wiring the home screen opens straight away, without the launch advert's rule.
    private static void DefaultOpenBingo90Home(bool afterShowAds) => UIManager.Instance.OpenUI(UITypeDefine.Bingo90LevelMapUICtrl);
}

/// <summary>
/// The dialogs a greeting screen (the lobby, the Bingo 90 home screen) shows one after another when it starts:
/// the rate prompt when due, the welcome dialog until the terms are accepted, the reward for newly installed apps
/// and the daily bonus. Each dialog runs the next step when it closes; a dialog whose template cannot be loaded
/// runs the next step at once, so the queue never stalls. Steps still pending when the owner is destroyed are dropped.
/// </summary>
public sealed class GreetingDialogQueue
{
    /// <summary>What a greeting screen's queue holds.</summary>
    public sealed record Rules
    {
        /// <summary>The rate prompt is due only once this many hours passed since install (strictly more).</summary>
        public double RateAfterHours { get; init; }

        /// <summary>A due rate prompt is the only dialog of that opening.</summary>
        public bool RateAlone { get; init; }

        /// <summary>The welcome dialog is queued (it continues at once when the terms were accepted).</summary>
        public bool Welcome { get; init; }

        /// <summary>The install reward is announced in a message box whose button runs the next step.</summary>
        public bool InstallNotice { get; init; }
    }

    /// <summary>The lobby: rate prompt after 2 hours, install reward with its notice, daily bonus.</summary>
    public static readonly Rules Lobby = new() { RateAfterHours = 2, RateAlone = false, Welcome = false, InstallNotice = true };

    /// <summary>The Bingo 90 home screen: rate prompt alone after 48 hours, else welcome, silent install reward, daily bonus.</summary>
    public static readonly Rules Home = new() { RateAfterHours = 48, RateAlone = true, Welcome = true, InstallNotice = false };

    public const string NoticeTitle = "Notice";
    public const string InstallNoticeText = "You Get {0} Coins for install Games!";
    public const string InviteNoticeText = "You earn {0} coins for invite {1} friends to play this game!";

    /// <summary>The names of the queued steps, in order (diagnostics and tests).</summary>
    public const string RateStep = "rate", WelcomeStep = "welcome", InstallStep = "install", DailyStep = "daily", InviteStep = "invite";

    private readonly Component _owner;
    private readonly Rules _rules;

    public readonly List<Action> taskQuence = new();
    private readonly List<string> _names = new();

    public GreetingDialogQueue(Component owner, Rules rules)
    {
        _owner = owner;
        _rules = rules;
    }

    /// <summary>The names of the steps still queued.</summary>
    public IReadOnlyList<string> Pending => _names;

    /// <summary>Raised as each step starts, with its name.</summary>
    public event Action<string>? StepStarted;

    private bool OwnerAlive => EngineObject.IsAlive(_owner) && !_owner.IsDestroyed;

    // ---- building --------------------------------------------------------------------------

    /// <summary>Queues the due dialogs and runs the first.</summary>
    public void Start()
    {
        Build();
        ExecuteTaskQuence();
    }

    public void Build()
    {
        if (CheckAndOpenGameRate() && _rules.RateAlone) return;
        if (_rules.Welcome) CheckWelcome();
        CheckInstallReward();
        CheckOpenDailyBounds();
    }

    public static bool RateIsDue(double afterHours)
    {
        var gd = PlayerGD.r;
        return gd.PlayerLevel >= 3 && gd.GameRateSate == 0 && PlayerGD.InstallTimeSpan.TotalHours > afterHours;
    }

    private bool CheckAndOpenGameRate()
    {
        if (!RateIsDue(_rules.RateAfterHours)) return false;
        Add(RateStep, () => OpenTracked(UITypeDefine.GameRateUI, close: ExecuteTaskQuence, failed: ExecuteTaskQuence, willClose: true));
        return true;
    }

    private void CheckWelcome()
    {
        StoredSettings.Save();
        Add(WelcomeStep, () =>
        {
            if (GreetingSeams.TermsAccepted()) { ExecuteTaskQuence(); return; }
            GreetingSeams.ShowWelcome(UIManager.UIRoot, _ => ExecuteTaskQuence());
        });
    }

    private void CheckInstallReward()
    {
        // The marks stay until the reward is paid, so a reward counted here and never paid is offered again.
        int count = GreetingSeams.InstallRewardCount();
        if (count <= 0) return;
        Add(InstallStep, () =>
        {
            int paid = GreetingSeams.PayInstallRewards();
            long reward = (long)paid * GameConfig.InstallReward;
            if (reward <= 0) { ExecuteTaskQuence(); return; }
            PDM.ChangeCoin(reward, true);
            if (!_rules.InstallNotice) { ExecuteTaskQuence(); return; }
            var tip = TipUIManagerCtrl.Instance;
            if (tip is null) { ExecuteTaskQuence(); return; }
            tip.ShowErrorTip(string.Format(System.Globalization.CultureInfo.InvariantCulture, InstallNoticeText, reward), ExecuteTaskQuence, NoticeTitle);
        });
    }

    private void CheckOpenDailyBounds()
    {
        if (!GreetingSeams.DailyBonusDue()) return;
        Add(DailyStep, () => OpenTracked(UITypeDefine.DailyBounsUI, close: ExecuteTaskQuence, failed: ExecuteTaskQuence, willClose: false));
    }

    /// <summary>Credits <paramref name="friends"/> × the invite reward and announces it; the box's button runs the next step.</summary>
    public void DoInviteReward(int friends)
    {
        long coins = (long)friends * GameConfig.InviteReward;
        PDM.ChangeCoin(coins, true);
        var tip = TipUIManagerCtrl.Instance;
        if (tip is null) { ExecuteTaskQuence(); return; }
        tip.ShowErrorTip(string.Format(System.Globalization.CultureInfo.InvariantCulture, InviteNoticeText, coins.ToMoneyStr(), friends),
            ExecuteTaskQuence, NoticeTitle);
    }

    private void Add(string name, Action step)
    {
        taskQuence.Add(step);
        _names.Add(name);
    }

    /// <summary>Removes the first queued step and runs it; nothing when the queue is empty or the owner is gone.</summary>
    public void ExecuteTaskQuence()
    {
        if (taskQuence.Count == 0) return;
        if (!OwnerAlive)
        {
            taskQuence.Clear();
            _names.Clear();
            return;
        }
        var step = taskQuence[0];
        var name = _names[0];
        taskQuence.RemoveAt(0);
        _names.RemoveAt(0);
        StepStarted?.Invoke(name);
        step();
    }

    // ---- opening a dialog ------------------------------------------------------------------

    /// <summary>
    /// Opens a dialog by its table entry and runs <paramref name="close"/> once when it closes (with
    /// <paramref name="willClose"/>, as soon as it starts to close). When its template cannot be loaded, runs
    /// <paramref name="failed"/> instead, at once or in the frame the screen manager forgets the load.
    /// </summary>
    public static void OpenTracked(GameAsset asset, Action close, Action failed, bool willClose)
    {
        bool placed = false, done = false;
        void Once(Action a)
        {
            if (done) return;
            done = true;
            a();
        }
        var ui = UIManager.Instance;
        ui.OpenUI(asset, null, obj =>
        {
            placed = true;
            // A dialog closed at once, without its delayed close, still runs the next step.
            if (willClose) obj.Transform.AddWillCloseCallback(_ => Once(close));
            obj.Transform.AddCloseCallback(_ => Once(close));
        });
        if (placed || done) return;
        if (ui.GetItem(asset) is null) { Once(failed); return; }
        // Still loading (bundles): watch for the load to be forgotten.
        SchudleManger.Instance.PerFrame((_, _) =>
        {
            if (placed || done) return false;
            if (UIManager.Instance.GetItem(asset) is not null) return true;
            Once(failed);
            return false;
        });
    }
}
