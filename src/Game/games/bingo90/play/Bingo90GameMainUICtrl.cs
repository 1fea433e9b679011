using BingoHall.Game.UI;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Foundation;
using BingoHall.Game.Data;
using BingoHall.Game.Shell;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>Binding of the play screen's frame.</summary>
public class Bingo90GameMainCtrl_Base : UIBindingBase
{
    public RectTransform? content;
    public Image? topBackground;
    public Image? title;
    public RectTransform? bingo90GameContent;

    public override void FindObjs()
    {
        content = FindTransform("Content");
        topBackground = FindComponent<Image>("Content/Background/TopBackground");
        title = FindComponent<Image>("Content/Background/Title");
        bingo90GameContent = FindTransform("Content/Bingo90GameContent");
    }
}

/// <summary>
/// The frame of the Bingo 90 play screen: the room's pictures, and the top bar's back button as the way to quit the
/// round and go back to the bet screen.
/// </summary>
public class Bingo90GameMainUICtrl : Bingo90GameMainCtrl_Base
{
    public Bingo90GameLevelConfig? config;

    protected override void Awake()
    {
        base.Awake();
        config = PJSwapValue.Bingo90PlayLevelConfig;
    }

    protected override void Start()
    {
        int level = config?.Level ?? PJSwapValue.Bingo90PlayLevel;
        if (topBackground != null && BCF.LoadBingo90LevelBackground(level) is { } bg)
        {
            topBackground.Sprite = bg;
            topBackground.Color = Color.White;
        }
        if (title != null && BCF.LoadBingo90Title(level) is { } t)
        {
            title.Sprite = t;
            title.Color = Color.White;
            title.Transform.SizeDelta = new System.Numerics.Vector2(t.Region.Width, t.Region.Height);
        }
        if (Transform.Find("Content/Bingo90ToolsUI/Room/Text")?.GameObject.GetComponent<Label>() is { } room)
            room.Text = config?.LevelName is { Length: > 0 } name ? name : "Room " + level;
        if (TopBarCtrl.I is { } bar)
        {
            // The play screen's corner button is the way back to the bet screen.
            bar.InitShowType(TopBarType.BackType);
            bar.onClickBack += OnClickBack;
        }
    }

    /// <summary>Back during a round: stops the calls, opens the bet screen and closes this screen 0.5 s after it loaded.</summary>
    public void OnClickBack()
    {
        var round = Bingo90GameContentUICtrl.I;
        round?.QuitGame();
        UIManager.Instance.OpenUI(UITypeDefine.Bingo90BetSelectUI, null, obj =>
        {
            BCF.OpenUIAni(obj.Transform, 0.5f);
            SchudleManger.Instance.Schudle(() => round?.CloseGameMainUI(), 0.5f);
        });
    }
}
