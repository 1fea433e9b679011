using System.Globalization;
using System.Numerics;
using BingoHall.Game.Data;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Tweening;

namespace BingoHall.Game.Shell;

/// <summary>
/// Helpers shared by the shell and the three games: sprites and templates by item kind or level, the
/// full-screen slide-in, item changes, player-level and VIP rows, the VIP bonus and the game's sounds.
/// </summary>
public static class BCF
{
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static Sprite? Sprite(string folder, string name) => ResourceManager.Instance.LoadAsset<Sprite>(folder, name);

    private static Sprite? SheetSprite(string folder, string sheet, string name) => ResourceManager.Instance.LoadMulitSprite(folder, sheet, name);

    // ---- loaders ----

    public static Sprite? LoadSpriteByType(ItemType type) => SheetSprite(ProjectDefine.Bingo90AtlasPath, "ItemTypes", type.ToString());

    public static Sprite? LoadSpriteByType(string? type)
    {
        var t = ToolsKeyToType(type);
        return t == ItemType.None && type != nameof(ItemType.None) ? null : LoadSpriteByType(t);
    }

    public static Sprite? LoadLocalHeadPic(string? index) => string.IsNullOrEmpty(index) ? null : Sprite(ProjectDefine.SysHeadPicPath, index);

    public static GameObject? LoadToolsAniPrefab(ItemType type) => ResourceManager.Instance.LoadAsset<GameObject>(ProjectDefine.toolsAniPrefab, type.ToString());

    public static GameObject? LoadPuzzlePrefab(int count) => ResourceManager.Instance.LoadAsset<GameObject>(ProjectDefine.BingoPuzzlePath, N(count));

    public static Sprite? LoadTheme(int index) => Sprite(ProjectDefine.ThemePath, N(index));

    public static Sprite? LoadLotteryLevelMapSprite(int level) => Sprite(ProjectDefine.LotteryLevelMapSprite, N(level));

    public static Sprite? LoadLotteryDoubleType(int times) => SheetSprite(ProjectDefine.LotteryAtlasPath, "DoubleType", N(times));

    public static Sprite? LoadLotteryBounsIcon(int index) => SheetSprite(ProjectDefine.LotteryAtlasPath, "BounsIcon", N(index));

    public static Sprite? LoadGameVipIcon(int level) => SheetSprite(ProjectDefine.CommonAtlasPath, "VipIcon", N(level));

    public static Sprite? LoadKenoLevelMapSprite(int level) => Sprite(ProjectDefine.KenoLevelMapSprite, N(level));

    public static Sprite? LoadKenoButtonSprite(int index) => SheetSprite(ProjectDefine.KenoAtlasPath, "ButtonSprite", N(index));

    public static Sprite? LoadBingo90LevelSprite(int level) => Sprite(ProjectDefine.Bingo90LevelSprite, N(level));

    public static Sprite? LoadBingo90LevelBackground(int level) => Sprite(ProjectDefine.Bingo90LevelBackground, N(level));

    public static Sprite? LoadBingo90Title(int level) => SheetSprite(ProjectDefine.Bingo90AtlasPath, "LevelTilte", N(level));

    /// <summary>The item kind named by the key; None for an empty key or a name no kind has.</summary>
    public static ItemType ToolsKeyToType(string? key)
    {
        if (string.IsNullOrEmpty(key)) return ItemType.None;
        // Names only: a number would parse as any value of the enumeration.
        if (!char.IsLetter(key[0])) return ItemType.None;
        return Enum.TryParse<ItemType>(key, false, out var t) && Enum.IsDefined(t) ? t : ItemType.None;
    }

    // ---- screens ----

    /// <summary>Puts the screen 750 units above its place and moves it down into place over the given seconds.</summary>
    public static void OpenUIAni(RectTransform? obj, float time)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.SetLocalPosition(new Vector2(0, 750));
        obj.TweenLocalMoveY(0, time);
    }

    // ---- items ----

    /// <summary>Gives (or, with a negative count, takes) coins, diamonds or power items.</summary>
    public static void ChangeItemData(ItemType type, int count, bool isBroadcaset)
    {
        switch (type)
        {
            case ItemType.Diamond:
                PDM.ChangeDiamon(count, isBroadcaset);
                return;
            case ItemType.Coin:
                PDM.ChangeCoin(count, isBroadcaset);
                return;
        }
        if (!type.IsPower()) return;
        ToolsItem[] items = type.IsGatherPower()
            ? ItemTypeExtention.CreateGatherItems(type, count).ToArray()
            : [ToolsItem.Get(type, count)];
        PlayerDataBase<PlayerGD>.w.ChangePowerCount(isBroadcaset, items);
    }

    // ---- levels and VIP ----

    public static PlayerLevelConfig? GetPlayerLevelConfig(int level) =>
        TableDataMannager.Instance.GetTableOneRowData<PlayerLevelConfig>(r => r.LevelMin <= level && level <= r.LevelMax);

    public static float GetNowLevelUpProgress()
    {
        var gd = PlayerDataBase<PlayerGD>.r;
        return GetPlayerLevelProgress(gd.PlayerLevel, gd.NowXpCount);
    }

    /// <summary>Experience over the level's need; -1 for either argument means the player's own.</summary>
    public static float GetPlayerLevelProgress(int level, int xpCount)
    {
        var gd = PlayerDataBase<PlayerGD>.r;
        if (level == -1) level = gd.PlayerLevel;
        if (xpCount == -1) xpCount = gd.NowXpCount;
        var row = GetPlayerLevelConfig(level);
        // A level without a row shows no progress and one that needs nothing shows it full, instead of failing.
        if (row is null) return 0f;
        if (row.NeedXp <= 0) return 1f;
        return (float)xpCount / row.NeedXp;
    }

    /// <summary>The VIP row of a level; -1 means the player's own VIP level.</summary>
    public static LotteryVipConfig? GetVipConfig(int level = -1) => VipDefine.GetVipConfigByLevel(level);

    /// <summary>The VIP bonus on a shop pack's chips: the player's BuyChipsMore times the count, rounded half to even.</summary>
    public static int VipMoreBuyChips(int count)
    {
        var row = GetVipConfig(-1);
        return row is null ? 0 : RoundEven(row.BuyChipsMore * count);
    }

    /// <summary>The VIP bonus on the daily bonus: the player's DailyBounsMore times the count, rounded half to even.</summary>
    public static int VipMoreDailyBouns(int count)
    {
        var row = GetVipConfig(-1);
        return row is null ? 0 : RoundEven(row.DailyBounsMore * count);
    }

    private static int RoundEven(float v)
    {
        float r = MathF.Round(v, MidpointRounding.ToEven);
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }

    // ---- sounds ----

    public static string SoundGenderPath => PlayerDataBase<PlayerGOD>.r.VoiceIsMale ? "male/" : "female/";

    /// <summary>The path a sound name plays from: the voice folder for voiced names, else the root.</summary>
    public static string SoundPath(string name) =>
        ProjectDefine.SoundPath + (SoundType.NeedGender.Contains(name) ? SoundGenderPath : "") + name;

    public static void PlaySound(string name) => ShellBridge.PlaySound(SoundPath(name), false, false);

    public static void PlayCallNumberSound(int number) =>
        ShellBridge.PlaySound(GameSounds.CallVoicePath(PlayerDataBase<PlayerGOD>.r.VoiceIsMale, number), false, false);

    public static void PlayMusic(string name) => ShellBridge.PlaySound(ProjectDefine.SoundPath + name, true, false);

    public static void StopMusic(string name) => ShellBridge.PlaySound(ProjectDefine.SoundPath + name, true, true);

    public static bool MusicIsPlay(string name) => ShellBridge.MusicIsPlaying(ProjectDefine.SoundPath + name);

    public static void PlayClickSound() => PlaySound(SoundType.click);

    /// <summary>A sound of the hall's bonus and level-up moments, which lie among the Bingo 90 sounds.</summary>
    public static void PlayHallSound(string name) => ShellBridge.PlaySound(ProjectDefine.Bingo90SoundPath + name, false, false);
}

/// <summary>The VIP helpers: the player's VIP row and the bonuses it grants.</summary>
public static class VipDefine
{
    /// <summary>The VIP row whose Level equals the level; -1 means the player's own VIP level.</summary>
    public static LotteryVipConfig? GetVipConfigByLevel(int level)
    {
        if (level == -1) level = PlayerDataBase<PlayerGD>.r.VipLevel;
        return PDM.VipConfigSource(level);
    }

    public static float BuyChipMore => 1f + (GetVipConfigByLevel(-1)?.BuyChipsMore ?? 0f);

    public static float DailyBounsMore => 1f + (GetVipConfigByLevel(-1)?.DailyBounsMore ?? 0f);

    /// <summary>Progress toward the next VIP level: 1 above level 7, 0 without a next row, else points over its need.</summary>
    public static float VipLevelProgres
    {
        get
        {
            var gd = PlayerDataBase<PlayerGD>.r;
            if (gd.VipLevel > 7) return 1f;
            var next = GetVipConfigByLevel(gd.VipLevel + 1);
            if (next is null) return 0f;
            if (next.NeedPoint <= 0) return 1f;
            return (float)gd.NowVipPoint / next.NeedPoint;
        }
    }
}
