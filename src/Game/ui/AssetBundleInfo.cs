using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;

namespace BingoHall.Game.UI;

/// <summary>A loaded bundle with its users: other bundles that depend on it and the objects that use its assets.</summary>
public sealed class AssetBundleInfo
{
    public AssetBundleInfo(AssetBundle bundle, int referencedCount = 0)
    {
        assetBundle = bundle;
        this.referencedCount = referencedCount;
    }

    public AssetBundle assetBundle;

    /// <summary>Bundles loaded on top of this one, plus special loads that used it.</summary>
    public int referencedCount;

    /// <summary>Asset hash code → the objects that use that asset.</summary>
    public readonly Dictionary<int, List<MyWeakReference>> assetRenfercenceMap = new();

    public bool isPermanent;

    /// <summary>At least one asset was loaded from this bundle directly, not only as a dependency.</summary>
    public bool isDirectLoad;

    /// <summary>The dependencies whose count this bundle raised when it was registered; released when it unloads.</summary>
    internal readonly List<string> heldDependencies = new();

    public void AddAssetRenference(object? asset, EngineObject? obj)
    {
        if (asset is null) return;
        isDirectLoad = true;
        if (obj is null) { isPermanent = true; return; }
        if (isPermanent) return;
        int key = asset.GetHashCode();
        if (!assetRenfercenceMap.TryGetValue(key, out var list)) assetRenfercenceMap[key] = list = new List<MyWeakReference>();
        foreach (var r in list)
            if (ReferenceEquals(r.Target, obj)) return;
        list.Add(new MyWeakReference(obj));
    }

    /// <summary>Drops the references whose object is gone, and the keys left empty.</summary>
    public void RemoveUnUseAsset()
    {
        List<int>? empty = null;
        foreach (var (key, list) in assetRenfercenceMap)
        {
            for (int i = list.Count - 1; i >= 0; i--)
                if (!list[i].isAlive) list.RemoveAt(i);
            if (list.Count == 0) (empty ??= new()).Add(key);
        }
        if (empty is not null) foreach (var k in empty) assetRenfercenceMap.Remove(k);
    }

    public bool CanDestroy(bool isReomveUnUseAsset = false)
    {
        if (isPermanent) return false;
        if (isReomveUnUseAsset) RemoveUnUseAsset();
        return assetRenfercenceMap.Count == 0 && referencedCount <= 0;
    }

    public bool AssetHaveRenference() => assetRenfercenceMap.Count > 0;

    public List<MyWeakReference>? GetRenfercenceObjs(int hashCode) => assetRenfercenceMap.TryGetValue(hashCode, out var l) ? l : null;
}
