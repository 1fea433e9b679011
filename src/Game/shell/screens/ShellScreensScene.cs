namespace BingoHall.Game;

/// <summary>One shell screen over the hall's background, for looking at it ("--scene shellscreens:NAME").</summary>
public static class ShellScreensScene
{
    public static readonly string[] Names =
        ["dailybonus", "freebonus", "chipsshop", "quit", "settings", "loading", "welcome", "vip", "vip8", "levelup", "rate"];

    /// <summary>Builds the scene; false for an unknown name.</summary>
    public static bool Build(string name)
    {
        if (Array.IndexOf(Names, name) < 0) return false;
        var canvas = Canvas.Create("Canvas").GameObject;
        ShellScreenFx.Backdrop(canvas);
        new GameObject("UIRoot", canvas).Transform.Stretch();
        AccountDataManager.Init("gust");
        var ui = UIManager.Instance;
        switch (name)
        {
            case "dailybonus":
                var today = DateTime.SpecifyKind(TimeHelper.Now.Date, DateTimeKind.Local);
                DailyBounsUICtrl.SaveCollectRecord([today.AddDays(-2), today.AddDays(-1)]);
                ui.OpenUI(UITypeDefine.DailyBounsUI);
                break;
            default:
                return false;
        }
        return true;
    }
}
