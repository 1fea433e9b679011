namespace BingoHall.Game;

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
    public static Bingo90GameMainUICtrl? I { get; private set; }

    public Bingo90GameLevelConfig? config;

    // The screen's own top-bar strip, used while the shell's top bar is not wired in.
    public RectTransform? TopBarCoinIcon;
    public Slider? TopBarLevelSlider;
    public Button? TopBarBackButton;
    Label? _coinText;
    Label? _roomText;

    protected override void Awake()
    {
        I = this;
        base.Awake();
        config = PJSwapValue.Bingo90PlayLevelConfig;
        TopBarCoinIcon = Transform.Find("Content/TopBar/Coins/Icon");
        TopBarLevelSlider = Transform.Find("Content/TopBar/Level/LevelSlider")?.GameObject.GetComponent<Slider>();
        TopBarBackButton = Transform.Find("Content/TopBar/BackButton")?.GameObject.GetComponent<Button>();
        _coinText = Transform.Find("Content/TopBar/Coins/Count")?.GameObject.GetComponent<Label>();
        _roomText = Transform.Find("Content/TopBar/Room")?.GameObject.GetComponent<Label>();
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
        if (_roomText != null) _roomText.Text = config?.LevelName is { Length: > 0 } name ? name : "Room " + level;
        if (Transform.Find("Content/TopBar/Level/Star/LevelText")?.GameObject.GetComponent<Label>() is { } lv) lv.Text = PlayerGD.r.PlayerLevel.ToString();
        if (TopBarLevelSlider != null) TopBarLevelSlider.SetValueWithoutNotify(Math.Clamp(BCF.GetNowLevelUpProgress(), 0f, 1f));
        MessageManger.Instance.AddEvent(this);
        ShowCoins();
        Bingo90PlayShell.AddBackAction(OnClickBack);
    }

    protected override void OnDestroy()
    {
        if (MessageManger.HasInstance) MessageManger.Instance.RemoveEvent(this);
    }

    [InnerMsgHander(ProjectMessage.CoinCountChange)]
    void OnCoinChange(int id, object? msg) => ShowCoins();

    void ShowCoins()
    {
        if (_coinText != null) _coinText.Text = PlayerGD.r.CoinCount.ToMoneyStr();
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
