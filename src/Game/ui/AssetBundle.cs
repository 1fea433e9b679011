using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;
namespace BingoHall.Game.UI;

/// <summary>A template named inside a bundle; loading it builds a fresh tree from its registered factory.</summary>
public sealed class BundleTemplate(string name, string factoryPath)
{
    public string Name { get; } = name;

    /// <summary>The resource path of the factory that builds the template.</summary>
    public string FactoryPath { get; } = factoryPath;

    public override string ToString() => $"BundleTemplate({Name} -> {FactoryPath})";
}

/// <summary>
/// A loaded bundle file: its entries by name, decoded on first request and then shared, so that one
/// entry always yields the same asset object.
/// </summary>
public sealed class AssetBundle
{
    private readonly List<BundleEntry> _entries;
    private readonly Dictionary<BundleEntry, object?> _decoded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    private AssetBundle(string name, List<BundleEntry> entries)
    {
        Name = name;
        _entries = entries;
    }

    public string Name { get; }

    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<BundleEntry> Entries => _entries;

    /// <summary>Decodes a bundle file; none when the bytes are not a valid bundle.</summary>
    public static AssetBundle? LoadFromMemory(string name, byte[]? data)
    {
        if (data is null) return null;
        try { return new AssetBundle(name, AssetBundleFormat.Read(data)); }
        catch (InvalidDataException e)
        {
            EngineLog.Warning($"bundle {name} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The asset of that name whose kind serves <paramref name="type"/>, or none.</summary>
    public object? LoadAsset(string name, Type type)
    {
        if (IsUnloaded) return null;
        foreach (var e in _entries)
        {
            if (e.Name != name || !Serves(e.Kind, type)) continue;
            var asset = BundleAssetDecoders.As(Decode(e), type);
            if (asset is not null && type.IsInstanceOfType(asset)) return asset;
        }
        return null;
    }

    /// <summary>Every asset whose kind serves <paramref name="type"/>, in file order.</summary>
    public object[] LoadAllAssets(Type type)
    {
        if (IsUnloaded) return Array.Empty<object>();
        var list = new List<object>();
        foreach (var e in _entries)
        {
            if (!Serves(e.Kind, type)) continue;
            var asset = BundleAssetDecoders.As(Decode(e), type);
            if (asset is not null && type.IsInstanceOfType(asset)) list.Add(asset);
        }
        return list.ToArray();
    }

    /// <summary>Forgets the bundle's data; with <paramref name="unloadAllLoadedObjects"/> also the decoded assets.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        IsUnloaded = true;
        if (unloadAllLoadedObjects) { _decoded.Clear(); _textures.Clear(); }
    }

    private static bool Serves(BundleAssetKind kind, Type type) => kind switch
    {
        BundleAssetKind.Template => type.IsAssignableFrom(typeof(BundleTemplate)) || type == typeof(GameObject),
        BundleAssetKind.Sprite => type.IsAssignableFrom(typeof(Sprite)),
        BundleAssetKind.Manifest => type.IsAssignableFrom(typeof(AssetBundleManifest)),
        _ => BundleAssetDecoders.Serves(kind, type),
    };

    private object? Decode(BundleEntry e)
    {
        if (_decoded.TryGetValue(e, out var cached)) return cached;
        object? asset;
        try
        {
            asset = e.Kind switch
            {
                BundleAssetKind.Template => new BundleTemplate(e.Name, AssetBundleFormat.ReadString(e)),
                BundleAssetKind.Sprite => AssetBundleFormat.ReadSprite(e, _textures),
                BundleAssetKind.Manifest => AssetBundleManifest.Decode(e.Data),
                _ => BundleAssetDecoders.Decode(e),
            };
        }
        catch (InvalidDataException x)
        {
            EngineLog.Warning($"bundle {Name}: asset {e.Name} cannot be read: {x.Message}");
            asset = null;
        }
        _decoded[e] = asset;
        return asset;
    }
}
