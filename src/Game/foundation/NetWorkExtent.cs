using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.Foundation;

/// <summary>Reply success test and list membership toggling.</summary>
public static class NetWorkExtent
{
    /// <summary>True when the text is a reply whose state is 1 (success).</summary>
    public static bool IsNetSucceed(this string? json)
    {
        if (string.IsNullOrEmpty(json)) return false;
        try { return JsonHelper.NewDecodeJosn<MessageItem>(json)?.SC == 1; }
        catch (System.Text.Json.JsonException) { return false; }
        catch (NotSupportedException) { return false; }
    }

    /// <summary>Removes the first item equal to <paramref name="n"/> (or accepted by <paramref name="equeal"/>), or appends <paramref name="n"/> when there is none.</summary>
    public static void HR_NA<T>(this List<T>? src, T n, Func<int, T, bool>? equeal = null)
    {
        if (src is null) return;
        if (src.Count == 0)
        {
            src.Add(n);
            return;
        }
        int index = -1;
        if (equeal is not null)
        {
            for (int i = 0; i < src.Count; i++)
                if (equeal(i, src[i])) { index = i; break; }
        }
        else index = src.IndexOf(n);
        if (index >= 0) src.RemoveAt(index);
        else src.Add(n);
    }
}
