namespace BingoHall.Game;

/// <summary>
/// The shell dialogs the Bingo 90 screens open (welcome, quit, daily bonus, level-up, chips shop, loading screen).
/// Each defaults to opening its screen-table entry through <see cref="UIManager.OpenUI"/>; start-up points them at the
/// shell's own openers once those screens exist.
/// </summary>
public static class Bingo90ShellSeams
{
    /// <summary>Stored setting that holds 1 once the terms were accepted.</summary>
    public const string AcceptPrivateKey = "isAcceptPrivateKey";

    /// <summary>Whether the terms were accepted.</summary>
    public static Func<bool> IsAcceptPrivate { get; set; } = DefaultIsAcceptPrivate;

    /// <summary>The terms dialog under a parent; the callback gets true once accepted (at once when accepted already).</summary>
    public static Action<RectTransform?, Action<bool>> ShowWelcome { get; set; } = DefaultShowWelcome;

    /// <summary>Whether today's daily bonus is still to be collected.</summary>
    public static Func<bool> TodayHaveRewward { get; set; } = static () => false;

    /// <summary>Apps newly installed since the last reward: (reset the marks, refresh the install states).</summary>
    public static Func<bool, bool, int> GetNewInstallCount { get; set; } = static (reset, refresh) => AppInstallManager.Instance.GetNewInstallCount(reset, refresh);

    /// <summary>The quit dialog; the callback gets the player's choice.</summary>
    public static Action<Action<bool>> OpenQuit { get; set; } = DefaultOpenQuit;

    /// <summary>The level-up screen: (reward coins, new level, runs when the screen has closed).</summary>
    public static Action<int, int, Action> ShowPlayerLevelUpUI { get; set; } = DefaultShowLevelUp;

    /// <summary>Whether the level-up screen is open.</summary>
    public static Func<bool> LevelUpIsOpen { get; set; } = static () => IsOpen(UITypeDefine.PlayerLevelUpUI);

    /// <summary>Collects the open level-up screen's reward at once.</summary>
    public static Action LevelUpDoCollect { get; set; } = static () => { };

    /// <summary>The chips shop, with an optional callback handed to it.</summary>
    public static Action<Action?> ShowChipsShop { get; set; } = static _ => UIManager.Instance.OpenUI(UITypeDefine.GameChipChargeUI);

    /// <summary>Runs an action when the loading screen finishes; false when no loading screen is present.</summary>
    public static Func<Action, bool> AddLoadingFinish { get; set; } = static _ => false;

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        IsAcceptPrivate = DefaultIsAcceptPrivate;
        ShowWelcome = DefaultShowWelcome;
        TodayHaveRewward = static () => false;
        GetNewInstallCount = static (reset, refresh) => AppInstallManager.Instance.GetNewInstallCount(reset, refresh);
        OpenQuit = DefaultOpenQuit;
        ShowPlayerLevelUpUI = DefaultShowLevelUp;
        LevelUpIsOpen = static () => IsOpen(UITypeDefine.PlayerLevelUpUI);
        LevelUpDoCollect = static () => { };
        ShowChipsShop = static _ => UIManager.Instance.OpenUI(UITypeDefine.GameChipChargeUI);
        AddLoadingFinish = static _ => false;
    }

    static bool DefaultIsAcceptPrivate() => StoredSettings.GetInt(AcceptPrivateKey, 0) == 1;

    static bool IsOpen(GameAsset asset) => UIManager.Instance.GetItem(asset)?.uiObj is { IsDestroyed: false } obj && obj.Transform.GetUIIsOpen();

    static void DefaultShowWelcome(RectTransform? parent, Action<bool> callback)
    {
        if (IsAcceptPrivate()) { callback(true); return; }
        UIManager.Instance.OpenUI(UITypeDefine.WelcomeUI, null, obj => obj.Transform.AddCloseCallback(_ => callback(true)), parent);
    }

    static void DefaultOpenQuit(Action<bool> callback) =>
        UIManager.Instance.OpenUI(UITypeDefine.QuitUI, null, obj => obj.Transform.AddCloseCallback(_ => callback(false)));

    static void DefaultShowLevelUp(int coins, int level, Action closed)
    {
        if (!Assets.HasTemplate(UITypeDefine.TemplatePath(UITypeDefine.PlayerLevelUpUI)))
        {
            // No level-up screen to collect on: the reward is credited here so that it is not lost.
            Util.LogWarning("Level-up screen missing; crediting the level " + level + " reward directly.");
            PDM.ChangeCoin(coins);
            PDM.AddVipPoint(level * 10);
            closed();
            return;
        }
        UIManager.Instance.OpenUI(UITypeDefine.PlayerLevelUpUI, null, obj => obj.Transform.AddCloseCallback(_ => closed()));
    }
}
