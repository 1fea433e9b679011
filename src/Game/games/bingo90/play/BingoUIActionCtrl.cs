using BingoHall.Engine.Platform;
using System.Numerics;
using BingoHall.Game.Data;
using BingoHall.Game.Shell;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Game.Games.Common;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>
/// Cell helpers of a Bingo 90 ticket: drawing a cell, the feedback of right and wrong marks with their sounds and
/// per-cell rewards (experience text, item icon flight, box coins), and the flying copy of a ticket.
/// </summary>
public static class BingoUIActionCtrl
{
    private static readonly HostLocal<string> s_textHexColor = new(() => "#331E12FF");
    public static string textHexColor { get => s_textHexColor.Value; set => s_textHexColor.Value = value; }
    private static readonly HostLocal<ItemType[]> s_specilAniTypes = new(() => new ItemType[] { ItemType.BounsPool });
    public static ItemType[] specilAniTypes { get => s_specilAniTypes.Value; set => s_specilAniTypes.Value = value; }
    private static readonly HostLocal<ItemType[]> s_haveEffectTypes = new(() => Array.Empty<ItemType>());
    public static ItemType[] haveEffectTypes { get => s_haveEffectTypes.Value; set => s_haveEffectTypes.Value = value; }

    private static readonly HostLocal<int> s_allBoxRewardCount = new();
    /// <summary>Box coins waiting for the box notice (credited already, when the box was drawn).</summary>
    public static int allBoxRewardCount { get => s_allBoxRewardCount.Value; set => s_allBoxRewardCount.Value = value; }

    public const int BoxNoticeKey = 598;

    /// <summary>Number colours of a cell: dark on cream, white on the daub.</summary>
    public static readonly Color NumberColor = Palette.TextDark;
    public static readonly Color MarkedNumberColor = Color.White;
    public static readonly Color BoxOutline = Color.FromHex("#FFB300");
    public static readonly Color WrongFlash = Palette.Negative;

    // ---- drawing ---------------------------------------------------------------------------

    public static void InitNode(BingoGridNode? view)
    {
        if (view?.nodeObj == null) return;
        foreach (var child in view.nodeObj.Children) child.SetActive(false);
        view.numberText?.GameObject.SetActive(true);
        view.background?.GameObject.SetActive(true);
    }

    public static void ShowNodeData(BingoNode data, BingoGridNode view)
    {
        if (view.nodeObj == null) return;
        if (data.SpecilType == 1)
        {
            foreach (var child in view.nodeObj.Children) child.SetActive(false);
        }
        else
        {
            bool marked = data.SelectState == NodeSelectState.SelectedRight;
            if (view.numberText != null)
            {
                view.numberText.GameObject.SetActive(true);
                view.numberText.Text = NumberText(data.Number);
                view.numberText.Bold = marked;
                view.numberText.Color = marked ? MarkedNumberColor : NumberColor;
            }
            if (view.selected != null)
            {
                view.selected.GameObject.SetActive(marked);
                if (marked) view.selected.Transform.LocalScale = Vector2.One;
            }
            view.background?.GameObject.SetActive(!marked);
            ShowNodeItemType(data, view);
        }
        view.noNumber?.GameObject.SetActive(data.SpecilType == 1);
    }

    static readonly string[] s_numbers = Enumerable.Range(0, 91).Select(i => i.ToString()).ToArray();

    public static string NumberText(int n) => n >= 0 && n < s_numbers.Length ? s_numbers[n] : n.ToString();

    public static void ShowNodeItemType(BingoNode data, BingoGridNode view)
    {
        var holder = view.typeIcon;
        if (holder == null) return;
        bool show = data.ItemType != ItemType.None && data.SelectState != NodeSelectState.SelectedRight;
        holder.SetActive(show);
        SetOutline(view.numberText, show && data.ItemType == ItemType.Box);
        if (!show) return;
        string kind = data.ItemType.ToString();
        foreach (var child in holder.Children)
        {
            bool mine = child.Name == kind;
            child.SetActive(mine);
            if (!mine) continue;
            if (child.GetComponent<Image>() is { } img)
            {
                img.Color = ProjectDefine.ToolsOnGirdColor;
                if (BCF.LoadSpriteByType(data.ItemType) is { } sprite)
                {
                    img.Sprite = sprite;
                    child.Transform.SizeDelta = new Vector2(sprite.Region.Width, sprite.Region.Height);
                }
            }
        }
    }

    static void SetOutline(Label? text, bool on)
    {
        if (text == null) return;
        text.OutlineColor = on ? BoxOutline : Color.Clear;
        text.OutlineWidth = on ? 2 : 0;
    }

    // ---- right marks ------------------------------------------------------------------------

    /// <summary>Books a right mark into the round record: one experience step and the cell's item.</summary>
    public static void DoNodeSelectReward(BingoNode? node) => Bingo90Round.BookRightMark(node);

    /// <summary>Plays a right mark's feedback; the parameters' finish runs 0.5 s later with a cell view, else on the next frame.</summary>
    public static Sequence DoNodeSelectRight(NodeSelectParm parm)
    {
        var seq = Tweens.Sequence();
        if (parm.GridNode is BingoGridNode view)
        {
            seq.AppendCallback(() => ShowSelectAction(view, true));
            seq.AppendInterval(0.5f);
        }
        if (parm.ShowBingoEffect)
            seq.AppendCallback(() => Bingo90ToolsUICtrl.I?.ShowBingoTip(parm.Panel.GetAllBingoCount()));
        seq.Append(ShowNodeSelectAnimation(parm));
        seq.AppendCallback(() => parm.OnFinish?.Invoke(parm));
        return seq;
    }

    public static void ShowSelectAction(BingoGridNode? view, bool animation)
    {
        if (view == null || !view.IsAlive) return;
        if (view.selected != null) view.selected.GameObject.SetActive(true);
        if (view.numberText != null)
        {
            view.numberText.GameObject.SetActive(true);
            view.numberText.Bold = true;
            view.numberText.Color = MarkedNumberColor;
        }
        view.background?.GameObject.SetActive(false);
        if (view.typeIcon != null)
        {
            view.typeIcon.SetActive(false);
            SetOutline(view.numberText, false);
        }
        if (animation && view.selected != null)
        {
            var rt = view.selected.Transform;
            Tweens.Kill(rt);
            rt.LocalScale = Vector2.Zero;
            rt.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>The reward steps of a right mark, decided now: experience text and icon flight on screen, the box coins always.</summary>
    public static Sequence ShowNodeSelectAnimation(NodeSelectParm parm)
    {
        var node = parm.Node;
        var view = parm.GridNode as BingoGridNode;
        bool xpText = view != null;
        bool iconFlight = view != null && node.ItemType != ItemType.None;
        bool box = false;
        if (node.ItemType == ItemType.Box)
        {
            int coins = DrawBoxCoins(PJSwapValue.Bingo90PlayLevelConfig?.CardPrice ?? 0);
            // Credited at once, so a quit at any frame keeps them; the box notice counts them up on the top bar later.
            PDM.CreditShownLater(coins);
            allBoxRewardCount += coins;
            PJSwapValue.UpdateNRR(ItemType.CoinTool, v => v + coins);
            box = true;
        }
        var seq = Tweens.Sequence();
        seq.AppendCallback(() => PlayNodeSelectSound(node));
        if (xpText) seq.AppendCallback(() => ShowXpText(view!));
        if (iconFlight) seq.AppendCallback(() => FlyItemIcon(view!, node.ItemType));
        if (box) seq.AppendCallback(RequestBoxNotice);
        return seq;
    }

    /// <summary>A box's coins: a whole number from ceil(p x 0.1) to ceil(p x 0.3), p the room's ticket price, in single precision.</summary>
    public static int DrawBoxCoins(int cardPrice)
    {
        int a = (int)MathF.Ceiling(cardPrice * 0.1f);
        int b = (int)MathF.Ceiling(cardPrice * 0.3f);
        return RandomHelper.Random(a, b + 1);
    }

    /// <summary>Half the width kept free for a ticket's centred title.</summary>
    public const float TitleHalfWidth = 120f;

    /// <summary>Rise of the "+1xp" text inside the title strip.</summary>
    public const float XpTextRise = 12f;

    static void ShowXpText(BingoGridNode view)
    {
        if (!view.IsAlive) return;
        var tip = TipUIManagerCtrl.Instance;
        if (tip == null) return;
        var cell = view.nodeObj!.Transform.Position;
        var template = Bingo90ToolsUICtrl.I is { IsDestroyed: false } tools ? tools.prefabs?.Find("XpText") : null;
        if (XpTextStart(view, cell) is not { } start || template?.GameObject.GetComponent<IconValueCtrl>() is not { } small)
        {
            tip.ShowFlyText(cell, "+1xp", 50f);
            return;
        }
        // A ticket under the line or box notice keeps its title quiet: the notice is the one thing to read.
        if (Bingo90ToolsUICtrl.I is { IsDestroyed: false } t && t.NoticeCovers(start)) return;
        // Nor does one scrolled out of the list's view: its text would float over whatever lies beyond, the top bar.
        if (Bingo90GameContentUICtrl.I is { IsDestroyed: false } play && !play.TicketAreaShows(start)) return;
        tip.ShowFlyIconText(new Vector3(start, 0), null, "+1xp", XpTextRise, small);
    }

    /// <summary>Where a mark's "+1xp" starts: in its ticket's title strip above the cell, beside the title's text, so
    /// it never covers a number; none when the cell is not on a ticket view.</summary>
    public static Vector2? XpTextStart(BingoGridNode view, Vector2 cell)
    {
        var title = view.plane?.GameObject.Transform.Find("Content/PlaneTitle");
        if (title == null || title.IsDestroyed) return null;
        var strip = title.WorldRect;
        float cx = strip.Center.X;
        float x = cell.X;
        if (MathF.Abs(x - cx) < TitleHalfWidth) x = cx + (x < cx ? -TitleHalfWidth : TitleHalfWidth);
        return new Vector2(x, strip.Center.Y - XpTextRise / 2);
    }

    static void FlyItemIcon(BingoGridNode view, ItemType kind)
    {
        var tools = Bingo90ToolsUICtrl.I;
        if (!view.IsAlive || view.typeIcon == null || tools == null || tools.IsDestroyed || tools.TempContaner == null) return;
        var copy = PCF.CreateObj(view.typeIcon, tools.TempContaner, new Vector3(view.nodeObj!.Transform.Position, 0), true);
        view.typeIcon.SetActive(false);
        var icon = copy.Find(kind.ToString());
        var rt = copy.Transform;
        var seq = Tweens.Sequence();
        seq.Append(rt.TweenScale(1.2f, 0.3f));
        if (icon?.GetComponent<Image>() is { } img) seq.Join(img.TweenColor(Color.White, 0.5f));
        seq.AppendInterval(0.3f);
        if (kind == ItemType.XpTool) seq.AppendCallback(() => Bingo90ToolsUICtrl.I?.ShowCollectXp(new Vector3(rt.Position, 0), null));
        if (icon != null) seq.Append(icon.Transform.TweenLocalMoveY(50f, 0.5f));
        seq.AppendCallback(() => GameObject.Destroy(copy));
    }

    static void RequestBoxNotice() => SchudleManger.Instance.NextFrameCallOnce(BoxNoticeKey, 5, () =>
    {
        if (allBoxRewardCount == 0) return;
        int coins = allBoxRewardCount;
        allBoxRewardCount = 0;
        var tools = Bingo90ToolsUICtrl.I;
        if (tools != null && !tools.IsDestroyed) tools.ShowOpenBoxTip(coins);
        else PDM.ShowCoinsCredited(coins); // the screen is gone: nothing flies, the bar counts them now
    });

    /// <summary>The mark sound by the cell's item kind.</summary>
    public static void PlayNodeSelectSound(BingoNode? node)
    {
        string name = node?.ItemType switch
        {
            ItemType.Diamond => "daub_events",
            ItemType.Box => "daub_chest",
            ItemType.CoinTool => "daub_coin",
            ItemType.XpTool => "daub_xp",
            _ => "daub",
        };
        BCF.PlaySound(name);
    }

    // ---- wrong marks -------------------------------------------------------------------------

    public static void DoNodeSelectError(BingoGridNode? view, bool isShowAction, bool isAnimaton)
    {
        if (view == null || !view.IsAlive) return;
        Bingo90Define.PlaySound("tap_wrong");
        var rt = view.nodeObj!.Transform;
        Tweens.Kill(rt);
        rt.LocalScale = Vector2.One;
        Tweens.Sequence()
            .Append(rt.TweenScale(1.1f, 0.1f))
            .Append(rt.TweenScale(0.9f, 0.1f))
            .Append(rt.TweenScale(1f, 0.1f))
            .SetTarget(rt);
        if (view.background is { } bg)
        {
            Tweens.Kill(bg);
            var normal = bg.Color;
            if (bg.GetComponent<CellLook>() is { } look) normal = look.Normal;
            bg.Color = WrongFlash;
            bg.TweenColor(normal, 0.3f).SetEase(Ease.Linear);
        }
    }

    // ---- ticket copies -----------------------------------------------------------------------

    /// <summary>A copy of the ticket view template flying the ticket from start to end in <paramref name="time"/> seconds.</summary>
    public static GameObject? DoMovePanelAni(BingoPanel panel, GameObject? template, Vector3 start, Vector3 end, float time)
    {
        var tools = Bingo90ToolsUICtrl.I;
        if (template == null || tools == null || tools.IsDestroyed || tools.TempContaner == null) return null;
        var copy = PCF.CreateObj(template, tools.TempContaner, true);
        if (copy.GetComponent<BingoPlaneCtrl>() is { } ctrl)
        {
            ctrl.UpdatePanelData(panel, true);
            // Its cells now: the views it stands in for are hidden from this frame on, which may be drawn before the copy's first.
            ctrl.BuildNow();
        }
        var rt = copy.Transform;
        rt.Position = new Vector2(start.X, start.Y);
        rt.TweenMove(new Vector2(end.X, end.Y), time).SetEase(Ease.InOutQuad).OnComplete(() => GameObject.Destroy(copy));
        return copy;
    }

    // ---- dormant helpers ---------------------------------------------------------------------

    public static void DoNodeSelectRight(BingoGridNode? view)
    {
        if (view == null) return;
        view.selected?.GameObject.SetActive(true);
        if (view.numberText != null) view.numberText.Bold = true;
        view.background?.GameObject.SetActive(false);
    }

    /// <summary>Where a new item's picture drops in from, above its cell.</summary>
    public const float ToolDropHeight = 100f;

    /// <summary>A cell's new item: its picture appears 100 above the cell and drops into the icon holder, taking
    /// the on-grid tint; the holder then sits directly above the cell's background.</summary>
    public static void DoStartToolItemCraete(BingoGridNode? view) =>
        DoStartToolItemCraete(view, view?.nodeData is { } data ? BCF.LoadSpriteByType(data.ItemType) : null);

    internal static void DoStartToolItemCraete(BingoGridNode? view, Sprite? sprite)
    {
        if (view == null || !view.IsAlive || view.typeIcon == null || view.typeIcon.IsDestroyed || sprite == null) return;
        if (view.typeIcon.Find("iamge")?.GetComponent<Image>() is not { } img) return;
        img.Sprite = sprite;
        var rt = img.Transform;
        rt.SizeDelta = new Vector2(sprite.Region.Width, sprite.Region.Height);
        img.GameObject.SetActive(true);
        rt.SetLocalPosition(new Vector2(0, ToolDropHeight));
        Tweens.Kill(rt);
        Tweens.Sequence().SetTarget(rt)
            .AppendInterval(0.5f)
            .Append(rt.TweenLocalMove(Vector2.Zero, 0.5f))
            .Join(img.TweenColor(ProjectDefine.ToolsOnGirdColor, 0.5f));
        var cell = view.nodeObj!;
        var holder = view.typeIcon;
        if (!ReferenceEquals(holder.Parent, cell)) holder.SetParent(cell);
        int above = view.background != null && ReferenceEquals(view.background.GameObject.Parent, cell)
            ? view.background.GameObject.SiblingIndex + 1
            : 0;
        if (holder.SiblingIndex < above) above--; // moving it down the list frees its old place first
        holder.SetSiblingIndex(above);
    }

    /// <summary>Plays the won-row effect on the cells of a ticket, once per cell: the daub gives way to the effect.
    /// The play screen has no such effect template, so the cells stay as they are.</summary>
    public static void ShowNodeBingoEffect(BingoPlaneCtrl? plane, List<BingoGridNode>? views) =>
        ShowNodeBingoEffect(plane, views, Bingo90ToolsUICtrl.GetPrefab(Bingo90ToolsUICtrl.PrefabTypes.NodeBingoEffect));

    internal static void ShowNodeBingoEffect(BingoPlaneCtrl? plane, List<BingoGridNode>? views, GameObject? template)
    {
        if (views == null || views.Count == 0 || template == null || template.IsDestroyed) return;
        foreach (var view in views)
        {
            if (view == null || !view.IsAlive) continue;
            var cell = view.nodeObj!.Transform;
            if (cell.GetData<bool>(plane, "be")) continue;
            cell.AddData(plane, "be", true);
            view.selected?.GameObject.SetActive(false);
            var fx = PCF.CreateLocalObj(template, cell, Vector3.Zero, true);
            AnimationExtent.OrderPlay(fx.GetComponent<Animation>());
        }
    }

    /// <summary>The item kind's effect rising from a cell; without an effect for the kind, <paramref name="action"/>
    /// runs at once instead.</summary>
    public static void ShowEffect(BingoGridNode? view, Action? action) =>
        ShowEffect(view, action, view?.nodeData is { } data ? BCF.LoadToolsAniPrefab(data.ItemType) : null);

    internal static void ShowEffect(BingoGridNode? view, Action? action, GameObject? effect)
    {
        if (effect == null || effect.IsDestroyed || view == null || !view.IsAlive)
        {
            if (effect is { IsDestroyed: false }) GameObject.Destroy(effect);
            action?.Invoke();
            return;
        }
        var rt = effect.Transform;
        effect.SetParent(view.nodeObj!);
        rt.SetLocalPosition(Vector2.Zero);
        rt.LocalScale = new Vector2(0.8f, 0.8f);
        effect.SetActive(true);
        Tweens.Sequence().SetTarget(rt)
            .Append(rt.TweenLocalMoveY(ToolDropHeight, 0.5f))
            .AppendInterval(1f)
            .AppendCallback(() => GameObject.Destroy(effect));
    }

    public static void ShowMissd(BingoGridNode? view, bool show) => view?.missedIcon?.GameObject.SetActive(show);

    public static void ShowMissd(List<BingoGridNode>? views, bool show)
    {
        if (views == null) return;
        foreach (var v in views) ShowMissd(v, show);
    }
}

/// <summary>Remembers a cell background's resting colour so a wrong-tap flash returns to it.</summary>
public sealed class CellLook : Component
{
    public Color Normal = Palette.Cream;
}
