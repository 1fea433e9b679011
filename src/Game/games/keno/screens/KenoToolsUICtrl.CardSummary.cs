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
    readonly HashSet<RectTransform> twoColumnSummaries = [];

    /// <summary>Rows one column of a summary holds; more cards share the list in two columns, so that their texts stay
    /// as large as on ten cards.</summary>
    public const int SummaryColumnRows = 10;

    /// <summary>Centres and widths of a two-column row's texts (letter, marks, hits, win) from the column's centre.</summary>
    static readonly (float x, float w)[] NarrowFields = [(-58, 20), (-24, 46), (12, 24), (47, 44)];

    /// <summary>The heads over a column's texts: the marks caption spans the letters and the marks.</summary>
    static readonly (float x, float w)[] NarrowHeads = [(-58, 20), (-34, 60), (12, 34), (47, 44)];

    /// <summary>Lays a summary's rows out for the card count: one row per card, in one column, or in two for more than
    /// <see cref="SummaryColumnRows"/> cards, as tall as the list allows (at most <see cref="SummaryRowMax"/>), texts sized to
    /// the row and never below <see cref="SummaryFontMin"/>; rows beyond the cards are hidden.</summary>
    void LayoutSummary(RectTransform rows, int cards)
    {
        if (summaryLaidOut.TryGetValue(rows, out int done) && done == cards) return;
        summaryLaidOut[rows] = cards;
        float listH = rows.Size.Y, w = rows.Size.X - 8;
        int shown = Math.Min(cards, rows.ChildCount);
        int columns = shown > SummaryColumnRows ? 2 : 1;
        int perColumn = Math.Max(1, (shown + columns - 1) / columns);
        float rowH = shown > 0 ? MathF.Min(SummaryRowMax, listH / perColumn) : SummaryRowMax;
        float colW = w / columns;
        int font = Math.Clamp((int)(rowH * 0.62f), SummaryFontMin, SummaryFontMax);
        if (columns > 1) twoColumnSummaries.Add(rows);
        for (int i = 0; i < rows.ChildCount; i++)
        {
            var row = rows.GetChild(i);
            row.GameObject.SetActive(i < shown);
            if (i >= shown) continue;
            int col = i / perColumn, r = i % perColumn;
            row.SizeDelta = new Vector2(columns > 1 ? colW - 4 : w, rowH);
            row.AnchoredPosition = new Vector2(-w / 2 + colW * (col + 0.5f), listH / 2 - rowH / 2 - r * rowH);
            int field = 0;
            for (int k = 0; k < row.ChildCount; k++)
            {
                var part = row.GetChild(k);
                part.SizeDelta = part.SizeDelta with { Y = rowH };
                if (part.GameObject.GetComponent<Label>() is not { } label)
                {
                    if (columns > 1) part.SizeDelta = part.SizeDelta with { X = colW - 4 };
                    continue;
                }
                label.FontSize = font;
                if (columns == 1 || field >= NarrowFields.Length) continue;
                var (x, fw) = NarrowFields[field++];
                part.AnchoredPosition = new Vector2(x, 0);
                part.SizeDelta = new Vector2(fw, rowH);
                label.BestFit = true;
                label.MinFontSize = SummaryFontMin;
            }
        }
        if (columns > 1 && rows.Parent is { } panel) LayoutSummaryHeads(panel, w, colW);
    }

    /// <summary>Two columns get a head each: the marks, hits and win captions over each column's texts.</summary>
    static void LayoutSummaryHeads(RectTransform panel, float w, float colW)
    {
        for (int col = 0; col < 2; col++)
            for (int f = 0; f < NarrowHeads.Length; f++)
            {
                if (panel.Find("Head" + (col * NarrowHeads.Length + f)) is not { } head) continue;
                head.GameObject.SetActive(f > 0); // the letters name the cards themselves
                head.AnchoredPosition = head.AnchoredPosition with { X = -w / 2 + colW * (col + 0.5f) + NarrowHeads[f].x };
                head.SizeDelta = head.SizeDelta with { X = NarrowHeads[f].w };
                if (head.GameObject.GetComponent<Label>() is { } l)
                {
                    l.BestFit = true;
                    l.MinFontSize = SummaryFontMin;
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
                if (ic.cardName != null)
                    ic.cardName.Text = twoColumnSummaries.Contains(rows) ? KenoDefine.NumberToLetter(i + 1) : "Card " + KenoDefine.NumberToLetter(i + 1);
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
