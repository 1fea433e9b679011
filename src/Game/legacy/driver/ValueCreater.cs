using System.Collections;
using System.Globalization;
using BingoHall.Game.ClientServerLib;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Web;

namespace BingoHall.Game.Legacy;

/// <summary>The part of an account store the timing test writes to.</summary>
public interface IRuleTestStore
{
    void SetLong(string key, long value, bool save);
    void SaveData();
}

/// <summary>
/// Developer's scene component that checks the hand evaluator on a fixed deal when it starts, plus a few
/// timing and logging tests. Everything it finds goes to the log.
/// </summary>
public class ValueCreater : Component
{
    /// <summary>A scene reference the template may set; nothing reads it.</summary>
    public GameObject? a;

    public static readonly byte[] Board = { 72, 52, 54, 51, 73 };
    public static readonly byte[] Hand1 = { 114, 71 };
    public static readonly byte[] Hand2 = { 34, 11 };

    private readonly Action<string> _log;

    public ValueCreater() : this(null) { }

    public ValueCreater(Action<string>? log) => _log = log ?? LegacyLog.Log;

    /// <summary>The start step: the hand test.</summary>
    protected override void Start() => CheckPOker();

    /// <summary>Best five and key of both fixed hands over the fixed board, timed, and which key is higher.</summary>
    public void CheckPOker()
    {
        long start = TimeHelper.Now.Ticks;
        var board = Board.ToList();
        var best1 = PokerCalculate.GetMaxCombine(Hand1.ToList(), board, out byte type1);
        ulong value1 = PokerCalculate.GetMaxCombineValue(best1, type1);
        var best2 = PokerCalculate.GetMaxCombine(Hand2.ToList(), board, out byte type2);
        ulong value2 = PokerCalculate.GetMaxCombineValue(best2, type2);
        double ms = (TimeHelper.Now.Ticks - start) / 10000.0;

        _log(ms.ToString(CultureInfo.InvariantCulture));
        _log(string.Format("player1 -> {0}  type:{1}  typeValue:{2}", PrintList(best1), type1, value1));
        _log(string.Format("player1 -> {0}  type:{1}  typeValue:{2}", PrintList(best2), type2, value2));
        _log("type1Value 大于 type2Value： " + (value1 > value2 ? "True" : "False"));
    }

    /// <summary>"[a,b,c]", or "[]" for an empty or absent list.</summary>
    public static string PrintList<T>(List<T>? list)
    {
        if (list == null || list.Count == 0) return "[]";
        return "[" + string.Join(",", list.Select(x => Convert.ToString(x, CultureInfo.InvariantCulture))) + "]";
    }

    /// <summary>Downloads the address with a GET and logs the text once the request has completed.</summary>
    public IEnumerator GetFile(string path)
    {
        var request = WebRequest.Get(path).Send();
        yield return request;
        if (request.Error is null) _log(request.Text ?? "");
        else _log("GetFile " + path + " failed: " + request.Error);
    }

    public void TestFun() => _log("123456");

    public void OnReciveRegisterMessage(int id, string mes) => _log(mes);

    /// <summary>
    /// Times writing 100,000 entries as JSON and into an account store. The store is a scratch one opened by
    /// <paramref name="openStore"/> (folder, user) in a fresh folder under <paramref name="scratchRoot"/>
    /// (the system temp folder when none is given); the folder is removed afterwards, and the player's own
    /// store is never opened.
    /// </summary>
    public void TestAccountDataManager(Func<string, string, IRuleTestStore> openStore, string? scratchRoot = null)
    {
        var t0 = TimeHelper.Now;
        var table = new Dictionary<string, object?>(100000);
        for (int i = 0; i < 100000; i++) table[i.ToString(CultureInfo.InvariantCulture)] = i;
        _ = table.ToJson();
        var jsonSpan = TimeHelper.Now - t0;

        string root = scratchRoot ?? Path.GetTempPath();
        string folder = Path.Combine(root, "rule-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var store = openStore(folder, "guest");
            var t1 = TimeHelper.Now;
            for (long i = 0; i < 100000; i++) store.SetLong(i.ToString(CultureInfo.InvariantCulture), i, false);
            store.SaveData();
            var storeSpan = TimeHelper.Now - t1;
            _log(string.Format(CultureInfo.InvariantCulture, " josn time : {0}  AccountDataManager time : {1}",
                jsonSpan.TotalSeconds, storeSpan.TotalSeconds));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
