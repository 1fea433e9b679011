namespace BingoHall.Game;

/// <summary>The keno paytable index (the rows of "KenoPayoutConfig"): rows grouped by paytable kind (1 Normal, 2 Casino) and mark count (0 to 10), in table order,
/// with a flat array of pays for the per-ball and simulation paths. The first row for a (kind, marks, hits) decides its pay.
/// Rows with a kind, mark count or hit count outside the index are left out.</summary>
public sealed class KenoPayTable : IKenoPayTable
{
    public const int Kinds = 2;
    public const int MaxMarks = 10;
    const int Cols = MaxMarks + 1;

    readonly List<KenoPayoutConfig>?[,] lists = new List<KenoPayoutConfig>?[Kinds, Cols];
    readonly int[] pays = new int[Kinds * Cols * Cols];
    readonly bool[] set = new bool[Kinds * Cols * Cols];

    public KenoPayTable(IEnumerable<KenoPayoutConfig>? rows)
    {
        if (rows == null) return;
        foreach (var row in rows)
        {
            if (row == null) continue;
            int k = row.PayOutType - 1, m = row.SelectCount, h = row.HitCount;
            if (k < 0 || k >= Kinds || m < 0 || m > MaxMarks) { Skipped++; continue; }
            (lists[k, m] ??= new List<KenoPayoutConfig>()).Add(row);
            if (h < 0 || h > m) continue; // a hit count that cannot happen pays nothing
            int at = Index(k, m, h);
            if (set[at]) continue;
            set[at] = true;
            pays[at] = row.PayOut;
        }
    }

    /// <summary>Rows that fell outside the index.</summary>
    public int Skipped { get; }

    static int Index(int k, int m, int h) => (k * Cols + m) * Cols + h;

    static bool InRange(int kind, int marks) => kind >= 1 && kind <= Kinds && marks >= 0 && marks <= MaxMarks;

    /// <summary>The rows of a kind and mark count in table order; empty when there are none.</summary>
    public List<KenoPayoutConfig> GetRows(int kind, int marks)
        => InRange(kind, marks) && lists[kind - 1, marks] is { } l ? new List<KenoPayoutConfig>(l) : new List<KenoPayoutConfig>();

    /// <summary>Whether any row exists for the kind and mark count.</summary>
    public bool MarkCountHaveReward(int kind, int marks) => InRange(kind, marks) && lists[kind - 1, marks] != null;

    /// <summary>Credits paid for the hits of a card with that many marks; 0 without a row.</summary>
    public int GetReward(int kind, int marks, int hits)
    {
        if (!InRange(kind, marks) || hits < 0 || hits > marks) return 0;
        return pays[Index(kind - 1, marks, hits)];
    }

    /// <summary>Expected credits paid per credit staked on one card, from the exact hit odds.</summary>
    public double ExpectedReturn(int kind, int marks) => KenoOdds.ExpectedReturn(marks, h => GetReward(kind, marks, h));

    /// <summary>Pays of one kind and mark count by hit count 0 to <paramref name="marks"/>, for the simulation loop.</summary>
    public int[] PayRow(int kind, int marks)
    {
        var r = new int[Math.Max(0, marks) + 1];
        for (int h = 0; h < r.Length; h++) r[h] = GetReward(kind, marks, h);
        return r;
    }
}
