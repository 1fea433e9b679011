using BingoHall.Game.ClientServerLib;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Legacy;

/// <summary>One cell of a 75-ball card.</summary>
public class BingoNumber
{
    public int number;
    public bool isSelect;
    public int hori;
    public int vert;

    public BingoNumber(int hori, int vert)
    {
        this.hori = hori;
        this.vert = vert;
    }

    public BingoNumber(int number, bool isSelect)
    {
        this.number = number;
        this.isSelect = isSelect;
    }
}

/// <summary>
/// A card of cells indexed [column, row], with key cells placed so that every row and column (and, on an odd
/// square of side 5 or more, both diagonals) holds one.
/// </summary>
public class BingoShape
{
    public BingoNumber[,]? shape;
    public List<BingoNumber[]> bingoShape = new();
    public List<BingoNumber> keyNumber = new();
    public List<BingoNumber> dontkeyNumber = new();
    public Dictionary<BingoNumber, List<BingoNumber>[]> keyToDontKeyMap = new();
    private int m_hori;
    private int m_vert;

    public int hori => m_hori;
    public int vert => m_vert;

    public BingoNumber? this[int h, int v] => shape?[h, v];

    public BingoShape() { }

    public BingoShape(int hori, int vert) => InitShape(hori, vert);

    public BingoShape(int hori, int vert, List<int> numbers)
    {
        InitShape(hori, vert);
        InitShapeNumber(numbers);
    }

    public void InitShape(int hori, int vert)
    {
        m_hori = hori;
        m_vert = vert;
        shape = new BingoNumber[hori, vert];
        for (int h = 0; h < hori; h++)
            for (int v = 0; v < vert; v++)
                shape[h, v] = new BingoNumber(h, v);
    }

    /// <summary>Fills the card column by column; a list shorter than the card changes nothing.</summary>
    public void InitShapeNumber(List<int> numbers)
    {
        if (shape == null || numbers == null || m_hori <= 0 || numbers.Count < m_hori * m_vert) return;
        for (int h = 0; h < m_hori; h++)
            for (int v = 0; v < m_vert; v++)
                shape[h, v].number = numbers[v + h * m_vert];
    }

    public void SetShapeState(int h, int v, bool isSelect)
    {
        if (shape == null || h < 0 || v < 0 || h >= m_hori || v >= m_vert) return;
        shape[h, v].isSelect = isSelect;
    }

    /// <summary>Marks every cell whose number is in the list.</summary>
    public void SetShapeState(List<int> numbers)
    {
        if (numbers == null) return;
        foreach (var cell in GetAllNodes())
            if (numbers.Contains(cell.number)) cell.isSelect = true;
    }

    public void ClearnState(bool isSelect)
    {
        foreach (var cell in GetAllNodes()) cell.isSelect = isSelect;
    }

    /// <summary>Appends the card's rows as its lines.</summary>
    public void CreateBingoShape()
    {
        if (shape == null) return;
        for (int v = 0; v < m_vert; v++)
        {
            var line = new BingoNumber[m_hori];
            for (int h = 0; h < m_hori; h++) line[h] = shape[h, v];
            bingoShape.Add(line);
        }
    }

    /// <summary>The complete lines (finish true) or the lines with an unmarked cell (finish false).</summary>
    public List<BingoNumber[]> GetShapeBingo(bool finish)
    {
        return bingoShape.FindAll(line => line.All(c => c.isSelect) == finish);
    }

    /// <summary>Chooses the key cells; (0, vert - 1) is always the first key.</summary>
    public void CreateKeyAndNoKeyNumber()
    {
        if (shape == null) return;
        keyNumber.Clear();
        dontkeyNumber.Clear();
        var keyIndexes = GetKeytNumberIndex(m_hori, m_vert);

        var first = shape[0, m_vert - 1];
        keyNumber.Add(first);
        keyToDontKeyMap[first] = GetDontKey(0, m_vert - 1);

        for (int h = 0; h < m_hori; h++)
        {
            for (int v = 0; v < m_vert; v++)
            {
                if (h == 0 && v == m_vert - 1) continue;
                var cell = shape[h, v];
                if (keyIndexes.Contains(v + h * m_vert))
                {
                    keyNumber.Add(cell);
                    keyToDontKeyMap[cell] = GetDontKey(h, v);
                }
                else
                {
                    dontkeyNumber.Add(cell);
                }
            }
        }
    }

    /// <summary>
    /// Flat indexes (row + column x rows) of the key cells. An odd square of side 5 or more gets two corners
    /// of one diagonal, a cell on the far side and one inner cell in every inner row and column, never the
    /// centre; any other card gets one key per row and column.
    /// </summary>
    public static List<int> GetKeytNumberIndex(int hori, int vert)
    {
        // Smaller odd squares have no inner cell besides the centre, so the inner placement could never succeed.
        if (hori != vert || hori % 2 == 0 || hori < 5) return GetKeyNumberIndexByNoShape(hori, vert);

        int s = hori, m = s - 1;
        int a = EngineRandom.Range(0, s);
        var result = new List<int>();
        if (EngineRandom.Value < 0.5f)
        {
            result.Add(0);
            result.Add(m);
            result.Add(m * s + a);
        }
        else
        {
            result.Add(m * s + m);
            result.Add(m * s);
            result.Add(a);
        }

        var cols = Enumerable.Range(1, m - 1).ToList();
        var rows = Enumerable.Range(1, m - 1).ToList();
        int centre = m / 2;
        do
        {
            RandomHelper.RandomConfuse(cols, 0);
            RandomHelper.RandomConfuse(rows, 0);
        } while (cols.IndexOf(centre) == rows.IndexOf(centre));

        for (int k = 0; k < cols.Count; k++) result.Add(rows[k] + cols[k] * s);
        return result;
    }

    /// <summary>One key per row and column: shuffled columns paired with shuffled rows, the longer list's rest paired at random.</summary>
    public static List<int> GetKeyNumberIndexByNoShape(int hori, int vert)
    {
        var cols = Enumerable.Range(0, Math.Max(0, hori)).ToList();
        var rows = Enumerable.Range(0, Math.Max(0, vert)).ToList();
        RandomHelper.RandomConfuse(cols, 0);
        RandomHelper.RandomConfuse(rows, 0);
        var result = new List<int>();
        int common = Math.Min(cols.Count, rows.Count);
        for (int k = 0; k < common; k++) result.Add(rows[k] + cols[k] * vert);
        if (common == 0) return result;
        if (cols.Count > rows.Count)
            for (int k = common; k < cols.Count; k++)
                result.Add(rows[EngineRandom.Range(0, rows.Count)] + cols[k] * vert);
        else if (rows.Count > cols.Count)
            for (int k = common; k < rows.Count; k++)
                result.Add(rows[k] + cols[EngineRandom.Range(0, cols.Count)] * vert);
        return result;
    }

    /// <summary>The other cells of the cell's row, and the other cells of its column.</summary>
    public List<BingoNumber>[] GetDontKey(int h, int v)
    {
        var row = new List<BingoNumber>();
        var col = new List<BingoNumber>();
        if (shape != null)
        {
            for (int x = 0; x < m_hori; x++) if (x != h) row.Add(shape[x, v]);
            for (int y = 0; y < m_vert; y++) if (y != v) col.Add(shape[h, y]);
        }
        return new[] { row, col };
    }

    /// <summary>All cells, column by column.</summary>
    public List<BingoNumber> GetAllNodes()
    {
        var all = new List<BingoNumber>();
        if (shape == null) return all;
        for (int h = 0; h < m_hori; h++)
            for (int v = 0; v < m_vert; v++)
                all.Add(shape[h, v]);
        return all;
    }

    /// <summary>Logs the card one row per line, the top row first.</summary>
    public void PrintShape()
    {
        if (shape == null) return;
        for (int v = m_vert - 1; v >= 0; v--)
        {
            var sb = new System.Text.StringBuilder("line " + v + " :[ ");
            for (int h = 0; h < m_hori; h++) sb.Append(shape[h, v].number).Append(", ");
            sb.Append(']');
            LegacyLog.Log(sb.ToString());
        }
    }

    public void PrintKeyNumber()
    {
        var sb = new System.Text.StringBuilder("keyNumber:[");
        foreach (var k in keyNumber) sb.Append(k.number).Append(',');
        sb.Append(']');
        LegacyLog.Log(sb.ToString());
    }
}
