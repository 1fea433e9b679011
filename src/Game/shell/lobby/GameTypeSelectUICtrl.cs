/*
 * Runs the game-choice screen from its node tree to the hand-over to the next screen.
 * LobbyTemplate builds the nodes in code and adds the controller last; the base class then finds
 * the buttons by path and routes clicks to virtual handlers that the controller overrides. Start
 * defers the real work to DoStartThing, which starts the music, listens for the back key and
 * creates the greeting queue. OnDestroy undoes the listening and the music. A click opens the
 * target screen first and closes the lobby afterwards, with _leaving blocking further clicks once
 * that close is under way.
 */
using BingoHall.Engine.Platform;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The lobby's binding: the three game buttons and the two buttons along the bottom.</summary>
public class GameTypeSelectUICtrl_Base : UIBindingBase
{
    /// <summary>
    /// These references stay null until FindObjs has run, and a path that finds nothing may leave
    /// one null, hence the nullable types.
    /// </summary>
    protected RectTransform? _content;
    protected Button? _moreGame;
    protected Button? _adEarn;
    protected Button? _bingo90;
    protected Button? _keno;
    protected Button? _lottery;

    public override void FindObjs()
    {
        // The paths must match the node names given in LobbyTemplate.Build. Renaming "Bottom",
        // "GameTypes" or a card there without changing it here leaves a button unbound.
        _content = FindTransform("Content");
        _moreGame = FindComponent<Button>("Content/Bottom/MoreGame");
        _adEarn = FindComponent<Button>("Content/Bottom/AdEarn");
        _bingo90 = FindComponent<Button>("Content/GameTypes/Bingo90");
        _keno = FindComponent<Button>("Content/GameTypes/Keno");
        _lottery = FindComponent<Button>("Content/GameTypes/Lottery");
    }

    public override void InitUIEvent()
    {
        // The handlers are virtual, so each bound delegate reaches the override in the derived
        // controller. FindObjs has to run first, because it fills the fields passed here.
        BindClick(_moreGame, OnMoreGameClick);
        BindClick(_adEarn, OnAdEarnClick);
        BindClick(_bingo90, OnBingo90Click);
        BindClick(_keno, OnKenoClick);
        BindClick(_lottery, OnLotteryClick);
    }

    public virtual void OnMoreGameClick() { }
    public virtual void OnAdEarnClick() { }
    public virtual void OnBingo90Click() { }
    public virtual void OnKenoClick() { }
    public virtual void OnLotteryClick() { }

    /// <summary>
    /// Hands back a tree that already carries its GameTypeSelectUICtrl, since LobbyTemplate.Build
    /// attaches it.
    /// </summary>
    [UITemplate("Prefabs/UIPrefabs/GameTypeSelectUI")]
    private static GameObject Build(GameObject parent) => LobbyTemplate.Build(parent);
}

/// <summary>
/// The lobby: leads to the Bingo 90 home screen, the keno level map and the scratch-card level map. While it
/// exists it plays the menu music and the back key asks whether to quit; when it starts it runs its greeting queue.
/// </summary>
public class GameTypeSelectUICtrl : GameTypeSelectUICtrl_Base, ITouristGuide
{
    /// <summary>
    /// Seconds, used both for the map's opening animation and for the lobby's delayed close, so the
    /// two end together.
    /// </summary>
    public const float MapSlideTime = 0.5f;

    private static readonly HostLocal<GameTypeSelectUICtrl?> s_i = new();
    public static GameTypeSelectUICtrl? I { get => s_i.Value; private set => s_i.Value = value; }

    private GreetingDialogQueue? _queue;
    /// <summary>
    /// Makes DoStartThing run once, and tells OnDestroy whether this lobby ever started the music.
    /// </summary>
    private bool _started;
    /// <summary>
    /// Set when another screen has taken over and never reset, so a lobby that is on its way out
    /// ignores further game clicks.
    /// </summary>
    private bool _leaving;
    /// <summary>
    /// Keeps the very instance that was subscribed to, so OnDestroy unsubscribes from the same
    /// object.
    /// </summary>
    private PlayerInputManager? _input;

    /// <summary>The greeting queue, once the start steps ran.</summary>
    public GreetingDialogQueue? Queue => _queue;

    /// <summary>The queued steps (empty until the start steps ran).</summary>
    public List<Action> taskQuence => _queue?.taskQuence ?? new List<Action>();

    protected override void Awake()
    {
        base.Awake();
        I = this;
    }

    protected override void Start() => CheckShowLoading();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(I, this)) I = null;
        // Without this the input manager would go on calling a destroyed lobby. The manager may
        // itself be destroyed first, or never have been fetched if the start steps did not run.
        if (_input is not null && !_input.IsDestroyed) _input.onAnglePress -= OpenQuit;
        _input = null;
        // A lobby destroyed before its start steps ran played nothing, so it leaves the background
        // music alone.
        if (_started) BCF.StopMusic(SoundType.background);
    }

    /// <summary>Runs the start steps when loading ends, or 0.5 s from now when no loading screen is up.</summary>
    private void CheckShowLoading()
    {
        // A true result means the loading screen now holds the callback; scheduling it as well
        // would only add a second call.
        if (GreetingSeams.AppendToLoading(DoStartThing)) return;
        SchudleManger.Instance.Schudle(DoStartThing, 0.5f, this);
    }

    private void DoStartThing()
    {
        // The callback can arrive from the loading screen after this lobby is gone, so it checks
        // for that as well as for a repeated call.
        if (_started || IsDestroyed) return;
        _started = true;
        BCF.PlayMusic(SoundType.background);
        _input = PlayerInputManager.Instance;
        _input.onAnglePress += OpenQuit;
        CheckTouristGuide();
        // Stored before Start, because Start runs the first step straight away and that step may
        // need to reach the queue through this lobby.
        _queue = new GreetingDialogQueue(this, GreetingDialogQueue.Lobby);
        _queue.Start();
    }

    /// <summary>
    /// Does nothing before the queue exists. Otherwise it removes and runs the next step, so call
    /// it once per finished dialog or a step opens on top of another.
    /// </summary>
    public void ExecuteTaskQuence() => _queue?.ExecuteTaskQuence();

    private void OpenQuit()
    {
        // An open message box gets the back press first; when BackOutOfBox reports that it used
        // the press, the quit dialog stays shut.
        if (IsDestroyed || TipUIManagerCtrl.BackOutOfBox()) return;
        GreetingSeams.OpenQuit(QuitUICtrl.SaveAndQuitOnYes);
    }

    public override void OnBingo90Click()
    {
        // The lobby can still receive clicks between the request to close and its destruction.
        if (_leaving) return;
        GreetingSeams.OpenBingo90Home(false);
        // The lobby goes only once the home screen is there (or loading), so a failed load leaves it usable.
        if (UIManager.Instance.GetItem(UITypeDefine.Bingo90LevelMapUICtrl) is null) return;
        _leaving = true;
        UIManager.Instance.Close(UITypeDefine.GameTypeSelectUI);
    }

    public override void OnKenoClick() => OpenMap(UITypeDefine.KenoLevelMapUI);

    public override void OnLotteryClick() => OpenMap(UITypeDefine.LotteryLevelMapUI);

    /// <summary>
    /// Shared by the keno and scratch-card buttons. The lobby commits to leaving inside the
    /// callback, when the map object exists, so a map that never arrives leaves the lobby usable.
    /// </summary>
    private void OpenMap(GameAsset map)
    {
        if (_leaving) return;
        UIManager.Instance.OpenUI(map, null, obj =>
        {
            BCF.OpenUIAni(obj.Transform, MapSlideTime);
            // The map may finish loading after the lobby was closed or destroyed; it still slides
            // in, but the lobby must not be closed a second time.
            if (_leaving || IsDestroyed) return;
            _leaving = true;
            // Closing is delayed by the slide time so the lobby stays visible behind the map until
            // the map covers it.
            UIManager.Instance.DelayColse(UITypeDefine.GameTypeSelectUI, MapSlideTime);
        });
    }

    public override void OnMoreGameClick() { }

    public override void OnAdEarnClick() { }

    public void StartGuide(int index) { }

    public void EndGuide(int index) { }

    private void CheckTouristGuide() { }

    // Steps of the greeting list that this game leaves empty.
    public void CheckShowInterAd() { }
    public void CheckOpenDiscount() { }
    public void CheckInviteReward() { }

    /// <summary>
    /// Moves the greeting queue on to its next step once the advert has closed.
    /// </summary>
    public void OnCloseInterAd() => ExecuteTaskQuence();

    /// <summary>Pays the reward for the friends counted under "invite" on the lobby; the notice's button runs the next step.</summary>
    public void DoInviteReward()
    {
        // Can be called before the start steps ran, so a queue is made on demand. It is not
        // started, so its step list is empty and the notice's button then finds nothing to run.
        _queue ??= new GreetingDialogQueue(this, GreetingDialogQueue.Lobby);
        _queue.DoInviteReward(Transform.GetData<int>(InviteKey));
    }

    /// <summary>
    /// Whoever stores the friend count on the lobby's transform must use this key and an int, as
    /// DoInviteReward reads it back that way.
    /// </summary>
    public const string InviteKey = "invite";
}

/// <summary>The lobby's template: a title, three game cards and two buttons along the bottom, under the top bar.</summary>
internal static class LobbyTemplate
{
    /// <summary>
    /// Each game's colour is shared by its card's rim and art well and by the glow behind it, so a
    /// change here keeps them matched.
    /// </summary>
    private static readonly Color BingoColour = Color.FromHex("#FF8A3D");
    private static readonly Color KenoColour = Color.FromHex("#2F7BFF");
    private static readonly Color LotteryColour = Color.FromHex("#E0329C");

    public static GameObject Build(GameObject parent)
    {
        // Comes before the first ShellSprites.Icon call, since the backdrop, cards and buttons
        // below look icons up by name.
        ShellSprites.Register();
        var root = UIKit.Node(parent, "GameTypeSelectUI");
        root.Transform.Stretch();
        UIKit.NightFill(root);

        var content = UIKit.Node(root, "Content");
        content.Transform.Stretch();
        Backdrop(content);

        var title = UIKit.Text(content, "Title", "Choose Your Game", 44, new Vector2(800, 60), new Vector2(0, 242), Palette.Gold, true);
        title.ShadowColor = new Color(0, 0, 0, 0.5f);
        var sub = UIKit.Text(content, "Subtitle", "Three ways to win in the hall", 20, new Vector2(800, 30), new Vector2(0, 200), Palette.Cream.WithAlpha(0.8f));
        sub.RaycastTarget = false;

        // Card centres lie 388 apart and cards are 356 wide, which leaves gaps of 32. The row
        // spans 2 × 388 + 356 = 1132, inside the 1200 of this node.
        var types = UIKit.Node(content, "GameTypes", new Vector2(1200, 400), new Vector2(0, -36));
        var bingo = Card(types, "Bingo90", "Bingo 90", "90 balls \u00b7 play for coins", new Vector2(-388, 0), BingoColour, ItemIcon.Coin);
        BingoArt(bingo);
        var keno = Card(types, "Keno", "Keno", "Pick your numbers \u00b7 diamonds", new Vector2(0, 0), KenoColour, ItemIcon.Diamond);
        KenoArt(keno);
        var lottery = Card(types, "Lottery", "Scratch Cards", "Scratch and win \u00b7 diamonds", new Vector2(388, 0), LotteryColour, ItemIcon.Diamond);
        ScratchArt(lottery);

        var bottom = UIKit.Node(content, "Bottom", new Vector2(1286, 80), new Vector2(0, -315));
        var more = UIKit.Button(bottom, "MoreGame", null, new Vector2(240, 64), new Vector2(-160, 0), Palette.PanelRim);
        ButtonLabel(more.GameObject, "More Games", Color.White, null);
        var earn = UIKit.Button(bottom, "AdEarn", null, new Vector2(240, 64), new Vector2(160, 0), Palette.Positive);
        ButtonLabel(earn.GameObject, "Free Coins", Color.White, ShellSprites.Icon("Coin"));
        // Neither leads anywhere on the desktop.
        UIKit.MarkUnavailable(more);
        UIKit.MarkUnavailable(earn);

        // Placed under the root, not under Content, and created after it. The null checks let the
        // lobby open without a bar if the template or its controller is missing.
        var bar = Assets.Instantiate(TopBarCtrl_Base.TemplatePath, root);
        bar?.GetComponent<TopBarCtrl>()?.InitShowType(TopBarType.SetType);

        // Added last, so the nodes that FindObjs looks up exist by the time the controller runs.
        root.AddComponent<GameTypeSelectUICtrl>();
        return root;
    }

    private enum ItemIcon { Coin, Diamond }

    // Soft glows behind the cards; static, nothing moves for decoration.
    private static void Backdrop(GameObject content)
    {
        var glow = ShellSprites.Icon("Circle");
        var a = UIKit.Img(content, "GlowLeft", new Vector2(640, 640), new Vector2(-470, -60), BingoColour.WithAlpha(0.10f), glow);
        var b = UIKit.Img(content, "GlowMiddle", new Vector2(560, 560), new Vector2(0, 20), KenoColour.WithAlpha(0.10f), glow);
        var c = UIKit.Img(content, "GlowRight", new Vector2(640, 640), new Vector2(470, -60), LotteryColour.WithAlpha(0.10f), glow);
        a.RaycastTarget = b.RaycastTarget = c.RaycastTarget = false;
    }

    /// <summary>
    /// Returns the button's own object, named for the binding path. It must contain a child called
    /// "Art", because the three art methods fetch that node without a null check.
    /// </summary>
    private static GameObject Card(GameObject parent, string name, string title, string subtitle, Vector2 pos, Color colour, ItemIcon stake)
    {
        var button = UIKit.Button(parent, name, null, new Vector2(356, 392), pos, colour);
        var go = button.GameObject;
        var img = go.GetComponent<Image>()!;
        img.Color = Palette.Panel.Lighten(0.1f);
        img.GradientBottom = Palette.Panel.Darken(0.15f);
        img.CornerRadius = 18;
        img.RimColor = colour.Lighten(0.1f);
        img.RimWidth = 3;

        var art = UIKit.Node(go, "Art", new Vector2(320, 212), new Vector2(0, 74));
        var well = art.AddComponent<Image>();
        well.Color = colour.Darken(0.35f).WithAlpha(0.9f);
        well.GradientBottom = colour.Darken(0.55f);
        well.CornerRadius = 14;
        // The well, texts, pill and icon all give up raycasts, so a press anywhere on the card
        // lands on the card's button.
        well.RaycastTarget = false;

        var name_ = UIKit.Text(go, "Name", title, 36, new Vector2(330, 48), new Vector2(0, -70), Color.White, true);
        name_.ShadowColor = new Color(0, 0, 0, 0.5f);
        name_.RaycastTarget = false;
        var desc = UIKit.Text(go, "Description", subtitle, 18, new Vector2(330, 26), new Vector2(0, -104), Palette.Cream.WithAlpha(0.85f));
        desc.RaycastTarget = false;

        var play = UIKit.Node(go, "Play", new Vector2(200, 56), new Vector2(0, -150));
        var pill = play.AddComponent<Image>();
        // Gives the pill a button's look only; it has no click handler, and the whole card does
        // the work.
        pill.AsButton(Palette.Gold, Palette.GoldEdge, 12);
        pill.RaycastTarget = false;
        var icon = UIKit.Img(play, "Stake", new Vector2(34, 34), new Vector2(-62, 0), sprite: ShellSprites.Icon(stake == ItemIcon.Coin ? "Coin" : "Diamon"));
        icon.RaycastTarget = false;
        var label = UIKit.Text(play, "Text", "PLAY", 30, new Vector2(120, 44), new Vector2(16, 0), Palette.TextDark, true);
        label.RaycastTarget = false;
        return go;
    }

    private static void ButtonLabel(GameObject button, string text, Color colour, Sprite? icon)
    {
        // The label is centred when there is no icon; with one at -78 it shifts 20 to the right to
        // make room.
        float x = 0;
        if (icon is not null)
        {
            UIKit.Img(button, "Icon", new Vector2(40, 40), new Vector2(-78, 0), sprite: icon).RaycastTarget = false;
            x = 20;
        }
        var l = UIKit.Text(button, "Text", text, 26, new Vector2(190, 40), new Vector2(x, 0), colour, true);
        l.ShadowColor = new Color(0, 0, 0, 0.4f);
        l.RaycastTarget = false;
    }

    // Three bingo balls in their column colours.
    private static void BingoArt(GameObject card)
    {
        var art = card.Find("Art")!;
        var circle = ShellSprites.Icon("Circle");
        (int n, string hex, Vector2 pos, float size)[] balls =
        [
            (7, "#E8484F", new Vector2(-92, -18), 108),
            (42, "#20C9A6", new Vector2(92, -18), 108),
            (88, "#FF5FB4", new Vector2(0, 22), 132),
        ];
        foreach (var (n, hex, pos, size) in balls)
        {
            var c = Color.FromHex(hex);
            var ball = UIKit.Img(art, "Ball" + n, new Vector2(size, size), pos, c, circle);
            ball.RaycastTarget = false;
            // The white face is 62% of the ball, leaving a coloured ring. For the 132 ball the
            // face is about 82 wide and the number's size is 39, as the cast drops the fraction.
            var shade = UIKit.Img(ball.GameObject, "Face", new Vector2(size * 0.62f, size * 0.62f), null, Color.White, circle);
            shade.RaycastTarget = false;
            var t = UIKit.Text(ball.GameObject, "Number", n.ToString(System.Globalization.CultureInfo.InvariantCulture), (int)(size * 0.3f), new Vector2(size, size * 0.5f), null, Palette.TextDark, true);
            t.RaycastTarget = false;
        }
    }

    // A small keno board with a few picks lit.
    private static void KenoArt(GameObject card)
    {
        var art = card.Find("Art")!;
        var board = UIKit.Node(art, "Board", new Vector2(288, 190));
        // Zero-based cell indexes, while the labels count from one: index 3 lights the cell marked
        // 4.
        int[] picks = [3, 9, 12, 18, 22, 31, 34];
        int cols = 8, rows = 5;
        float cw = 32, ch = 32, gap = 4;
        // Centre of the left column: the row is 8 × 32 + 7 × 4 = 284 wide, so x0 = -142 + 16 =
        // -126. In the same way the top row's centre is y0 = 88 - 16 = 72.
        float x0 = -(cols * cw + (cols - 1) * gap) / 2 + cw / 2;
        float y0 = (rows * ch + (rows - 1) * gap) / 2 - ch / 2;
        for (int i = 0; i < cols * rows; i++)
        {
            // Cells fill row by row from the top left. Index 12 gives column 4, row 1, so it sits
            // at x = -126 + 4 × 36 = 18 and y = 72 - 36 = 36.
            int col = i % cols, row = i / cols;
            bool lit = Array.IndexOf(picks, i) >= 0;
            var cell = UIKit.Img(board, "Cell" + (i + 1), new Vector2(cw, ch), new Vector2(x0 + col * (cw + gap), y0 - row * (ch + gap)),
                lit ? Palette.Diamond : Palette.Cream.WithAlpha(0.9f));
            cell.CornerRadius = 6;
            cell.RaycastTarget = false;
            var t = UIKit.Text(cell.GameObject, "N", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 14, new Vector2(cw, ch), null,
                lit ? Color.White : Palette.TextDark, true);
            t.RaycastTarget = false;
        }
    }

    // A scratch card, half scratched, with a coin showing.
    private static void ScratchArt(GameObject card)
    {
        var art = card.Find("Art")!;
        var ticket = UIKit.Img(art, "Ticket", new Vector2(260, 170), new Vector2(0, 0), Palette.Cream);
        ticket.CornerRadius = 12;
        ticket.Shadow = true;
        ticket.RaycastTarget = false;
        var head = UIKit.Text(ticket.GameObject, "Head", "LUCKY 3", 20, new Vector2(240, 28), new Vector2(0, 62), LotteryColour, true);
        head.RaycastTarget = false;
        string[] revealed = ["x2", "", ""];
        for (int i = 0; i < 3; i++)
        {
            // Three spots at x = -80, 0 and 80. The first shows the coin and its prize text; the
            // other two are drawn as grey covers.
            var pos = new Vector2(-80 + i * 80, -12);
            if (i == 0)
            {
                var coin = UIKit.Img(ticket.GameObject, "Prize", new Vector2(64, 64), pos, sprite: ShellSprites.Icon("Coin"));
                coin.RaycastTarget = false;
                var t = UIKit.Text(ticket.GameObject, "PrizeText", revealed[i], 16, new Vector2(60, 22), pos + new Vector2(0, -44), Palette.TextDark, true);
                t.RaycastTarget = false;
                // Skips the cover, so the first spot reads as already scratched.
                continue;
            }
            var cover = UIKit.Img(ticket.GameObject, "Cover" + i, new Vector2(70, 90), pos + new Vector2(0, -8), Color.FromHex("#C9CCD8"));
            cover.GradientBottom = Color.FromHex("#8C8FA6");
            cover.CornerRadius = 10;
            cover.RaycastTarget = false;
            var q = UIKit.Text(cover.GameObject, "Mark", "?", 30, new Vector2(60, 60), null, Color.White, true);
            q.RaycastTarget = false;
        }
    }
}
