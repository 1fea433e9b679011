/*
 * Holds the lookup table that ties each screen or dialog to its template. Every entry is a
 * GameAsset built from a path and an asset name, and three of them also carry a screen-kind number
 * from GameMajorUIType. All gathers the entries into one list for code that has to visit them, and
 * TemplatePath turns an entry back into a resource path. The table is filled once by static
 * initialisers, so the textual order of its fields matters.
 */
using BingoHall.Engine.Platform;
using BingoHall.Game.Foundation;

namespace BingoHall.Game.UI;

/// <summary>The major screen kinds carried by the older 75-ball screens.</summary>
public static class GameMajorUIType
{
    /// <summary>
    /// The factory lambda supplies the starting number: 1 here, then 2 and 3 for the two kinds
    /// below. The three numbers have to stay distinct for the kinds to be told apart.
    /// </summary>
    private static readonly HostLocal<int> s_loginUI = new(() => 1);
    /// <summary>
    /// Setting this later doesn't alter the number already passed to UITypeDefine.LoginUI, because
    /// that argument is read once, when the table is initialised. The same holds for the other two
    /// kinds.
    /// </summary>
    public static int LoginUI { get => s_loginUI.Value; set => s_loginUI.Value = value; }
    private static readonly HostLocal<int> s_levelMapUI = new(() => 2);
    public static int LevelMapUI { get => s_levelMapUI.Value; set => s_levelMapUI.Value = value; }
    private static readonly HostLocal<int> s_gameMianUI = new(() => 3);
    public static int GameMianUI { get => s_gameMianUI.Value; set => s_gameMianUI.Value = value; }
}

/// <summary>The table of every screen and dialog template.</summary>
public static class UITypeDefine
{
    /// <summary>
    /// In each entry the last segment of the path equals the asset name, so renaming a template
    /// means changing both strings. Static initialisers run from top to bottom, and All copies
    /// these references when its turn comes: an entry declared below All would still be null when
    /// copied into the list. A new entry therefore goes above All and must also be added to it by
    /// hand.
    /// </summary>
    public static readonly GameAsset QuitUI = new("Prefabs/UIPrefabs/QuitUI", "QuitUI");
    public static readonly GameAsset GameSetUI = new("Prefabs/UIPrefabs/GameSetUI", "GameSetUI");
    /// <summary>
    /// The field name and the asset name can differ, as with GameRateUI and RateGameUI here. Search
    /// by the strings, not the field, when looking for a template.
    /// </summary>
    public static readonly GameAsset GameRateUI = new("Prefabs/UIPrefabs/RateGameUI", "RateGameUI");
    public static readonly GameAsset GameResUpdateUI = new("Prefabs/UIPrefabs/GameResUpdateUI", "GameResUpdateUI");
    public static readonly GameAsset AppNewVersionTipUI = new("Prefabs/UIPrefabs/AppNewVersionTipUI", "AppNewVersionTipUI");
    public static readonly GameAsset MoreGameUI = new("Prefabs/UIPrefabs/MoreGameUI", "MoreGameUI");
    public static readonly GameAsset AdEarnUI = new("Prefabs/UIPrefabs/AdEarnUI", "AdEarnUI");
    public static readonly GameAsset DailyBounsUI = new("Prefabs/UIPrefabs/DailyBounsUI", "DailyBounsUI");
    public static readonly GameAsset LoadingUI = new("Prefabs/UIPrefabs/LoadingUI", "LoadingUI");
    public static readonly GameAsset WelcomeUI = new("Prefabs/UIPrefabs/WelcomeUI", "WelcomeUI");
    public static readonly GameAsset GlobalTipUI = new("Prefabs/UIPrefabs/TipManagerUI", "TipManagerUI");
    public static readonly GameAsset HeadPicSelectUI = new("Prefabs/UIPrefabs/PlayerHeadPicUICtrl", "PlayerHeadPicUICtrl");
    public static readonly GameAsset NewVersionApkTipUi = new("Prefabs/UIPrefabs/NewVersionApkTipUi", "NewVersionApkTipUi");
    public static readonly GameAsset GameChargeUI = new("Prefabs/UIPrefabs/GameChargeUI", "GameChargeUI");
    public static readonly GameAsset PlayerLevelUpUI = new("Prefabs/UIPrefabs/PlayerLevelUpUI", "PlayerLevelUpUI");
    public static readonly GameAsset RewardMessageBox = new("Prefabs/UIPrefabs/RewardMessageBox", "RewardMessageBox");
    public static readonly GameAsset PlayerChangeNameUI = new("Prefabs/UIPrefabs/PlayerInputNameUI", "PlayerInputNameUI");
    /// <summary>
    /// This path is repeated as the UITemplate string on the builder of DiscountUICtrl_Base, and
    /// GameThemeUI below is paired with GameThemeUICtrl_Base in the same way. Change both sides
    /// together.
    /// </summary>
    public static readonly GameAsset DiscountUI = new("Prefabs/UIPrefabs/DiscountUI", "DiscountUI");
    public static readonly GameAsset GameThemeUI = new("Prefabs/UIPrefabs/GameThemeUI", "GameThemeUI");
    /// <summary>
    /// This entry and the next two pass a third argument, the screen-kind number; the rest of the
    /// table leaves it out and relies on the two-argument form.
    /// </summary>
    public static readonly GameAsset LoginUI = new("Prefabs/Vestrel/LoginUI", "LoginUI", GameMajorUIType.LoginUI);
    public static readonly GameAsset LevelMapUI = new("Prefabs/Vestrel/LevelMapUI", "LevelMapUI", GameMajorUIType.LevelMapUI);
    public static readonly GameAsset GameMain = new("Prefabs/Vestrel/VestrelGameMain", "VestrelGameMain", GameMajorUIType.GameMianUI);
    public static readonly GameAsset GameTypeSelectUI = new("Prefabs/UIPrefabs/GameTypeSelectUI", "GameTypeSelectUI");
    public static readonly GameAsset Bingo90GameMain = new("Prefabs/Bingo90/Bingo90GameMain", "Bingo90GameMain");
    public static readonly GameAsset Bingo90LevelMapUICtrl = new("Prefabs/Bingo90/Bingo90LevelMapUI", "Bingo90LevelMapUI");
    public static readonly GameAsset Bingo90BetSelectUI = new("Prefabs/Bingo90/Bingo90BetSelectUI", "Bingo90BetSelectUI");
    public static readonly GameAsset Bingo90DoubleUI = new("Prefabs/Bingo90/Bingo90DoubleUI", "Bingo90DoubleUI");
    public static readonly GameAsset Bingo90SummaryUI = new("Prefabs/Bingo90/Bingo90SummaryUI", "Bingo90SummaryUI");
    public static readonly GameAsset KenoGameMain = new("Prefabs/Keno/KenoGameMain", "KenoGameMain");
    public static readonly GameAsset KenoLevelMapUI = new("Prefabs/Keno/KenoLevelMapUI", "KenoLevelMapUI");
    public static readonly GameAsset LotteryLevelMapUI = new("Prefabs/Lottery/LotteryLevelMapUI", "LotteryLevelMapUI");
    public static readonly GameAsset LotteryGameMainUI = new("Prefabs/Lottery/LotteryGameMainUI", "LotteryGameMainUI");
    public static readonly GameAsset GameVipUI = new("Prefabs/UIPrefabs/GameVipUI", "GameVipUI");
    public static readonly GameAsset GameChipChargeUI = new("Prefabs/UIPrefabs/GameChipsChargeUI", "GameChipsChargeUI");

    /// <summary>Every entry, in table order.</summary>
    public static IReadOnlyList<GameAsset> All { get; } = new[]
    {
        QuitUI, GameSetUI, GameRateUI, GameResUpdateUI, AppNewVersionTipUI, MoreGameUI, AdEarnUI, DailyBounsUI,
        LoadingUI, WelcomeUI, GlobalTipUI, HeadPicSelectUI, NewVersionApkTipUi, GameChargeUI, PlayerLevelUpUI,
        RewardMessageBox, PlayerChangeNameUI, DiscountUI, GameThemeUI, LoginUI, LevelMapUI, GameMain,
        GameTypeSelectUI, Bingo90GameMain, Bingo90LevelMapUICtrl, Bingo90BetSelectUI, Bingo90DoubleUI,
        Bingo90SummaryUI, KenoGameMain, KenoLevelMapUI, LotteryLevelMapUI, LotteryGameMainUI, GameVipUI, GameChipChargeUI,
    };

    /// <summary>The resource path of an entry's template: its folder and its asset name.</summary>
    public static string TemplatePath(GameAsset asset) => ResourceManager.ResourcesLoadAbName(asset.abName) + "/" + asset.assetName;
}
