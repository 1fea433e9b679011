using BingoHall.Engine.Platform;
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

    private static readonly HostLocal<Action<int, int, Action>> s_showPlayerLevelUpUI = new(() => DefaultShowLevelUp);
    /// <summary>The level-up screen: (reward coins, new level, runs when the screen has closed).</summary>
    public static Action<int, int, Action> ShowPlayerLevelUpUI { get => s_showPlayerLevelUpUI.Value; set => s_showPlayerLevelUpUI.Value = value; }

    private static readonly HostLocal<Action<Action<int>?>> s_showChipsShop = new(() => DefaultShowChipsShop);
    /// <summary>The chips shop, with an optional callback handed to it.</summary>
    public static Action<Action<int>?> ShowChipsShop { get => s_showChipsShop.Value; set => s_showChipsShop.Value = value; }

    /// <summary>Runs an action when the loading screen finishes; false when no loading screen is present.</summary>
    public static Func<Action, bool> AddLoadingFinish { get => GreetingSeams.AppendToLoading; set => GreetingSeams.AppendToLoading = value; }

    static void DefaultShowLevelUp(int coins, int level, Action closed) => PlayerLeveUpUICtrl.ShowPlayerLevelUpUI(coins, level, closed);

    static void DefaultShowChipsShop(Action<int>? callback) => GameChipsChargeUICtrl.Show(callback);

}
