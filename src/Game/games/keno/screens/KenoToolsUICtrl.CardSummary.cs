using System.Numerics;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Games.Keno;

public partial class KenoToolsUICtrl
{
    // ---- card summary ----

    /// <summary>Tallest summary row, and the sizes its texts take.</summary>
    public const float SummaryRowMax = 40f;
    public const int SummaryFontMin = 14, SummaryFontMax = 20;

    static readonly string[] MarkTexts = Enumerable.Range(0, 11).Select(i => N(i) + "/10").ToArray();

    sealed class SummaryRow(CardInfoItem_IC ic)
    {
        public readonly CardInfoItem_IC Ic = ic;
        public int Marks = -1, Hits = -1;
        public long Win = long.MinValue;
        public bool Named;
    }

    readonly Dictionary<RectTransform, SummaryRow> summaryRows = [];
    readonly Dictionary<RectTransform, int> summaryLaidOut = [];

    /// <summary>Lays a summary's rows out for the card count: one row per card, as tall as the list allows (at most
    /// <see cref="SummaryRowMax"/>), texts sized to the row and never below <see cref="SummaryFontMin"/>; rows beyond
    /// the cards are hidden.</summary>
    void LayoutSummary(RectTransform rows, int cards)
    {
        if (summaryLaidOut.TryGetValue(rows, out int done) && done == cards) return;
        summaryLaidOut[rows] = cards;
        float listH = rows.Size.Y, w = rows.Size.X - 8;
        int shown = Math.Min(cards, rows.ChildCount);
        float rowH = shown > 0 ? MathF.Min(SummaryRowMax, listH / shown) : SummaryRowMax;
        int font = Math.Clamp((int)(rowH * 0.62f), SummaryFontMin, SummaryFontMax);
        for (int i = 0; i < rows.ChildCount; i++)
        {
            var row = rows.GetChild(i);
            row.GameObject.SetActive(i < shown);
            if (i >= shown) continue;
            row.SizeDelta = new System.Numerics.Vector2(w, rowH);
            row.AnchoredPosition = new System.Numerics.Vector2(0, listH / 2 - rowH / 2 - i * rowH);
            for (int k = 0; k < row.ChildCount; k++)
            {
                var part = row.GetChild(k);
                part.SizeDelta = part.SizeDelta with { Y = rowH };
                if (part.GameObject.GetComponent<Label>() is { } label) label.FontSize = font;
            }
        }
    }

    void InitFourSwitchPlaneInfo()
    {
        var c = C;
        var cards = c?.CardsCtrl;
        if (c == null || cards == null) return;
        var part = c.CardCountType == KenoCardCountType.FourCard ? fourSwitchPart : multipSwitchPart;
        if (part?.cardInfos is not { } rows) return;
        int n = cards.CardCount;
        LayoutSummary(rows, n);
        int playing = 0;
        for (int i = 0; i < n; i++)
            if (cards.MarkNodes[i].Count > 1) playing++;
        for (int i = 0; i < rows.ChildCount && i < n; i++)
        {
            var t = rows.GetChild(i);
            if (!summaryRows.TryGetValue(t, out var row)) summaryRows[t] = row = new SummaryRow(new CardInfoItem_IC(t));
            var ic = row.Ic;
            if (!row.Named)
            {
                row.Named = true;
                if (ic.cardName != null) ic.cardName.Text = "Card " + KenoDefine.NumberToLetter(i + 1);
            }
            int marks = cards.MarkNodes[i].Count, hits = cards.HitNodes[i].Count;
            long win = cards.LastWinCounts[i];
            if (marks != row.Marks && ic.markCount != null) ic.markCount.Text = marks <= 10 ? MarkTexts[marks] : N(marks) + "/10";
            if (hits != row.Hits && ic.hitCout != null) ic.hitCout.Text = Small(hits);
            if (win != row.Win && ic.winCount != null) ic.winCount.Text = KenoGameContentCtrl.ToStringByBetCount(win);
            row.Marks = marks;
            row.Hits = hits;
            row.Win = win;
        }
        if (part.playCardCount != null) part.playCardCount.Text = Small(playing);
    }

    /// <summary>The shown summary's win column is in denomination units: forget what it shows so it is written again.</summary>
    void ForgetSummaryWins()
    {
        foreach (var row in summaryRows.Values) row.Win = long.MinValue;
    }
}
