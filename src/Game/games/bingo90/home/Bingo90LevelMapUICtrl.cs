using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Shell;
using BingoHall.Game.Data;
using BingoHall.Game.Foundation;
using BingoHall.Game.Services;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>Binding of the Bingo 90 home screen.</summary>
public class Bingo90LevelMapUICtrl_Base : UIBindingBase
{
    public const string TemplatePath = "Prefabs/Bingo90/Bingo90LevelMapUI";

    protected RectTransform? content;
    protected RectTransform? bingo90GameLevelSelect;
    protected Button? adEarn;

    public override void FindObjs()
    {
        content = FindTransform("Content");
        bingo90GameLevelSelect = FindTransform("Content/Bingo90GameLevelSelect");
        adEarn = FindComponent<Button>("Content/OtherPart/AdEarn");
    }

    public override void InitUIEvent() => BindClick(adEarn, OnAdEarnClick);

    public virtual void OnAdEarnClick() { }
}

/// <summary>
/// The Bingo 90 home screen: the start screen with the room list. Opening it starts the menu music, makes the back key
/// open the quit dialog and runs the start-up dialogs one after another; its video button pays a small coin reward.
/// </summary>
public class Bingo90LevelMapUICtrl : Bingo90LevelMapUICtrl_Base
{
    /// <summary>Stored setting that is 1 until the first opening from start-up.</summary>
    public const string CutAdsStartShowKey = "isCutAdsStartShowxxxkey";

    /// <summary>Path of the control that leads to the lobby.</summary>
    public const string LobbyPath = "Content/OtherPart/Lobby";

    private GreetingDialogQueue? greeting;

    /// <summary>The start-up dialogs still queued.</summary>
    public IReadOnlyList<Action> taskQuence => greeting?.taskQuence ?? (IReadOnlyList<Action>)Array.Empty<Action>();
    public bool banUpdateAdearn;
    public bool onceLoadDo = true;

    private static readonly HostLocal<Bingo90LevelMapUICtrl?> s_i = new();
    /// <summary>The open home screen, if any.</summary>
    public static Bingo90LevelMapUICtrl? I { get => s_i.Value; private set => s_i.Value = value; }

    /// <summary>True until the first opening from start-up.</summary>
    public static bool isCutAdsStartShow
    {
        get => StoredSettings.GetInt(CutAdsStartShowKey, 1) == 1;
        set
        {
            StoredSettings.SetInt(CutAdsStartShowKey, value ? 1 : 0);
            StoredSettings.Save();
        }
    }

    /// <summary>Opens the home screen; with <paramref name="afterShowAds"/> an interstitial may play over it (never on the first launch).</summary>
    public static void OpenBingo90LevelMapUICtrl(bool afterShowAds)
    {
        if (!afterShowAds) { OpenHome(); return; }
        if (isCutAdsStartShow)
        {
            isCutAdsStartShow = false;
            OpenHome();
            return;
        }
        bool accepted = Bingo90ShellSeams.IsAcceptPrivate();
        isCutAdsStartShow = false;
        if (accepted) AdsSuperManager.Instance.ShowInterAd(OpenHome, null);
        else OpenHome();
    }

    private static void OpenHome() => UIManager.Instance.OpenUI(UITypeDefine.Bingo90LevelMapUICtrl);

    protected override void Awake()
    {
        base.Awake();
        I = this;
        var lobby = Transform.Find(LobbyPath)?.GameObject.GetComponent<Button>();
        lobby?.OnClick.AddListener(OnLobbyClick);
    }

    protected override void Start()
    {
        InitAdEarn();
        if (!Bingo90ShellSeams.AddLoadingFinish(DoStartThing)) DoStartThing();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(I, this)) I = null;
    }

    protected override void Update()
    {
        if (!banUpdateAdearn && adEarn is not null) adEarn.Interactable = AdsSuperManager.Instance.VideoAdIsLoadOk();
    }

    /// <summary>The opening steps: music, back key, and the start-up dialog queue.</summary>
    public void DoStartThing()
    {
        if (IsDestroyed) return;
        TipUIManagerCtrl.Instance?.PlayMusic();
        // One listener however often the home screen opens, so one back press asks once.
        PlayerInputManager.Instance.onAnglePress -= OpenQuit;
        PlayerInputManager.Instance.onAnglePress += OpenQuit;
        greeting = new GreetingDialogQueue(this, GreetingDialogQueue.Home);
        greeting.Start();
    }

    /// <summary>Runs the next queued start-up step.</summary>
    public void ExecuteTaskQuence() => greeting?.ExecuteTaskQuence();

    /// <summary>
    /// The back key: the quit dialog; quitting saves the records and ends the application 5 frames later. With a
    /// message box up the key answers the box instead.
    /// </summary>
    public static void OpenQuit()
    {
        if (TipUIManagerCtrl.BackOutOfBox()) return;
        Bingo90ShellSeams.OpenQuit(quit =>
        {
            if (!quit) return;
            PDM.Save();
            SchudleManger.Instance.NextFrame(5, () => SDKManager.Instance.QuitGame());
        });
    }

    private void InitAdEarn()
    {
        if (!onceLoadDo) return;
        onceLoadDo = false;
        adEarn?.OnClick.AddListener(OnAdEarnBtnClick);
        if (adEarn is not null) adEarn.Interactable = false;
        SchudleManger.Instance.Schudle(() => AdsSuperManager.Instance.LoadVideoAD(null), 3f);
    }

    /// <summary>The video button: a completed video pays 100 to 499 coins and one VIP point.</summary>
    public void OnAdEarnBtnClick()
    {
        banUpdateAdearn = true;
        if (adEarn is not null) adEarn.Interactable = false;
        AdsSuperManager.Instance.PlayVideoAD(completed =>
        {
            if (completed)
            {
                SchudleManger.Instance.Schudle(() =>
                {
                    PDM.ChangeCoin(EngineRandom.Range(100, 500));
                    PDM.AddVipPoint(1);
                }, 0.1f);
            }
            banUpdateAdearn = false;
            AdsSuperManager.Instance.LoadVideoAD(null);
        });
    }

    /// <summary>The way to the lobby: the lobby slides in and the home screen closes after the slide.</summary>
    public void OnLobbyClick() =>
        UIManager.Instance.OpenFullScreen(UITypeDefine.GameTypeSelectUI, UITypeDefine.Bingo90LevelMapUICtrl);

    /// <summary>An invite reward notice (no screen calls it).</summary>
    public void DoInviteReward()
    {
        int n = Transform.GetData<int>(this, "invite");
        long coins = n * 1000L;
        PDM.ChangeCoin(coins);
        TipUIManagerCtrl.Instance?.ShowErrorTip(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "You earn {0} coins for invite {1} friends to play this game!", coins.ToMoneyStr(), n), ExecuteTaskQuence, "Notice");
    }

    public void CheckTouristGuide() { }
    public void CheckOpenDiscount() { }
    public void CheckInviteReward() { }

    // ---- template ----

    [UITemplate(TemplatePath)]
    private static GameObject Build(GameObject parent)
    {
        Bingo90HomeArt.Register();
        var root = UIKit.ScreenRoot(parent, "Bingo90LevelMapUI", dim: false);
        UIKit.NightFill(root);
        var content = UIKit.Node(root, "Content");
        content.Transform.Stretch();

        // Headline under the top bar.
        var head = UIKit.Text(content, "Headline", "BINGO 90", 44, new Vector2(600, 56), bold: true, color: Palette.Gold);
        head.Transform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(600, 56));
        head.ShadowColor = new Color(0, 0, 0, 0.5f);
        var sub = UIKit.Text(content, "Subline", "Choose a room", 20, new Vector2(600, 28), color: Color.White.WithAlpha(0.8f));
        sub.Transform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(600, 28));

        var list = Bingo90GameLevelSelectUICtrl.BuildTree(content);
        list.Transform.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(-48, -340));

        var other = UIKit.Node(content, "OtherPart");
        other.Transform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(-48, 84));
        var lobby = UIKit.Button(other, "Lobby", "More Games", new Vector2(260, 72), null, Palette.Diamond);
        lobby.Transform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(260, 72));
        var ad = UIKit.Button(other, "AdEarn", "Free Coins", new Vector2(260, 72), null, Palette.Positive);
        ad.Transform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(260, 72));
        if (ad.GameObject.Find("Text")?.GetComponent<Label>() is { } adText)
        {
            adText.Transform.Stretch(60, 0, 0, 0);
        }
        UIKit.Img(ad.GameObject, "Icon", new Vector2(44, 44), new Vector2(-94, 0), sprite: ShellSprites.Icon("Coin")).RaycastTarget = false;
        // The hourly bonus between the two: its countdown, or a button to the shop once it is ready.
        Assets.Instantiate(FreeBounsUITemplate.TemplatePath, other)!.Transform.LocalScale = new Vector2(0.85f, 0.85f);

        Assets.Instantiate(TopBarCtrl_Base.TemplatePath, root);
        root.AddComponent<Bingo90LevelMapUICtrl>();
        return root;
    }
}
