using System.Text.Json;
using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerLib;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Services;

public enum AppItemState { None = 0, Installed = 1, NoInstall = 2, Deleted = 3 }

/// <summary>One promoted app: its package, store link, install state and whether a reward is due for it.</summary>
public sealed class AppItem
{
    public string pakageName = "";
    public string downloadUrl = "";
    public DateTime installTime;
    public AppItemState state;
    public bool haveReward;

    public AppItem() { }

    public AppItem(string pakageName, string downloadUrl)
    {
        this.pakageName = pakageName ?? "";
        this.downloadUrl = downloadUrl ?? "";
    }

    /// <summary>Whole days from the install time to now (local time), truncated toward zero.</summary>
    public int InstallDayForNow() => (int)(Clock.Now - installTime).TotalDays;

    public static AppItem? GetItemByPkgName(List<AppItem>? items, string pkgName)
    {
        if (items is null || items.Count == 0) return null;
        foreach (var item in items)
            if (item is not null && item.pakageName == pkgName) return item;
        return null;
    }
}

/// <summary>
/// Rewards the installing of promoted apps: one record per app, kept under "appInstallInfoData", followed through
/// installed, removed and not-installed states by asking the native bridge. A reward mark stays until the reward is
/// paid (<see cref="ClearRewardMarks"/>), so a reward counted but not yet paid is not lost.
/// </summary>
public sealed class AppInstallManager : SingleSysObj<AppInstallManager>
{
    /// <summary>The promoted apps' packages and store links, in list order (settings of the build).</summary>
    public static string[] m_PackageNames = { "com.bingohall.solitaire", "com.bingohall.mahjong", "com.bingohall.wordhunt" };
    public static string[] m_DowloadPath =
    {
        ProjectDefine.GameStoreUrl + "?id=com.bingohall.solitaire",
        ProjectDefine.GameStoreUrl + "?id=com.bingohall.mahjong",
        ProjectDefine.GameStoreUrl + "?id=com.bingohall.wordhunt",
    };

    /// <summary>Whether a package is installed on the device.</summary>
    public static Func<string, bool> InstalledCheck { get; set; } = static pkg => SDKManager.Instance.IsInstallApp(pkg);

    public readonly string appInstallInfoDataKey = "appInstallInfoData";
    public readonly int m_ReinstallTime = 7;
    public List<AppItem>? AllItems;

    public override void Init()
    {
        var text = StoredSettings.GetString(appInstallInfoDataKey, "");
        if (string.IsNullOrEmpty(text))
        {
            AddAllNeedMangerApp();
        }
        else
        {
            try
            {
                AllItems = JsonHelper.NewDecodeJosn<List<AppItem>>(text)?.Where(i => i is not null).ToList();
            }
            catch (JsonException e)
            {
                Util.LogError("AppInstallManager: unreadable \"" + appInstallInfoDataKey + "\" (" + e.Message + "); building a fresh list.");
                AllItems = null;
            }
            if (AllItems is null) AddAllNeedMangerApp();
        }
        Save();
    }

    public void Save()
    {
        if (AllItems is null) return;
        StoredSettings.SetString(appInstallInfoDataKey, JsonHelper.NewToJson(AllItems));
    }

    public void AddAllNeedMangerApp()
    {
        var items = new List<AppItem>();
        int n = Math.Min(m_PackageNames.Length, m_DowloadPath.Length);
        for (int i = 0; i < n; i++)
        {
            var item = new AppItem(m_PackageNames[i], m_DowloadPath[i]);
            if (AppIsInstall(item.pakageName))
            {
                item.state = AppItemState.Installed;
                item.installTime = Clock.Now;
            }
            else
            {
                item.state = AppItemState.NoInstall;
            }
            items.Add(item);
        }
        AllItems = items;
    }

    public bool AppIsInstall(string pkg) => InstalledCheck(pkg);

    public AppItem? GetItemByPkgName(string pkgName) => AppItem.GetItemByPkgName(AllItems, pkgName);

    public void UpdateAllItemSate(bool isSave)
    {
        if (AllItems is null || AllItems.Count == 0) return;
        foreach (var item in AllItems)
        {
            if (AppIsInstall(item.pakageName))
            {
                if (item.state == AppItemState.NoInstall)
                {
                    item.installTime = Clock.Now;
                    item.haveReward = true;
                }
                item.state = AppItemState.Installed;
                continue;
            }
            if (item.state == AppItemState.Installed) item.state = AppItemState.Deleted;
            if (item.state == AppItemState.Deleted && item.InstallDayForNow() > m_ReinstallTime) item.state = AppItemState.NoInstall;
        }
        if (isSave) Save();
    }

    /// <summary>
    /// The number of apps with a reward due; with <paramref name="needUpdate"/> the device is checked first, with
    /// <paramref name="needRest"/> the marks are cleared. Screens that pay later ask without reset and clear the marks
    /// with <see cref="ClearRewardMarks"/> when they pay.
    /// </summary>
    public int GetNewInstallCount(bool needRest, bool needUpdate)
    {
        if (needUpdate) UpdateAllItemSate(true);
        int count = AllItems?.Count(i => i.haveReward) ?? 0;
        if (needRest) ClearRewardMarks();
        return count;
    }

    /// <summary>Clears every reward mark and saves: call when the reward has been paid. Returns the number cleared.</summary>
    public int ClearRewardMarks()
    {
        if (AllItems is null) return 0;
        int cleared = 0;
        foreach (var item in AllItems)
        {
            if (!item.haveReward) continue;
            item.haveReward = false;
            cleared++;
        }
        Save();
        return cleared;
    }

    internal static void ResetForTests()
    {
        ResetInstance();
        InstalledCheck = static pkg => SDKManager.Instance.IsInstallApp(pkg);
    }
}
