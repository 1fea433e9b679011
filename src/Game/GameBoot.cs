using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Services;
using BingoHall.Game.Data;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.UI;

namespace BingoHall.Game;

/// <summary>Builds the first scene of the program.</summary>
public static class GameBoot
{
    /// <summary>
    /// Starts, on worker threads, what the home screen will need and that needs no window (see
    /// <see cref="StartupPrefetch"/>). Call before the window opens, then <see cref="Start"/>.
    /// </summary>
    public static void PrepareAhead() => StartupPrefetch.Begin();

    /// <summary>The program's start: wire the subsystems, then run the start-up sequence.</summary>
    public static void Start()
    {
        GameWiring.Install();
        StartMain.StepDone += PrepareRoomCards;
        // The home screen opens once the work ahead is done, so it never draws what a worker is drawing. The sounds
        // are made in the background from then on, the chosen caller voice first: long before a round can start,
        // and not competing with the start for the processor.
        var openHome = StartMainSeams.OpenBingo90Home;
        StartMainSeams.OpenBingo90Home = afterAds =>
        {
            StartupPrefetch.Wait();
            openHome(afterAds);
            GameSounds.PrepareInBackground(PlayerDataBase<PlayerGOD>.r.VoiceIsMale);
        };
        StartMain.Boot();
    }

    /// <summary>Once the tables are open, draws the home screen's room cards in the background.</summary>
    private static void PrepareRoomCards(string step)
    {
        if (step != "TableDataMannager") return;
        StartMain.StepDone -= PrepareRoomCards;
        StartupPrefetch.RoomCards();
    }

    /// <summary>The placeholder welcome screen on a canvas of its own.</summary>
    public static Canvas BuildPlaceholder()
    {
        var canvas = Canvas.Create("Canvas");
        BuildPlaceholderContent(canvas.GameObject);
        return canvas;
    }

    /// <summary>The placeholder screen's background and panel under <paramref name="root"/>.</summary>
    public static void BuildPlaceholderContent(GameObject root)
    {
        var bg = new GameObject("Background", root);
        bg.Transform.Stretch();
        var bgImage = UIKit.NightFill(bg);
        bgImage.RaycastTarget = false;

        var panel = new GameObject("Content", root);
        panel.Transform.SizeDelta = new Vector2(720, 420);
        panel.AddComponent<Image>().AsPanel();

        var title = new GameObject("Title", panel);
        title.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-48, 60));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = GameInfo.ProductName;
        titleLabel.FontSize = 44;
        titleLabel.Bold = true;
        titleLabel.Color = Palette.Gold;
        titleLabel.ShadowColor = new Color(0, 0, 0, 0.5f);

        var sub = new GameObject("Subtitle", panel);
        sub.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(-48, 40));
        var subLabel = sub.AddComponent<Label>();
        subLabel.Text = "Bingo 90 \u2022 Keno \u2022 Scratch cards";
        subLabel.FontSize = 24;
        subLabel.Color = Color.White;

        var status = new GameObject("Status", panel);
        status.Transform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(-48, 32));
        var statusLabel = status.AddComponent<Label>();
        statusLabel.Text = "The hall opens soon";
        statusLabel.FontSize = 20;
        statusLabel.Color = new Color(1, 1, 1, 0.8f);

        var play = MakeButton(panel, "PlayButton", "Play", Palette.Gold, Palette.GoldEdge, Palette.TextDark);
        play.Transform.AnchoredPosition = new Vector2(0, -40);
        int taps = 0;
        play.OnClick.AddListener(() =>
        {
            taps++;
            statusLabel.Text = taps == 1 ? "Tapped once" : $"Tapped {taps:N0} times";
        });
    }

    /// <summary>A rounded button in the hall's style with a centred label; see <see cref="UIKit.MakeButton"/>.</summary>
    public static Button MakeButton(GameObject parent, string name, string text, Color color, Color edge, Color textColor) =>
        UIKit.MakeButton(parent, name, text, color, edge, textColor);
}

/// <summary>
/// Stand-ins that start-up opens until the loading screen and the Bingo 90 home screen exist
/// (see <see cref="StartMainSeams"/>).
/// </summary>
public static class BootStandIns
{
    public const string HomeName = "Bingo90LevelMapUI";
    public const string LoadingName = "LoadingUI";
    public const string FirstLaunchKey = "isCutAdsStartShowxxxkey";
    public const string AcceptPrivateKey = "isAcceptPrivateKey";

    /// <summary>A loading bar that fills over <paramref name="maxTime"/> and, once <paramref name="wait"/> holds, completes from where it stands in 1 s.</summary>
    public static void ShowLoading(float maxTime, Func<bool> wait, Action end)
    {
        var parent = UIManager.UIRoot?.GameObject;
        var screen = new GameObject(LoadingName, parent);
        screen.Transform.Stretch();
        UIKit.NightFill(screen);

        var content = new GameObject("Content", screen);
        content.Transform.Stretch();

        var title = new GameObject("Title", content);
        title.Transform.SizeDelta = new Vector2(900, 70);
        title.Transform.AnchoredPosition = new Vector2(0, 80);
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = GameInfo.ProductName;
        titleLabel.FontSize = 44;
        titleLabel.Bold = true;
        titleLabel.Color = Palette.Gold;

        var track = new GameObject("Progress", content);
        track.Transform.SizeDelta = new Vector2(720, 32);
        track.Transform.AnchoredPosition = new Vector2(0, -40);
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = Palette.Panel;
        trackImage.CornerRadius = 12;
        trackImage.RimColor = Palette.PanelRim;
        trackImage.RimWidth = 2;

        var fill = new GameObject("Fill", track);
        fill.Transform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 0));
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = Palette.Gold.Lighten(0.15f);
        fillImage.GradientBottom = Palette.Gold;
        fillImage.CornerRadius = 12;

        var text = new GameObject("ProgressText", content);
        text.Transform.SizeDelta = new Vector2(200, 40);
        text.Transform.AnchoredPosition = new Vector2(0, -100);
        var label = text.AddComponent<Label>();
        label.FontSize = 24;
        label.Bold = true;
        label.Color = Color.White;

        var bar = screen.AddComponent<LoadingStandIn>();
        bar.Setup(maxTime, wait, end, fill.Transform, label, 720);
    }

    /// <summary>
    /// Opens the home stand-in. From start-up (<paramref name="afterShowAds"/>) the first launch opens it at once;
    /// later launches show an interstitial first when the player has accepted the terms.
    /// </summary>
    public static void OpenBingo90Home(bool afterShowAds)
    {
        if (!afterShowAds)
        {
            BuildHome();
            return;
        }
        bool firstLaunch = StoredSettings.GetInt(FirstLaunchKey, 1) == 1;
        StoredSettings.SetInt(FirstLaunchKey, 0);
        StoredSettings.Save();
        if (!firstLaunch && StoredSettings.GetInt(AcceptPrivateKey, 0) == 1)
            AdsSuperManager.Instance.ShowInterAd(BuildHome, null);
        else
            BuildHome();
    }

    private static void BuildHome()
    {
        var screen = new GameObject(HomeName, UIManager.UIRoot?.GameObject);
        screen.Transform.Stretch();
        screen.SetAsFirstSibling();
        GameBoot.BuildPlaceholderContent(screen);
    }
}

/// <summary>The stand-in loading bar's fill and its early finish.</summary>
public sealed class LoadingStandIn : Component
{
    private float _maxWaitTime = 3;
    private Func<bool>? _wait;
    private Action? _end;
    private RectTransform? _fill;
    private Label? _text;
    private float _width;
    private float _startTime;
    private float _startValue;
    private bool _checkWait = true;
    private bool _running = true;

    public float Value { get; private set; }

    internal void Setup(float maxTime, Func<bool>? wait, Action? end, RectTransform fill, Label text, float width)
    {
        _maxWaitTime = maxTime;
        _wait = wait;
        _end = end;
        _fill = fill;
        _text = text;
        _width = width;
        _checkWait = wait is not null;
        Show();
    }

    protected override void Start() => _startTime = Time.Seconds;

    protected override void Update()
    {
        if (!_running) return;
        float now = Time.Seconds;
        float t = _maxWaitTime <= 0 ? 1 : Math.Clamp((now - _startTime) / _maxWaitTime, 0, 1);
        Value = _startValue + (1 - _startValue) * t;
        Show();
        if (now - _startTime > _maxWaitTime)
        {
            _running = false;
            GameObject.Destroy(GameObject);
            _end?.Invoke();
            return;
        }
        if (_checkWait && _wait!())
        {
            _checkWait = false;
            _startValue = Value;
            _startTime = now;
            _maxWaitTime = 1;
        }
    }

    private void Show()
    {
        if (_fill is not null) _fill.SizeDelta = new Vector2(_width * Value, 0);
        if (_text is not null) _text.Text = (int)MathF.Ceiling(Value * 100) + "%";
    }
}
