using BingoHall.Game.ClientServerLib;
using BingoHall.Game.Foundation;
using BingoHall.Game.Data;
using BingoHall.Game.Games.Common;
using BingoHall.Engine.Platform;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>Gives a ticket its numbers against the round's call list so that only the planned rows can complete:
/// every cell of a planned row gets a called number, every other row one number that is never called.</summary>
public static class Bingo90PlaneNumberCreater
{
    /// <summary>A room's schedule of planned row counts and the next entry to hand out.</summary>
    public class PlaneBingoCountData
    {
        public int index;
        public int[]? data;
    }

    static Dictionary<int, PlaneBingoCountData>? probalityDataCahe;
    static readonly float[] bingoCountProbility = { 0.7f, 0.2f, 0.09f, 0.01f };
    const int LevelDataCount = 20;

    /// <summary>Schedules of a special level: every planned round one row, and after the first one a planned round
    /// every second or third round. No room is special unless this is set.</summary>
    public static bool isSpecilLevel;

    public static int GetlevelDataCount() => LevelDataCount;

    /// <summary>The next planned row count of the room's schedule (0 most rounds, else 1 to 4 rows); the schedule
    /// is kept in the stored setting "datakey_11011" and renewed after 20 entries.</summary>
    public static int GetPlaneBingoCount(int level)
    {
        if (probalityDataCahe == null)
        {
            Dictionary<int, PlaneBingoCountData>? read = null;
            try { read = JsonHelper.NewDecodeJosn<Dictionary<int, PlaneBingoCountData>>(StoredSettings.GetString(SampleDataKey.BingoProbalityDataKey, "")); }
            catch (System.Text.Json.JsonException e) { Util.LogWarning("Bingo90 row-count schedule unreadable, starting anew: " + e.Message); }
            probalityDataCahe = read ?? new Dictionary<int, PlaneBingoCountData>();
        }
        if (!probalityDataCahe.TryGetValue(level, out var entry))
        {
            entry = new PlaneBingoCountData();
            probalityDataCahe[level] = entry;
        }
        if (entry.data == null || entry.index < 0 || entry.index >= entry.data.Length)
        {
            entry.data = CreateLevelData();
            entry.index = 0;
        }
        int v = entry.data[entry.index];
        entry.index++;
        var map = probalityDataCahe;
        SchudleManger.Instance.NextFrameCallOnce(map.GetHashCode(), () =>
            StoredSettings.SetString(SampleDataKey.BingoProbalityDataKey, JsonHelper.NewToJson(map)));
        return v;
    }

    static int[] CreateLevelData()
    {
        bool special = isSpecilLevel;
        var data = new int[LevelDataCount];
        int countdown = RandomHelper.Random(2, 5);
        for (int i = 0; i < data.Length; i++)
        {
            countdown--;
            if (countdown > 0) continue;
            if (special)
            {
                data[i] = 1;
                countdown = RandomHelper.Random(2, 4);
            }
            else
            {
                data[i] = RandomHelper.RandomGetIndexByProbability(bingoCountProbility) + 1;
                countdown = RandomHelper.Random(2, 5);
            }
        }
        return data;
    }

    /// <summary>Forgets the schedules read in this run (tests: a new process).</summary>
    internal static void ResetForTests() => probalityDataCahe = null;

    /// <summary>Numbers the ticket against the ball caller's call list.</summary>
    public static void CreateNumber(BingoPanel panel, int bingoCount) =>
        CreateNumber(panel, bingoCount, CallNumberManager.Instance.WillCallNumbers);

    /// <summary>Numbers the ticket against the given call list; nothing for an empty list.</summary>
    public static void CreateNumber(BingoPanel panel, int bingoCount, IList<int> willCallNumbers)
    {
        if (willCallNumbers == null || willCallNumbers.Count == 0) return;
        var called = new HashSet<int>();
        int n = Math.Min(GameConfig.CallNumberCount, willCallNumbers.Count);
        for (int i = 0; i < n; i++) called.Add(willCallNumbers[i]);
        if (bingoCount <= 0) CreateNoBingoNumbers(panel, called);
        else CreateHaveBingoNumbers(panel, bingoCount, called);
    }

    static void CreateHaveBingoNumbers(BingoPanel panel, int bingoCount, HashSet<int> called)
    {
        var shapes = panel.BingoChecker.GetAllSahpes();
        foreach (var (_, nodes) in shapes)
        {
            var numbered = nodes.Where(x => x.SpecilType != 1).ToList();
            var key = RandomHelper.RandomGet(numbered);
            if (key != null) key.KeyNodeState = 2;
        }
        RandomHelper.RandomConfuse(shapes, 0);
        for (int i = 0; i < bingoCount && i < shapes.Count; i++)
            foreach (var node in shapes[i].Item2)
                if (node.SpecilType != 1) node.KeyNodeState = 1;
        RealCreatePanelNumbers(panel, called, true);
    }

    static void CreateNoBingoNumbers(BingoPanel panel, HashSet<int> called)
    {
        foreach (var (_, nodes) in panel.BingoChecker.GetAllSahpes())
        {
            var numbered = nodes.Where(x => x.SpecilType != 1).ToList();
            var key = RandomHelper.RandomGet(numbered);
            if (key != null) key.KeyNodeState = 1;
        }
        RealCreatePanelNumbers(panel, called, false);
    }

    static void RealCreatePanelNumbers(BingoPanel panel, HashSet<int> called, bool hasBingo)
    {
        int target = EngineRandom.Range(10, 15);
        int keyCount = 0;
        var candidates = new List<BingoNode>();
        foreach (var node in panel.AllNodes)
        {
            if (node.SpecilType == 1) continue;
            if (hasBingo && node.KeyNodeState == 1) keyCount++;
            if (node.KeyNodeState != 1 && node.KeyNodeState != 2) candidates.Add(node);
        }
        RandomHelper.RandomConfuse(candidates, 0);
        for (int i = 0; i < target - keyCount && i < candidates.Count; i++) candidates[i].KeyNodeState = 3;

        int limit = Math.Max(keyCount, target);
        int chosen = 0;
        var inCall = new List<int>(10);
        var notCall = new List<int>(10);
        for (int c = 0; c < panel.horiCount; c++)
        {
            inCall.Clear();
            notCall.Clear();
            for (int x = 10 * c + 1; x <= 10 * c + 10; x++)
                (called.Contains(x) ? inCall : notCall).Add(x);
            RandomHelper.RandomConfuse(inCall, 0);
            RandomHelper.RandomConfuse(notCall, 0);
            for (int r = 0; r < panel.vertCount; r++)
            {
                var node = panel.NodeTable[r, c];
                if (node.SpecilType == 1)
                {
                    node.Number = 0;
                    continue;
                }
                bool toCall = chosen < limit && ((hasBingo && node.KeyNodeState == 1) || node.KeyNodeState == 3);
                if (toCall)
                {
                    chosen++;
                    node.Number = inCall.Count > 0 ? CollectionsHelper.PopTail(inCall) : notCall.Count > 0 ? CollectionsHelper.PopTail(notCall) : 0;
                }
                else
                {
                    node.Number = notCall.Count > 0 ? CollectionsHelper.PopTail(notCall) : inCall.Count > 0 ? CollectionsHelper.PopTail(inCall) : 0;
                }
            }
        }
    }
}
