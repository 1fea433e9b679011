using BingoHall.Engine.Core;
namespace BingoHall.Game.Foundation;

/// <summary>Item bindings cached on the items' scene objects under the key "ic".</summary>
public static class ProjectExtent
{
    public const string ItemCtrlKey = "ic";

    /// <summary>
    /// The binding stored for (obj, host); when there is none and <paramref name="creater"/> is given, makes
    /// one, stores it and runs <paramref name="initer"/> on it once.
    /// </summary>
    public static T? GetItemCtrl<T>(this RectTransform? obj, Component? host, Func<RectTransform, T>? creater = null, Action<T>? initer = null) where T : class
    {
        if (obj is null || obj.IsDestroyed) return null;
        var ic = obj.GetData<T>(host, ItemCtrlKey);
        if (ic is not null || creater is null) return ic;
        ic = creater(obj);
        obj.AddData(host, ItemCtrlKey, ic);
        if (ic is not null) initer?.Invoke(ic);
        return ic;
    }

    public static void SetItemCtrl(this RectTransform? go, Component? host, object? itemCtrl, string key = ItemCtrlKey)
    {
        if (go is null || go.IsDestroyed) return;
        go.AddData(host, key, itemCtrl);
    }
}
