/*
 * Shows the Bingo 90 rooms as a horizontal row of cards and sends the player into the one tapped.
 * BuildTree makes one hidden-later template card plus the scroll view, and Start copies that
 * template for each config row, with FillItem tagging every copy with its room level. FindItem
 * reads that tag back, which is how scrolling, unlocking and shaking reach a card. Start also sets
 * the timed work going: the repeating jackpot growth, a single check for newly opened rooms after
 * one second, and the first scroll on the next frame. Player progress and jackpot pots live in the
 * saved player data, while the chosen room travels to the bet screen through static values.
 */
using System.Globalization;
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Foundation;
using BingoHall.Game.Data;
using BingoHall.Game.Shell;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>Binding of the room list inside the home screen (paths under the list's own object).</summary>
public class Bingo90GameLevelSelectCtrl_Base : UIBindingBase
{
    protected RectTransform? levelItem;
    protected ScrollRect? levelScrollRect;
    protected RectTransform? levelItemContaner;

    /// <summary>
    /// The paths must match the node names given in BuildTree and BuildItem. The template sits
    /// beside the scroll view, not in its content, so its path is a bare name.
    /// </summary>
    public override void FindObjs()
    {
        levelItem = FindTransform("LevelItem");
        levelScrollRect = FindComponent<ScrollRect>("LevelScrollRect");
        levelItemContaner = FindTransform("LevelScrollRect/Viewport/LevelItemContaner");
    }

    public virtual void OnLevelScrollRectValueChanged(Vector2 value) { }

    /// <summary>Binding of one room item.</summary>
    [ItemTemplate("LevelItem")]
    public class LevelItem_IC : UIItemBindingBase
    {
        public Image? background;
        public RectTransform? jackPotBackground;
        public RectTransform? normalBackground;
        /// <summary>
        /// Hangs under Background and not under Jackpot, so hiding the jackpot node does not hide
        /// it and FillItem has to switch it separately.
        /// </summary>
        public RectTransform? jackPotBox;
        public RectTransform? jackpot;
        public Image? jackpotIcon;
        public Label? jackpotText;
        public RectTransform? normal;
        /// <summary>
        /// Holds the ticket maximum of a plain room, despite its name; the room's level is not
        /// written here.
        /// </summary>
        public Label? levelText;
        public Label? potCount;
        public Label? cardCount;
        public Label? priceCount;
        public Image? title;
        public RectTransform? lockObj;
        /// <summary>
        /// Only the lock picture inside lockObj. It carries the Animation and the CanvasGroup, so
        /// clips and fades move the picture and leave the covering panel alone.
        /// </summary>
        public RectTransform? lockAniObj;
        public Label? unlockLevel;

        public LevelItem_IC(RectTransform self) : base(self)
        {
            background = FindComponent<Image>("Background");
            jackPotBackground = FindTransform("Background/JackPotBackground");
            normalBackground = FindTransform("Background/NormalBackground");
            jackPotBox = FindTransform("Background/JackPotBox");
            jackpot = FindTransform("Jackpot");
            jackpotIcon = FindComponent<Image>("Jackpot/JackpotIcon");
            jackpotText = FindComponent<Label>("Jackpot/JackpotText");
            normal = FindTransform("Normal");
            levelText = FindComponent<Label>("Normal/LevelText");
            potCount = FindComponent<Label>("Normal/PotCount");
            cardCount = FindComponent<Label>("PayOuts/CardCount");
            priceCount = FindComponent<Label>("PayOuts/PriceCount");
            title = FindComponent<Image>("Title");
            lockObj = FindTransform("LockObj");
            lockAniObj = FindTransform("LockObj/LockAniObj");
            unlockLevel = FindComponent<Label>("LockObj/UnlockLevel");
        }
    }
}

/// <summary>
/// The room list: one item per Bingo 90 room with its price, ticket maximum and pot or growing jackpot, locks over rooms
/// not open yet, the raise of the highest open room, the jackpot tick every second and the hand-over to the bet screen.
/// </summary>
public class Bingo90GameLevelSelectUICtrl : Bingo90GameLevelSelectCtrl_Base
{
    /// <summary>
    /// Distance between the centres of neighbouring cards; with cards 260 wide it leaves a gap of
    /// 30.
    /// </summary>
    public const float ItemSpacing = 290f;
    /// <summary>
    /// BuildItem names the clip with this constant and PlayUnlock plays it by the same constant, so
    /// the two cannot drift apart.
    /// </summary>
    public const string LockClip = "Unlock";

    /// <summary>The lock's shake when a locked room is tapped.</summary>
    public const string ShakeClip = "Shake";

    /// <summary>
    /// List order matters: it sets each card's place from left to right, and CheckHaveNewLevelOpen
    /// takes the last row that qualifies.
    /// </summary>
    public List<Bingo90GameLevelConfig> configs = new();
    /// <summary>
    /// Labels of jackpot rooms only, filled by FillItem. Each label's transform carries its room
    /// level under "lv", which the tick uses to find the row and the pot.
    /// </summary>
    public readonly List<Label> jackpotTexts = new();

    /// <summary>
    /// Being static, the value outlives the list, so reopening the list scrolls back to the room
    /// last entered. The -1 tells Start to use the highest open room instead.
    /// </summary>
    private static readonly HostLocal<int> s_lastIntoLevel = new(() => -1);
    /// <summary>The level of the last room chosen in this run; -1 before.</summary>
    public static int lastIntoLevel { get => s_lastIntoLevel.Value; set => s_lastIntoLevel.Value = value; }

    private SchudleManger.LoopCondition? _tick;

    private static readonly HostLocal<Bingo90GameLevelSelectUICtrl?> s_i = new();
    /// <summary>The open room list, if any.</summary>
    public static Bingo90GameLevelSelectUICtrl? I { get => s_i.Value; private set => s_i.Value = value; }

    protected override void Awake()
    {
        base.Awake();
        I = this;
    }

    protected override void Start()
    {
        PJSwapValue.Bingo90IsInGame = false;
        // A missing table becomes an empty list, so no cards are made and CheckHaveNewLevelOpen
        // returns at once.
        configs = TableDataMannager.Instance.GetTableRowDatas<Bingo90GameLevelConfig>() ?? new();
        if (levelItem is not null && levelItemContaner is not null)
        {
            for (int i = 0; i < configs.Count; i++)
            {
                var item = PCF.CreateObj(levelItem.GameObject, levelItemContaner, true);
                // Centres fall in the middle of 290-wide slots: 145, 435, 725 and so on. A
                // 260-wide card therefore keeps 15 free on each side of its slot.
                item.Transform.AnchoredPosition = new Vector2(ItemSpacing * (i + 0.5f), 0);
                FillItem(item.Transform, configs[i]);
            }
            var size = levelItemContaner.SizeDelta;
            // The width must cover every slot or the last rooms could not be scrolled to; 12 rooms
            // need 3480. The height is kept because the vertical anchors already stretch the
            // content.
            levelItemContaner.SizeDelta = new Vector2(ItemSpacing * configs.Count, size.Y);
            // The template is no room, so it is hidden once the copies have been taken from it.
            levelItem.GameObject.SetActive(false);
        }
        _tick = DoUpdateJackpot;
        SchudleManger.Instance.LoopSchudle(_tick, 1f);
        SchudleManger.Instance.Schudle(CheckHaveNewLevelOpen, 1f, this);
        // The callback can run after the list has closed, hence the check before it touches any
        // card.
        SchudleManger.Instance.NextFrame(() =>
        {
            if (IsDestroyed) return;
            JumpToNowLevel(lastIntoLevel == -1 ? PlayerDataBase<PlayerGD>.r.UnlockLevel : lastIntoLevel, false);
        });
    }

    protected override void OnDestroy()
    {
        // Clears the reference only while it still points here, so a newer list that has already
        // registered itself in Awake is not wiped out by the old one closing.
        if (ReferenceEquals(I, this)) I = null;
    }

    /// <summary>
    /// Gives the typed binding of a card; the factory lets GetItemCtrl build one from the card's
    /// transform.
    /// </summary>
    private LevelItem_IC Ic(RectTransform item) => item.GetItemCtrl<LevelItem_IC>(this, t => new LevelItem_IC(t))!;

    private static string Money(long v) => v.ToMoneyStr();

    /// <summary>
    /// Expects a fresh copy of the template: it adds a click listener and a jackpot label on each
    /// call, so filling the same card twice would run a tap twice and grow its pot twice per tick.
    /// </summary>
    private void FillItem(RectTransform item, Bingo90GameLevelConfig row)
    {
        var ic = Ic(item);
        // FindItem depends on this tag, and a card without it could not be scrolled to, unlocked
        // or shaken.
        item.AddData(this, "level", row.Level);
        ic.normalBackground?.GameObject.SetActive(!row.HasJackpot);
        ic.normal?.GameObject.SetActive(!row.HasJackpot);
        ic.jackPotBackground?.GameObject.SetActive(row.HasJackpot);
        ic.jackpot?.GameObject.SetActive(row.HasJackpot);
        ic.jackPotBox?.GameObject.SetActive(row.HasJackpot);
        item.GameObject.GetComponent<Button>()?.OnClick.AddListener(() => OnClickLevelItem(row));
        if (ic.title is not null)
        {
            ic.title.Sprite = BCF.LoadBingo90Title(row.Level);
            // The title takes the size of its picture, so the picture is not stretched when its
            // measures differ from the template's 240 by 60.
            if (ic.title.Sprite is { } ts) ic.title.Transform.SetSize(new Vector2(ts.Width, ts.Height));
            if (ic.title.GameObject.Find("Name")?.GetComponent<Label>() is { } name) name.Text = row.LevelName;
        }
        if (ic.background is not null) ic.background.Sprite = BCF.LoadBingo90LevelSprite(row.Level);
        if (ic.priceCount is not null) ic.priceCount.Text = Money(row.CardPrice);
        if (ic.cardCount is not null) ic.cardCount.Text = row.MaxCardCount.ToString(CultureInfo.InvariantCulture);
        if (row.HasJackpot)
        {
            // JackpotStart is handed in as the opening amount for the room. The key and level are
            // the same pair that DoUpdateJackpot reads and writes.
            long pot = PDM.TryGetLevelDataIfNoSet(SampleDataKey.jackpotRewards, row.JackpotStart, row.Level);
            if (ic.jackpotText is not null)
            {
                ic.jackpotText.Text = Money(pot);
                jackpotTexts.Add(ic.jackpotText);
                ic.jackpotText.Transform.AddData(this, "lv", row.Level);
            }
        }
        else
        {
            // The pot of a plain room is a full set of tickets at the room's price. Casting first
            // makes the product a long: 6 tickets at 500,000,000 give 3,000,000,000, which int
            // cannot hold.
            if (ic.potCount is not null) ic.potCount.Text = Money((long)row.MaxCardCount * row.CardPrice);
            if (ic.levelText is not null) ic.levelText.Text = row.MaxCardCount.ToString(CultureInfo.InvariantCulture);
        }
        // Two different scales share one name. The player's UnlockLevel is the level of the
        // highest open room and is compared with row.Level, whereas row.UnlockLevel is the player
        // level that opens the room and is what the lock's label shows.
        ic.lockObj?.GameObject.SetActive(PlayerDataBase<PlayerGD>.r.UnlockLevel < row.Level);
        if (ic.unlockLevel is not null) ic.unlockLevel.Text = "Level " + row.UnlockLevel.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Grows every shown jackpot by 1 to JackpotUpdate - 1; ends with the room list.</summary>
    public bool DoUpdateJackpot(float passTime, int callTimes)
    {
        // Returning false ends the repeating schedule, and the true at the end asks for the next
        // tick.
        if (IsDestroyed) return false;
        // One stack buffer serves the labels in turn, so formatting a pot each second needs no
        // string of its own.
        Span<char> buffer = stackalloc char[NumberExtention.MoneyChars];
        foreach (var text in jackpotTexts)
        {
            // Dead labels are passed over and stay in the list, since removing one inside this
            // foreach would make the enumeration throw.
            if (text.IsDestroyed) continue;
            int lv = text.Transform.GetData<int>(this, "lv");
            Bingo90GameLevelConfig? row = null;
            foreach (var c in configs) if (c.Level == lv) { row = c; break; }
            if (row is null) continue;
            // The saved amount is the source, not the label's text. It is read, raised and written
            // back in one pass, so the saved pot and the shown pot stay equal.
            long pot = PDM.GetLevelData<long>(SampleDataKey.jackpotRewards, lv, 0);
            // A growth bound of 1 or less would leave an empty range: such a room grows by 1.
            long g = row.JackpotUpdate > 2 ? EngineRandom.Range(1, row.JackpotUpdate) : 1;
            pot += g;
            PDM.SetLevelData(SampleDataKey.jackpotRewards, lv, pot);
            text.SetText(buffer[..NumberExtention.FormatMoney(pot, buffer)]);
        }
        return true;
    }

    /// <summary>Raises the highest open room to the last room the player's level opens, scrolls to it and plays the
    /// unlock of every room the raise opens, so none of them stays drawn locked.</summary>
    public void CheckHaveNewLevelOpen()
    {
        // The empty check protects configs[0] below. The destroyed check is needed because this
        // runs a second after Start.
        if (IsDestroyed || configs.Count == 0) return;
        var gd = PlayerDataBase<PlayerGD>.r;
        // Starting from the first row means there is a target even when the player's level meets
        // no row's demand.
        var target = configs[0];
        // The last match in list order wins, so rows are expected in rising UnlockLevel. With
        // demands of 1, 5, 10 and 20, a player at level 12 gets the third room.
        foreach (var row in configs)
            if (row.UnlockLevel <= gd.PlayerLevel) target = row;
        // Progress only goes up: a saved value equal to or above the target is left alone, and no
        // unlock is played.
        if (gd.UnlockLevel >= target.Level) return;
        // Saved before any card is looked up, so the room opens even if its card is missing and
        // the method stops at the next line.
        PlayerDataBase<PlayerGD>.w.UnlockLevel = target.Level;
        if (FindItem(target.Level) is null) return;
        JumpToNowLevel(target.Level, true);
        // A raise can span several rooms, for example from 2 to 5. Rooms that were already open
        // are in this range too, and PlayUnlock drops them because their lock is hidden.
        foreach (var row in configs)
            if (row.Level <= target.Level && FindItem(row.Level) is { } item) PlayUnlock(Ic(item));
    }

    private static void PlayUnlock(LevelItem_IC ic)
    {
        var ani = ic.lockAniObj;
        // An inactive lock means the room is already shown as open, so there is nothing to play.
        if (ani is null || ic.lockObj is not { } lockObj || !lockObj.GameObject.ActiveSelf) return;
        // The steps add up to 2.5 seconds: the clip starts at 0.5, the picture fades from 2.0 to
        // 2.5, and then the whole lock panel is switched off at once, since the fade reaches only
        // the lock picture.
        Tweens.Sequence().SetTarget(ani)
            .AppendInterval(0.5f)
            .AppendCallback(() => AnimationExtent.OrderPlay(ani.GameObject.GetComponent<Animation>(), LockClip))
            .AppendInterval(1.5f)
            .AppendCallback(() =>
            {
                if (ani.GameObject.GetComponent<CanvasGroup>() is { } group) group.TweenFade(0f, 0.5f);
            })
            .AppendInterval(0.5f)
            .AppendCallback(() => lockObj.GameObject.SetActive(false));
    }

    /// <summary>A room is open with the open-all switch on or when the highest open room reaches it.</summary>
    public static bool CheckLevelIsOpen(Bingo90GameLevelConfig row) =>
        AppConfigs.IsOpenLevel || PlayerDataBase<PlayerGD>.r.UnlockLevel >= row.Level;

    /// <summary>An open room goes to the bet screen; a locked one ignores the tap.</summary>
    public void OnClickLevelItem(Bingo90GameLevelConfig row)
    {
        if (!CheckLevelIsOpen(row))
        {
            ShakeLock(row.Level);
            return;
        }
        // These values are set before OpenUI so that they are in place by the time the bet screen
        // is opened.
        lastIntoLevel = row.Level;
        PJSwapValue.Bingo90PlayLevelConfig = row;
        PJSwapValue.Bingo90PlayLevel = row.Level;
        Bingo90BetSelectUICtrl.SetBackBtnShowAdsTag = 0;
        UIManager.Instance.OpenUI(UITypeDefine.Bingo90BetSelectUI, null, obj => BCF.OpenUIAni(obj.Transform, 0.5f));
        // The delay equals the 0.5 second opening animation, so the old screen stays up until the
        // new one has finished coming in.
        UIManager.Instance.DelayColse(UITypeDefine.Bingo90LevelMapUICtrl, 0.5f);
    }

    /// <summary>The answer to a tap on a locked room: its lock shakes and its "Level N" pulses; nothing else changes.</summary>
    public void ShakeLock(int level)
    {
        if (FindItem(level) is not { } item) return;
        var ic = Ic(item);
        // A hidden lock is left alone, so a card that already looks open neither shakes nor
        // pulses.
        if (ic.lockObj is null || !ic.lockObj.GameObject.ActiveSelf) return;
        AnimationExtent.OrderPlay(ic.lockAniObj?.GameObject.GetComponent<Animation>(), ShakeClip);
        if (ic.unlockLevel is { } text)
        {
            var rt = text.Transform;
            // Quick taps can land while the last pulse is still running. Both targets are stopped,
            // the transform for the scale and the label for the colour, or old and new tweens
            // would pull at the same values.
            Tweens.Kill(rt);
            Tweens.Kill(text);
            // A pulse stopped halfway leaves the scale between 1 and 1.2, so it is put back before
            // the new one starts.
            rt.LocalScale = Vector2.One;
            Tweens.Sequence().SetTarget(rt)
                .Append(rt.TweenScale(1.2f, 0.12f).SetEase(Ease.OutQuad))
                .Append(rt.TweenScale(1f, 0.25f).SetEase(Ease.OutBack));
            // The colour jumps to gold and fades to white, the colour BuildItem gave the label, so
            // it ends as it began.
            text.Color = Palette.Gold;
            text.TweenColor(Color.White, 0.6f).SetEase(Ease.Linear);
        }
    }

    /// <summary>
    /// Searches by the level tag, not by child index, so it does not depend on levels running 1, 2,
    /// 3 without gaps. HasData comes first because GetData is meant only for children that carry
    /// the tag. The result is null when the container or the room is missing.
    /// </summary>
    private RectTransform? FindItem(int level)
    {
        if (levelItemContaner is null) return null;
        for (int i = 0; i < levelItemContaner.ChildCount; i++)
        {
            var c = levelItemContaner.GetChild(i);
            if (!ReferenceEquals(c, levelItem) && c.HasData(this, "level") && c.GetData<int>(this, "level") == level) return c;
        }
        return null;
    }

    /// <summary>Scrolls so that the room sits where the third room sits at rest; the first three rooms never scroll.</summary>
    public void JumpToNowLevel(int level, bool isAnimation)
    {
        var item = FindItem(level);
        // This means the room whose level is 3, not the third child; a table without such a room
        // never scrolls.
        var third = FindItem(3);
        if (item is null || third is null || levelItemContaner is null) return;
        // Cards share the same anchors, so their positions can be subtracted directly. With rooms
        // listed from level 1, room 7 stands at 1885 and room 3 at 725, so the content moves left
        // by 1160.
        float x = item.AnchoredPosition.X - third.AnchoredPosition.X;
        // Rooms to the left of room 3 return here, which leaves the content where it is instead of
        // moving it back to the start. Room 3 itself gives 0 and does reset it.
        if (x < 0) return;
        var to = new Vector2(-x, 0);
        if (isAnimation) levelItemContaner.TweenAnchorPos(to, 0.5f);
        else levelItemContaner.AnchoredPosition = to;
    }

    // ---- template ----

    /// <summary>The list's tree: the item template and the horizontal scroll view.</summary>
    internal static GameObject BuildTree(GameObject parent)
    {
        var list = UIKit.Node(parent, "Bingo90GameLevelSelect");
        list.Transform.Stretch();
        var scroll = UIKit.Node(list, "LevelScrollRect");
        scroll.Transform.Stretch();
        // Drawn fully clear, this image is there to give the scroll area a graphic for pointer
        // input, including in the gaps between cards.
        var hit = scroll.AddComponent<Image>();
        hit.Color = Color.Clear;
        var vp = UIKit.Node(scroll, "Viewport");
        vp.Transform.Stretch();
        vp.AddComponent<RectMask>();
        var ct = UIKit.Node(vp, "LevelItemContaner");
        // Fixed to the viewport's left edge with the pivot on that edge, so position 0 shows the
        // first room and a negative x scrolls right. The three-slot width lasts until Start sets
        // the real one.
        ct.Transform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(ItemSpacing * 3, 0));
        var sr = scroll.AddComponent<ScrollRect>();
        sr.Viewport = vp.Transform;
        sr.Content = ct.Transform;
        sr.Horizontal = true;
        sr.Vertical = false;
        sr.MovementType = ScrollMovement.Clamped;

        var item = BuildItem(list);
        // Anchored at the left middle with a centred pivot, so the x that Start assigns to a copy
        // is the centre of the card measured from the content's left edge.
        item.Transform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, item.Transform.SizeDelta);
        // Added last, when every node that FindObjs looks up is already in the tree.
        list.AddComponent<Bingo90GameLevelSelectUICtrl>();
        return list;
    }

    private static GameObject BuildItem(GameObject parent)
    {
        // Taken from the art class so the card node and the drawn card picture keep the same
        // proportions.
        const float w = Bingo90HomeArt.CardWidth, h = Bingo90HomeArt.CardHeight;
        var item = UIKit.Node(parent, "LevelItem", new Vector2(w, h));
        var bg = UIKit.Img(item, "Background", new Vector2(w, h));
        bg.CornerRadius = 22; // the card picture's corners, which the shadow follows
        bg.Shadow = true;
        var button = item.AddComponent<Button>();
        button.TargetGraphic = bg;

        // This overlay and NormalBackground both cover the full card; FillItem shows one of the
        // two, depending on HasJackpot.
        var jpBg = UIKit.Img(bg.GameObject, "JackPotBackground", new Vector2(w, h), color: Palette.Gold.WithAlpha(0.18f));
        jpBg.CornerRadius = 22;
        jpBg.RimColor = Palette.Gold;
        jpBg.RimWidth = 3;
        // Decorations do not take pointer input, so a tap on them still lands on the background,
        // the button's own graphic.
        jpBg.RaycastTarget = false;
        var nBg = UIKit.Img(bg.GameObject, "NormalBackground", new Vector2(w, h), color: Color.Clear);
        nBg.CornerRadius = 22;
        nBg.RimColor = Palette.PanelRim;
        nBg.RimWidth = 2;
        nBg.RaycastTarget = false;
        UIKit.Img(bg.GameObject, "JackPotBox", new Vector2(80, 80), new Vector2(0, 90), sprite: Bingo90HomeArt.Icon("Chest")).RaycastTarget = false;

        var title = UIKit.Img(item, "Title", new Vector2(240, 60), new Vector2(0, h / 2 - 40));
        title.RaycastTarget = false;
        // FillItem finds this label by the name "Name" under the title, as the item binding has no
        // field for it.
        var name = UIKit.Text(title.GameObject, "Name", "Room", 20, new Vector2(190, 40), new Vector2(0, 4), Color.White, true);
        name.BestFit = true;
        name.MinFontSize = 14;
        name.ShadowColor = new Color(0, 0, 0, 0.5f);

        // Jackpot room: "JACKPOT" and the growing pot.
        var jp = UIKit.Node(item, "Jackpot", new Vector2(w - 24, 120), new Vector2(0, -10));
        UIKit.Img(jp, "JackpotIcon", new Vector2(40, 40), new Vector2(-80, 30), sprite: ShellSprites.Icon("Coin")).RaycastTarget = false;
        UIKit.Text(jp, "JackpotLabel", "JACKPOT", 24, new Vector2(160, 32), new Vector2(20, 30), Palette.Gold, true);
        var jpText = UIKit.Text(jp, "JackpotText", "0", 30, new Vector2(w - 32, 40), new Vector2(0, -14), Color.White, true);
        jpText.BestFit = true;
        jpText.MinFontSize = 18;
        jpText.OutlineColor = Palette.GoldEdge;
        jpText.OutlineWidth = 1.5f;

        // Plain room: the fixed pot.
        var normal = UIKit.Node(item, "Normal", new Vector2(w - 24, 170), new Vector2(0, 40));
        UIKit.Text(normal, "PotLabel", "POT", 20, new Vector2(160, 28), new Vector2(0, 26), Color.White.WithAlpha(0.8f), true);
        var pot = UIKit.Text(normal, "PotCount", "0", 30, new Vector2(w - 32, 40), new Vector2(0, -8), Palette.Gold, true);
        pot.BestFit = true;
        pot.MinFontSize = 18;
        // Right-aligned and ending at x -30, while the unit label starts left-aligned at -22, so
        // number and words read as one phrase whatever the number's width.
        var lvl = UIKit.Text(normal, "LevelText", "0", 16, new Vector2(40, 22), new Vector2(-50, -44), Color.White.WithAlpha(0.7f), true);
        lvl.Alignment = TextAnchor.MiddleRight;
        var unit = UIKit.Text(normal, "LevelTextUnit", "tickets max", 16, new Vector2(110, 22), new Vector2(33, -44), Color.White.WithAlpha(0.7f));
        unit.Alignment = TextAnchor.MiddleLeft;

        // Ticket price and most tickets.
        var pay = UIKit.Node(item, "PayOuts", new Vector2(w - 24, 90), new Vector2(0, -h / 2 + 70));
        var payBg = pay.AddComponent<Image>();
        payBg.Color = new Color(0, 0, 0, 0.3f);
        payBg.CornerRadius = 12;
        payBg.RaycastTarget = false;
        UIKit.Text(pay, "PriceLabel", "Ticket", 16, new Vector2(110, 22), new Vector2(-56, 20), Color.White.WithAlpha(0.75f));
        UIKit.Img(pay, "PriceIcon", new Vector2(26, 26), new Vector2(-100, -12), sprite: ShellSprites.Icon("Coin")).RaycastTarget = false;
        var price = UIKit.Text(pay, "PriceCount", "0", 24, new Vector2(90, 32), new Vector2(-44, -12), Palette.Gold, true);
        price.BestFit = true;
        price.MinFontSize = 14;
        UIKit.Text(pay, "CardLabel", "Max tickets", 16, new Vector2(110, 22), new Vector2(56, 20), Color.White.WithAlpha(0.75f));
        UIKit.Text(pay, "CardCount", "0", 24, new Vector2(90, 32), new Vector2(56, -12), Color.White, true);

        // Lock over a room not open yet: an opaque panel hides the room's figures; the room's name stays above it.
        var lockObj = UIKit.Img(item, "LockObj", new Vector2(w, h), color: Color.FromHex("#2B2257"));
        lockObj.GradientBottom = Color.FromHex("#171233");
        lockObj.CornerRadius = 22;
        lockObj.RimColor = Palette.PanelRim.WithAlpha(0.7f);
        lockObj.RimWidth = 2;
        // Taps must pass through the lock to the card's button, because that is how a locked room
        // gets to ShakeLock.
        lockObj.RaycastTarget = false;
        var lockAni = UIKit.Img(lockObj.GameObject, "LockAniObj", new Vector2(96, 96), new Vector2(0, 20), sprite: Bingo90HomeArt.Icon("Lock"));
        lockAni.RaycastTarget = false;
        // PlayUnlock fades this group and skips the fade if it is absent.
        lockAni.GameObject.AddComponent<CanvasGroup>();
        var anim = lockAni.GameObject.AddComponent<Animation>();
        // The clip lasts 1 second and fits inside the 1.5 seconds PlayUnlock waits before fading.
        // Both axes share the same points, so the lock swells without distortion, and it ends at
        // scale 1.
        anim.AddClip(new AnimationClip(LockClip)
            .Add(ClipProperty.ScaleX, FloatCurve.Polyline((0f, 1f), (0.25f, 1.25f), (0.5f, 0.9f), (0.75f, 1.1f), (1f, 1f)))
            .Add(ClipProperty.ScaleY, FloatCurve.Polyline((0f, 1f), (0.25f, 1.25f), (0.5f, 0.9f), (0.75f, 1.1f), (1f, 1f))));
        // Each swing is smaller than the last and the curve closes at 0, so the lock comes to rest
        // upright after 0.45 seconds.
        anim.AddClip(new AnimationClip(ShakeClip)
            .Add(ClipProperty.Rotation, FloatCurve.Polyline((0f, 0f), (0.06f, 14f), (0.14f, -12f), (0.22f, 9f), (0.3f, -6f), (0.38f, 3f), (0.45f, 0f))));
        // A child of the panel, not of the lock picture, so the shake does not turn it and
        // ShakeLock can pulse it separately.
        UIKit.Text(lockObj.GameObject, "UnlockLevel", "Level 1", 24, new Vector2(w - 24, 32), new Vector2(0, -50), Color.White, true);
        // Later siblings draw on top, and the lock panel was created after the title, so without
        // this move it would cover the room's name.
        title.GameObject.SetAsLastSibling();
        return item;
    }
}
