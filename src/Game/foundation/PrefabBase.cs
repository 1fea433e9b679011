using BingoHall.Engine.Core;
namespace BingoHall.Game.Foundation;

/// <summary>Fills itself with a copy of the template named by <see cref="_prefabsPath"/> when it is created.</summary>
public class PrefabBase : Component
{
    /// <summary>
    /// Makes a new copy of a template named by bundle name and asset name, or none; the game sets it to its
    /// resource loader at start-up. Without one, nothing is loaded.
    /// </summary>
    public static Func<string, string, GameObject?>? TemplateLoader { get; set; }

    public GameObject? prefab;
    public bool isInstanceAwake = true;
    public bool isSingleBundle;
    public string? _prefabsPath;
    public GameObject? prefabInstance;

    protected override void Awake()
    {
        if (isInstanceAwake) InstancePrefabs();
    }

    /// <summary>Makes (or remakes) the copy of the template.</summary>
    public void InstancePrefabs()
    {
        if (prefabInstance is not null && !prefabInstance.IsDestroyed) GameObject.DestroyImmediate(prefabInstance);
        prefabInstance = null;
        if (string.IsNullOrEmpty(_prefabsPath)) return;
        var path = _prefabsPath.Replace('\\', '/');
        if (!TrySplit(path, isSingleBundle, out var bundle, out var asset)) return;
        var copy = TemplateLoader?.Invoke(bundle, asset);
        if (copy is null || copy.IsDestroyed) return;
        copy.SetParent(GameObject);
        prefabInstance = copy;
    }

    /// <summary>
    /// The bundle name and asset name of a path: up to and including the last "/" and the rest, or with
    /// <paramref name="singleBundle"/> the whole path and the part after its last "/".
    /// </summary>
    public static bool TrySplit(string path, bool singleBundle, out string bundle, out string asset)
    {
        int slash = path.LastIndexOf('/');
        if (singleBundle)
        {
            bundle = path;
            asset = slash < 0 ? path : path[(slash + 1)..];
            return true;
        }
        if (slash < 0)
        {
            bundle = asset = "";
            return false;
        }
        bundle = path[..(slash + 1)];
        asset = path[(slash + 1)..];
        return true;
    }
}

/// <summary>Marks a copy made outside play (an editor preview).</summary>
public sealed class PrefabChild : Component { }
