namespace BingoHall.Game;

/// <summary>A scene that opens the lobby through the screen manager, to look at it on its own.</summary>
public static class LobbyScene
{
    public static Canvas Build()
    {
        UITemplates.RegisterAll();
        ShellSprites.Register();
        AccountDataManager.Init("gust");
        TableDataMannager.Instance.InitFromFolder();
        var canvas = Canvas.Create("Canvas");
        new GameObject("UIRoot", canvas.GameObject).Transform.Stretch();
        _ = SchudleManger.Instance;
        UIManager.Instance.OpenUI(UITypeDefine.GameTypeSelectUI);
        return canvas;
    }
}
