using BingoHall.Game.Shell;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>
/// The shell dialogs and services the Bingo 90 screens call (welcome, quit, daily bonus, install rewards, level-up,
/// chips shop, loading screen), each a replaceable delegate over the shell's own opener so tests can stand in for them.
/// </summary>
public static class Bingo90ShellSeams
{
    /// <summary>Stored setting that holds 1 once the terms were accepted.</summary>
    public const string AcceptPrivateKey = WelcomeUICtrl.AcceptPrivateKey;

    // The greeting dialogs are the shared queue's; these name the same seams for the Bingo 90 screens.

    /// <summary>Whether the terms were accepted.</summary>
    public static Func<bool> IsAcceptPrivate { get => GreetingSeams.TermsAccepted; set => GreetingSeams.TermsAccepted = value; }

    /// <summary>The terms dialog under a parent; the callback gets true once accepted (at once when accepted already).</summary>
    public static Action<RectTransform?, Action<bool>> ShowWelcome { get => GreetingSeams.ShowWelcome; set => GreetingSeams.ShowWelcome = value; }

    /// <summary>Whether today's daily bonus is still to be collected.</summary>
    public static Func<bool> TodayHaveRewward { get => GreetingSeams.DailyBonusDue; set => GreetingSeams.DailyBonusDue = value; }

    /// <summary>The quit dialog; the callback gets the player's choice.</summary>
    public static Action<Action<bool>> OpenQuit { get => GreetingSeams.OpenQuit; set => GreetingSeams.OpenQuit = value; }

    /// <summary>The level-up screen: (reward coins, new level, runs when the screen has closed).</summary>
    public static Action<int, int, Action> ShowPlayerLevelUpUI { get; set; } = DefaultShowLevelUp;

    /// <summary>Whether the level-up screen is open.</summary>
    public static Func<bool> LevelUpIsOpen { get; set; } = DefaultLevelUpIsOpen;

    /// <summary>Collects the open level-up screen's reward at once.</summary>
    public static Action LevelUpDoCollect { get; set; } = DefaultLevelUpDoCollect;

    /// <summary>The chips shop, with an optional callback handed to it.</summary>
    public static Action<Action<int>?> ShowChipsShop { get; set; } = DefaultShowChipsShop;

    /// <summary>Runs an action when the loading screen finishes; false when no loading screen is present.</summary>
    public static Func<Action, bool> AddLoadingFinish { get => GreetingSeams.AppendToLoading; set => GreetingSeams.AppendToLoading = value; }

    /// <summary>Back to the shell's openers (tests).</summary>
    public static void Reset()
    {
        GreetingSeams.ResetForTests();
        ShowPlayerLevelUpUI = DefaultShowLevelUp;
        LevelUpIsOpen = DefaultLevelUpIsOpen;
        LevelUpDoCollect = DefaultLevelUpDoCollect;
        ShowChipsShop = DefaultShowChipsShop;
    }

    static void DefaultShowLevelUp(int coins, int level, Action closed) => PlayerLeveUpUICtrl.ShowPlayerLevelUpUI(coins, level, closed);

    static bool DefaultLevelUpIsOpen() => PlayerLeveUpUICtrl.I is not null;

    static void DefaultLevelUpDoCollect() => PlayerLeveUpUICtrl.I?.DoCollect();

    static void DefaultShowChipsShop(Action<int>? callback) => GameChipsChargeUICtrl.Show(callback);

}
