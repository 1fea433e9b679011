using System.Runtime.CompilerServices;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Foundation;

/// <summary>
/// The name of a loadable template or table: bundle path, asset name and an optional value. Its key text
/// is both names joined and lower-cased; equality compares both names exactly.
/// </summary>
public class GameAsset
{
    public string abName;
    public string assetName;
    public object? data;

    public GameAsset(string abName, string assetName)
    {
        this.abName = abName ?? "";
        this.assetName = assetName ?? "";
    }

    public GameAsset(string abName, string assetName, object? data) : this(abName, assetName) => this.data = data;

    public override string ToString() => (abName + assetName).ToLowerInvariant();

    public override bool Equals(object? obj) =>
        obj is GameAsset other && string.Equals(abName, other.abName, StringComparison.Ordinal) &&
        string.Equals(assetName, other.assetName, StringComparison.Ordinal);

    // Assets are keyed by their key text, never hashed themselves.
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}

/// <summary>The asset loader's record of a scene object or component that uses a loaded bundle.</summary>
public class MyWeakReference
{
    private readonly object? _target;

    public MyWeakReference(object? obj) => _target = obj;

    public object? Target => _target;

    /// <summary>True for a scene object or component that has not been destroyed.</summary>
    public bool isAlive => _target is GameObject or Component && !((EngineObject)_target).IsDestroyed;
}
