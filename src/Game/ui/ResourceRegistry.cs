using System.Text;
using BingoHall.Engine.Core;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Resources;
using BingoHall.Engine.Sound;

namespace BingoHall.Game.UI;

/// <summary>The loader's view of the engine's resource registry.</summary>
internal static class ResourceRegistry
{
    public static GameObject? Instantiate(string path) => Assets.Instantiate(path);

    public static object? Load(Type type, string path)
    {
        if (type == typeof(Sprite)) return Assets.LoadSprite(path);
        if (type == typeof(AudioClip)) return Assets.LoadSound(path);
        if (type == typeof(string)) return Assets.LoadText(path);
        if (type == typeof(byte[])) return Assets.LoadBytes(path);
        if (type == typeof(GameObject)) return Assets.Instantiate(path);
        return null;
    }

    /// <summary>Every asset of the kind at the path: the sprites of a sprite sheet.</summary>
    public static IEnumerable<object> LoadAll(Type type, string path)
    {
        if (type.IsAssignableFrom(typeof(Sprite)) && Assets.LoadSpriteSheet(path) is { } sheet) return sheet;
        var one = Load(type, path);
        return one is null ? Array.Empty<object>() : new[] { one };
    }
}

/// <summary>Decoding of the bundle entries that name registry content or carry text and bytes.</summary>
internal static class BundleAssetDecoders
{
    public static bool Serves(BundleAssetKind kind, Type type) => kind switch
    {
        BundleAssetKind.Text => type == typeof(string) || type == typeof(byte[]) || type == typeof(object),
        BundleAssetKind.Bytes => type == typeof(byte[]) || type == typeof(object),
        BundleAssetKind.Audio => type.IsAssignableFrom(typeof(AudioClip)),
        _ => false,
    };

    /// <summary>A decoded entry in the form the caller asked for (a text entry as text or bytes).</summary>
    public static object? As(object? asset, Type type) => asset switch
    {
        BundleText t when type == typeof(string) => t.Text,
        BundleText t when type == typeof(byte[]) => t.Bytes,
        _ => asset,
    };

    public static object? Decode(BundleEntry e) => e.Kind switch
    {
        BundleAssetKind.Text => new BundleText(e.Data),
        BundleAssetKind.Bytes => e.Data,
        BundleAssetKind.Audio => Assets.LoadSound(AssetBundleFormat.ReadString(e)),
        _ => null,
    };
}

/// <summary>A text entry, readable as text or as its bytes.</summary>
internal sealed class BundleText(byte[] bytes)
{
    public byte[] Bytes { get; } = bytes;
    public string Text { get; } = Encoding.UTF8.GetString(bytes);
}
