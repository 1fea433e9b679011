/*
 * Hands out game assets by folder and name, over one of two routes that AppConst.BundleMode picks.
 * Without bundles, a load goes straight to ResourceRegistry. With bundles, names become file names
 * through the manifest that Initialize loads, so Initialize has to complete before ordinary loads.
 * Callback loads then wait in m_LoadRequests while routines fetch the file and its dependencies;
 * synchronous loads read the same files on the spot. Both register bundles in
 * m_LoadedAssetBundles, which UnloadUnUseAssetBundle walks to drop unused bundles and the
 * dependencies they held.
 */
using System.Collections;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Coroutines;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;

namespace BingoHall.Game.UI;

/// <summary>
/// Loads templates, sprites, sound clips and text assets. Resources mode (the live mode) reads the
/// engine's resource registry synchronously; bundle mode reads bundle files of our own format from
/// <see cref="AppConst.ResDir"/>, loads their dependencies first and unloads bundles nothing uses any more.
/// </summary>
public sealed class ResourceManager : SingleObject<ResourceManager>
{
    /// <summary>
    /// One caller's wish for assets from one bundle file. Requests for the same file share a list
    /// in m_LoadRequests, and OnLoadAsset answers them in the order they were added.
    /// </summary>
    public sealed class LoadAssetRequest
    {
        public Type assetType = typeof(object);
        public string[] assetNames = Array.Empty<string>();
        /// <summary>
        /// Gets one slot for each name, null where the asset was missing. OnLoadAsset clears the
        /// field before the call, so a request is answered once.
        /// </summary>
        public Action<object?[]>? sharpFunc;
        /// <summary>
        /// Passed to AddAssetRenference as the object that uses the loaded assets; when it is null,
        /// a new GameObject copy is recorded as its own user.
        /// </summary>
        public EngineObject? refObj;
    }

    /// <summary>
    /// Limit for UpdateDependencies, tested as depth plus number of held dependencies: at depth 0 a
    /// bundle holding 5 may unload, one holding 6 stays.
    /// </summary>
    private const int MaxDependencyDepth = 5;

    /// <summary>Largest bundle file read.</summary>
    public const long MaxBundleFileBytes = 256L * 1024 * 1024;

    /// <summary>
    /// Bundle file names from the manifest, possibly with folders. Empty until Initialize succeeds,
    /// and until then GetRealAssetPath finds no plain name here.
    /// </summary>
    private string[] m_AllManifest = Array.Empty<string>();
    private AssetBundleManifest? m_AssetBundleManifest;
    private readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the file name that GetRealAssetPath, SpecialFileName or the manifest's dependency
    /// list gives, not by the caller's path. A key here means that the bundle is ready for use.
    /// </summary>
    private readonly Dictionary<string, AssetBundleInfo> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    /// <summary>
    /// A key exists from the first request until its routine has gone through the whole list.
    /// Meanwhile new requests join the list instead of starting a routine, and the bundle cannot be
    /// unloaded.
    /// </summary>
    private readonly Dictionary<string, List<LoadAssetRequest>> m_LoadRequests = new(StringComparer.Ordinal);
    /// <summary>
    /// The outer key is the abName exactly as the caller wrote it, the inner key is atlas/sprite,
    /// so ClearnLoadSprites must be given the same spelling.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, Sprite>> _sLoadedSprite = new(StringComparer.Ordinal);
    // Bundle files whose fetch is under way, so that a shared dependency is fetched once.
    private readonly Dictionary<string, Routine> _fetching = new(StringComparer.Ordinal);

    private static bool BundleMode => AppConst.BundleMode;

    /// <summary>The game's template factories are registered before the first load.</summary>
    protected override void Awake() => UITemplates.RegisterAll();

    /// <summary>The names of the loaded bundles (bundle mode).</summary>
    public IReadOnlyCollection<string> LoadedBundleNames => m_LoadedAssetBundles.Keys;

    public AssetBundleInfo? GetLoadedAssetBundle(string bundleName) =>
        bundleName is not null && m_LoadedAssetBundles.TryGetValue(bundleName, out var info) ? info : null;

    // ---- naming -------------------------------------------------------------------------

    /// <summary>The resource folder of a path: "Prefabs/UIPrefabs/QuitUI" → "Prefabs/UIPrefabs", "Sprite/HeadPic/" → "Sprite/HeadPic".</summary>
    public static string ResourcesLoadAbName(string? abName)
    {
        if (string.IsNullOrEmpty(abName)) return "";
        if (abName.EndsWith('/')) return abName[..^1];
        int slash = abName.LastIndexOf('/');
        return slash < 0 ? "" : abName[..slash];
    }

    /// <summary>The bundle name of a path: its segments joined with '_'.</summary>
    public static string BundleLoadAbName(string? abName)
    {
        if (string.IsNullOrEmpty(abName)) return "";
        // Cut before the replacement, or it would leave a '_' at the end: "Sprite/HeadPic/" gives
        // "Sprite_HeadPic".
        if (abName.EndsWith('/')) abName = abName[..^1];
        return abName.Replace('/', '_');
    }

    /// <summary>The bundle file of a bundle name, found through the manifest; none (with an error logged) when unknown.</summary>
    public string? GetRealAssetPath(string? abName)
    {
        if (string.IsNullOrEmpty(abName)) return null;
        // Returned before the manifest search, so that a bundle of this name can be found while
        // m_AllManifest is still empty.
        if (abName == AppConst.AssetDir) return abName;
        // The comparison below is exact, so capitals in the caller's path would miss manifest
        // entries written in lower case.
        string name = abName.ToLowerInvariant();
        string ext = AppConst.ExtName;
        if (!name.EndsWith(ext, StringComparison.Ordinal)) name += ext;
        // A name that still has a folder is taken as a full file name: its form is checked, but it
        // is not looked up in the manifest.
        if (name.Contains('/'))
        {
            if (AssetBundleManifest.IsSafeBundlePath(name)) return name;
            Util.LogError("GetRealAssetPath Error:>> refused " + name);
            return null;
        }
        foreach (var entry in m_AllManifest)
        {
            // Compares the last segment only but returns the whole entry: "ui/quitui" plus the
            // extension answers to "quitui". The first match wins when two folders hold the same
            // name.
            int slash = entry.LastIndexOf('/');
            if ((slash < 0 ? entry : entry[(slash + 1)..]) == name) return entry;
        }
        Util.LogError("GetRealAssetPath Error:>>" + name);
        return null;
    }

    /// <summary>
    /// Joins and lower-cases like the other loaders but skips the manifest search:
    /// "Sprite/HeadPic/" becomes "sprite_headpic" plus the extension.
    /// </summary>
    private static string SpecialFileName(string bundleName) => BundleLoadAbName(bundleName).ToLowerInvariant() + AppConst.ExtName;

    // ---- public loads -------------------------------------------------------------------

    public T? LoadAsset<T>(GameAsset? asset, EngineObject? refObj = null) where T : class =>
        asset is null ? null : LoadAsset<T>(asset.abName, asset.assetName, refObj);

    /// <summary>Synchronous load; none when a name is empty or nothing is found.</summary>
    public T? LoadAsset<T>(string? abName, string? assetName, EngineObject? refObj = null) where T : class
    {
        if (string.IsNullOrEmpty(abName) || string.IsNullOrEmpty(assetName)) return null;
        if (!BundleMode) return ResourcesLoadAsset<T>(ResourcesLoadAbName(abName), assetName);
        var result = SYNCLoadAsset(typeof(T), BundleLoadAbName(abName), new[] { assetName }, refObj);
        // SYNCLoadAsset leaves missing assets out, so a miss shows up as an empty array and not as
        // a null slot.
        return result is { Length: > 0 } ? result[0] as T : null;
    }

    public void LoadAsset<T>(GameAsset? asset, Action<T?>? func, EngineObject? refObj = null) where T : class
    {
        if (asset is null) { func?.Invoke(null); return; }
        LoadAsset(asset.abName, asset.assetName, func, refObj);
    }

    /// <summary>Load with a callback: at once in resources mode, frames later in bundle mode.</summary>
    public void LoadAsset<T>(string? abName, string? assetName, Action<T?>? func, EngineObject? refObj = null) where T : class
    {
        // An empty name ends the call without running func, while a null GameAsset in the overload
        // above does run it with null.
        if (string.IsNullOrEmpty(abName) || string.IsNullOrEmpty(assetName)) return;
        if (!BundleMode)
        {
            func?.Invoke(ResourcesLoadAsset<T>(ResourcesLoadAbName(abName), assetName));
            return;
        }
        // For an unknown bundle QueueRequest calls back before this method returns, so callers
        // cannot rely on a delay.
        QueueRequest(BundleLoadAbName(abName), typeof(T), new[] { assetName },
            objs => func?.Invoke(objs.Length > 0 ? objs[0] as T : null), refObj);
    }

    /// <summary>Loads from a bundle named directly (no manifest lookup), fetched from the resource folder or the packaged one.</summary>
    public void LoadSpecilAsset<T>(string? bundleName, string? assetName, Action<T?>? callback, EngineObject? refObj = null) where T : class
    {
        if (string.IsNullOrEmpty(bundleName) || string.IsNullOrEmpty(assetName)) { callback?.Invoke(null); return; }
        if (!BundleMode)
        {
            callback?.Invoke(ResourcesLoadAsset<T>(ResourcesLoadAbName(bundleName), assetName));
            return;
        }
        string file = SpecialFileName(bundleName);
        if (m_LoadedAssetBundles.TryGetValue(file, out var info))
        {
            // Each special load adds a count to the bundle; the first one passes its count of 1 to
            // the constructor in DoLoadBundle.
            info.referencedCount++;
            callback?.Invoke(BundleInfoLoadAsset(info, assetName, typeof(T), refObj) as T);
            return;
        }
        this.StartRoutine(SpecilLoadBundle(file, assetName, callback, refObj));
    }

    public Sprite? LoadMulitSprite(string? abName, string? atlasName, string? spriteName, EngineObject? refObj = null)
    {
        if (string.IsNullOrEmpty(abName) || string.IsNullOrEmpty(atlasName) || string.IsNullOrEmpty(spriteName)) return null;
        // The slash makes the loaders treat the name as a sprite inside an atlas: "Icons" and
        // "star" give "Icons/star".
        string key = atlasName + "/" + spriteName;
        if (_sLoadedSprite.TryGetValue(abName, out var map) && map.TryGetValue(key, out var cached))
        {
            if (cached is not null) return cached;
            map.Remove(key);
        }
        // Only hits are cached, so a sprite that was missing is looked for again on the next call.
        var sprite = LoadAsset<Sprite>(abName, key, refObj);
        if (sprite is null) return null;
        if (!_sLoadedSprite.TryGetValue(abName, out map)) _sLoadedSprite[abName] = map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        map[key] = sprite;
        return sprite;
    }

    public void ClearnLoadSprites(string abName = "", string atlasName = "", string spriteName = "")
    {
        // Without abName the whole cache goes; with abName but no atlas, the sprites under that
        // name; with all three, one sprite. An atlas without a sprite name clears nothing.
        if (string.IsNullOrEmpty(abName))
        {
            _sLoadedSprite.Clear();
        }
        else if (string.IsNullOrEmpty(atlasName))
        {
            if (!_sLoadedSprite.Remove(abName)) return;
        }
        else
        {
            if (string.IsNullOrEmpty(spriteName)) return;
            if (!_sLoadedSprite.TryGetValue(abName, out var map) || !map.Remove(atlasName + "/" + spriteName)) return;
        }
        // The early returns above skip this clean-up when no matching entry was removed.
        Util.ClearMemory();
    }

    public static Sprite? GetSpriteByName(Sprite[]? sprites, string name)
    {
        if (sprites is null) return null;
        foreach (var s in sprites) if (s is not null && s.Name == name) return s;
        return null;
    }

    /// <summary>Bundle mode: loads the manifest bundle, then calls <paramref name="initOK"/>; resources mode: at once.</summary>
    public void Initialize(string manifestName, Action? initOK)
    {
        if (!BundleMode) { initOK?.Invoke(); return; }
        // Uses the ordinary queue. The manifest type matters there: it makes OnLoadAssetBundle
        // skip the dependency lookup, which itself needs the manifest.
        QueueRequest(manifestName, typeof(AssetBundleManifest), new[] { AssetBundleManifest.AssetName }, objs =>
        {
            // A failed load arrives as a null slot and leaves both fields as they were.
            if (objs.Length > 0 && objs[0] is AssetBundleManifest manifest)
            {
                m_AssetBundleManifest = manifest;
                m_AllManifest = manifest.GetAllAssetBundles();
            }
            // Runs after a failure too, so it signals the end of the attempt and not a loaded
            // manifest.
            initOK?.Invoke();
        }, null);
    }

    public void SetAssetBundlePermanent(GameAsset? asset, bool isPermanent = true)
    {
        if (asset is null) return;
        SetAssetBundlePermanent(asset.abName, isPermanent);
    }

    /// <summary>Pins or unpins a loaded bundle, named by its path as the loaders name it (lower case, with the extension).</summary>
    public void SetAssetBundlePermanent(string? abName, bool isPermanent = true)
    {
        if (!BundleMode || string.IsNullOrEmpty(abName)) return;
        string joined = BundleLoadAbName(abName);
        // Tries the joined name as it stands, then the loaders' form of it. A bundle that is not
        // loaded is not remembered, so pinning has to come after the load.
        if (m_LoadedAssetBundles.TryGetValue(joined, out var info)
            || m_LoadedAssetBundles.TryGetValue(joined.ToLowerInvariant() + AppConst.ExtName, out info))
            info.isPermanent = isPermanent;
    }

    // ---- resources mode -----------------------------------------------------------------

    private static T? ResourcesLoadAsset<T>(string folder, string assetName) where T : class
    {
        // A plain name loads folder/name. Otherwise the last slash splits it: "HeadPic/star" looks
        // for "star" among the assets at folder/HeadPic.
        int slash = assetName.LastIndexOf('/');
        if (slash < 0)
        {
            string path = folder + "/" + assetName;
            if (typeof(T) == typeof(GameObject))
            {
                var copy = ResourceRegistry.Instantiate(path);
                if (copy is null) return null;
                copy.Name = assetName;
                return copy as T;
            }
            return ResourceRegistry.Load(typeof(T), path) as T;
        }
        string atlas = assetName[..slash], sprite = assetName[(slash + 1)..];
        foreach (var o in ResourceRegistry.LoadAll(typeof(T), folder + "/" + atlas))
            if (o is T t && AssetName(o) == sprite) return t;
        return null;
    }

    /// <summary>
    /// Types other than Sprite and GameObject have no name here, so an atlas-style request for them
    /// never matches.
    /// </summary>
    private static string? AssetName(object o) => o switch
    {
        Sprite s => s.Name,
        GameObject g => g.Name,
        _ => null,
    };

    // ---- bundle mode: queued loads ------------------------------------------------------

    private void QueueRequest(string bundleName, Type type, string[] names, Action<object?[]> callback, EngineObject? refObj)
    {
        string? file = GetRealAssetPath(bundleName);
        if (file is null)
        {
            // An unknown bundle is a failed load: the caller hears none instead of waiting for ever.
            Util.LogWarning("OnLoadAsset error--->>> no bundle " + bundleName);
            // The array has as many slots as there were names, so the callback may index it as
            // usual. An exception it throws is logged and goes no further.
            try { callback(new object?[names.Length]); } catch (Exception e) { Util.LogException(e); }
            return;
        }
        var request = new LoadAssetRequest { assetType = type, assetNames = names, sharpFunc = callback, refObj = refObj };
        // A routine is already at work on this file and will reach the added request, even while
        // it is answering earlier ones.
        if (m_LoadRequests.TryGetValue(file, out var list)) { list.Add(request); return; }
        // The list has to be in place before the routine starts, since OnLoadAsset looks up its
        // requests by this key.
        m_LoadRequests[file] = new List<LoadAssetRequest> { request };
        this.StartRoutine(OnLoadAsset(file, type));
    }

    private IEnumerator OnLoadAsset(string file, Type type)
    {
        if (!m_LoadedAssetBundles.ContainsKey(file))
            yield return OnLoadAssetBundle(file, type, new HashSet<string>(StringComparer.Ordinal));
        // The fetch returns no result and only logs its errors, so being registered by now is the
        // test of success.
        if (!m_LoadedAssetBundles.TryGetValue(file, out var info))
        {
            Util.LogError("OnLoadAsset--->>>" + file);
            // Every waiting request hears of the failure (none for each asset).
            if (m_LoadRequests.Remove(file, out var failed))
                foreach (var req in failed)
                {
                    var cb = req.sharpFunc;
                    req.sharpFunc = null;
                    try { cb?.Invoke(new object?[req.assetNames.Length]); } catch (Exception e) { Util.LogException(e); }
                }
            yield break;
        }
        if (m_LoadRequests.TryGetValue(file, out var list))
        {
            // An index loop, because a callback may request the same file again and lengthen this
            // list, which would make a foreach throw. The added request is answered in the same
            // pass.
            for (int i = 0; i < list.Count; i++)
            {
                var req = list[i];
                var results = new object?[req.assetNames.Length];
                for (int j = 0; j < results.Length; j++)
                    results[j] = BundleInfoLoadAsset(info, req.assetNames[j], req.assetType, req.refObj);
                var cb = req.sharpFunc;
                req.sharpFunc = null;
                try { cb?.Invoke(results); } catch (Exception e) { Util.LogException(e); }
            }
        }
        // Comes last, so that the key shields the bundle from unloading while the requests are
        // being answered.
        m_LoadRequests.Remove(file);
    }

    private IEnumerator OnLoadAssetBundle(string file, Type type, HashSet<string> chain)
    {
        // The chain holds the bundles on the path down to this one and breaks cycles. If A needs B
        // and B needs A, B finds A in the chain and skips it, registers without a count on A, and
        // A then registers with a count on B.
        chain.Add(file);
        var deps = type == typeof(AssetBundleManifest) ? Array.Empty<string>() : DependenciesOf(file);
        foreach (var dep in deps)
        {
            if (m_LoadedAssetBundles.ContainsKey(dep) || chain.Contains(dep)) continue;
            if (_fetching.TryGetValue(dep, out var running)) { yield return running; continue; }
            // Loaded here even when another request is about to fetch it: a bundle is not usable before
            // its dependencies are, and the fetch itself is shared through _fetching.
            yield return OnLoadAssetBundle(dep, typeof(object), chain);
        }

        // Checked again, because loading the dependencies may have taken frames in which another
        // load registered this file.
        if (!m_LoadedAssetBundles.ContainsKey(file))
        {
            if (_fetching.TryGetValue(file, out var other)) yield return other;
            else
            {
                var routine = this.StartRoutine(FetchAndRegister(file, deps));
                // Only a routine that is still waiting is recorded. FetchAndRegister removes its
                // own entry when it resumes, so one stored after its end would stay in _fetching
                // and mislead later loads.
                if (routine is { IsRunning: true })
                {
                    _fetching[file] = routine;
                    yield return routine;
                }
            }
        }
        // Leaves only the current path in the chain, so a bundle reached through two branches is
        // not mistaken for a cycle.
        chain.Remove(file);
    }

    /// <summary>Reads a bundle file and registers it; whoever waits for this routine finds the bundle registered.</summary>
    private IEnumerator FetchAndRegister(string file, string[] deps)
    {
        var fetch = new BundleFetch(AppConst.ResDir, file);
        yield return fetch.Run();
        // Removed after success and failure alike, so a later request can try a failed file again.
        // No yield stands between here and Register, so no other routine sees the gap.
        _fetching.Remove(file);
        if (fetch.Error is not null) { Util.LogWarning("OnLoadAsset error--->>>" + fetch.Error); yield break; }
        var bundle = AssetBundle.LoadFromMemory(file, fetch.Bytes);
        if (bundle is null) Util.LogWarning("OnLoadAsset error--->>>" + file + " is not a bundle");
        else Register(file, bundle, deps);
    }

    /// <summary>Registers a bundle and raises the count of each of its loaded dependencies once.</summary>
    private AssetBundleInfo Register(string file, AssetBundle bundle, string[] deps)
    {
        // Registered meanwhile (a synchronous load while this fetch waited): keep that one and its counts.
        if (m_LoadedAssetBundles.TryGetValue(file, out var existing)) return existing;
        var info = new AssetBundleInfo(bundle);
        // Only dependencies loaded by now are counted and noted as held, so an unload lowers just
        // the counts raised here. With dependencies a and b, of which b failed to load, a goes up
        // by one and only a is held.
        foreach (var dep in deps)
        {
            if (dep == file || !m_LoadedAssetBundles.TryGetValue(dep, out var d)) continue;
            d.referencedCount++;
            info.heldDependencies.Add(dep);
        }
        m_LoadedAssetBundles[file] = info;
        return info;
    }

    private string[] DependenciesOf(string file)
    {
        if (m_Dependencies.TryGetValue(file, out var deps)) return deps;
        // Names that fail the path check are dropped here, before the loaders can turn them into
        // file reads. The filtered list is then cached, even when it is empty.
        deps = (m_AssetBundleManifest?.GetAllDependencies(file) ?? Array.Empty<string>()).Where(AssetBundleManifest.IsSafeBundlePath).ToArray();
        m_Dependencies[file] = deps;
        return deps;
    }

    // ---- bundle mode: synchronous loads -------------------------------------------------

    private object?[]? SYNCLoadAsset(Type type, string bundleName, string[]? names, EngineObject? refObj)
    {
        string? file = GetRealAssetPath(bundleName);
        if (file is null) return null;
        if (!m_LoadedAssetBundles.TryGetValue(file, out var info))
        {
            // Reads the file within this call, even if a queued fetch of it is waiting; Register
            // keeps whichever bundle comes first.
            info = SYNCLoadBunlde(file, new HashSet<string>(StringComparer.Ordinal));
            if (info is null) return null;
        }
        if (names is null || names.Length == 0) return null;
        var list = new List<object?>();
        foreach (var n in names)
        {
            var o = BundleInfoLoadAsset(info, n, type, refObj);
            // Misses are left out, so results need not line up with names: if the first of two is
            // missing, the second lands at index 0.
            if (o is not null) list.Add(o);
        }
        return list.ToArray();
    }

    private AssetBundleInfo? SYNCLoadBunlde(string file, HashSet<string> chain)
    {
        chain.Add(file);
        var deps = DependenciesOf(file);
        // A dependency that fails to load does not stop this bundle; Register just leaves it out
        // of the held ones.
        foreach (var dep in deps)
            if (!m_LoadedAssetBundles.ContainsKey(dep) && !chain.Contains(dep)) SYNCLoadBunlde(dep, chain);
        chain.Remove(file);
        if (!AssetBundleManifest.IsSafeBundlePath(file)) return null;
        string path = Path.Combine(AppConst.ResDir, file);
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try { bytes = AtomicFile.ReadAllBytesBounded(path, MaxBundleFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { Util.LogWarning("OnLoadAsset error--->>>" + e.Message); return null; }
        var bundle = AssetBundle.LoadFromMemory(file, bytes);
        return bundle is null ? null : Register(file, bundle, deps);
    }

    // ---- bundle mode: assets ------------------------------------------------------------

    private static object? BundleInfoLoadAsset(AssetBundleInfo? info, string assetName, Type type, EngineObject? refObj)
    {
        var bundle = info?.assetBundle;
        if (info is null || bundle is null) return null;
        bool wantsObject = type == typeof(GameObject);
        // For a GameObject the bundle is asked for a template, which carries a factory path; the
        // object itself is built below through ResourceRegistry.
        Type lookup = wantsObject ? typeof(BundleTemplate) : type;
        object? asset;
        int slash = assetName.LastIndexOf('/');
        if (slash < 0) asset = bundle.LoadAsset(assetName, lookup);
        else
        {
            // Both parts must match, the sprite by its own name and the atlas by its texture's
            // name, so equal sprite names in two atlases are told apart.
            string atlas = assetName[..slash], spriteName = assetName[(slash + 1)..];
            asset = null;
            foreach (var o in bundle.LoadAllAssets(lookup))
                if (o is Sprite s && s.Name == spriteName && s.Texture.Name == atlas) { asset = s; break; }
        }
        if (asset is null) return null;
        if (wantsObject)
        {
            if (asset is not BundleTemplate template) return null;
            var copy = ResourceRegistry.Instantiate(template.FactoryPath);
            if (copy is null) return null;
            copy.Name = template.Name;
            // Without an owner from the caller, the new copy itself is recorded as the user of the
            // template.
            info.AddAssetRenference(asset, refObj ?? copy);
            return copy;
        }
        info.AddAssetRenference(asset, refObj);
        return asset;
    }

    // ---- bundle mode: special loads -----------------------------------------------------

    private IEnumerator SpecilLoadBundle<T>(string file, string assetName, Action<T?>? callback, EngineObject? refObj) where T : class
    {
        var fetch = new BundleFetch(AppConst.ResDir, file);
        yield return fetch.Run();
        // Only a fetch error leads to the packaged folder. A file that could be read but is no
        // bundle goes on to DoLoadBundle, which reports null.
        if (fetch.Error is not null)
        {
            fetch = new BundleFetch(Util.streamingAssetsPath, file);
            yield return fetch.Run();
            if (fetch.Error is not null) { callback?.Invoke(null); yield break; }
        }
        DoLoadBundle(file, AssetBundle.LoadFromMemory(file, fetch.Bytes), assetName, callback, refObj);
    }

    private void DoLoadBundle<T>(string file, AssetBundle? bundle, string assetName, Action<T?>? callback, EngineObject? refObj) where T : class
    {
        if (bundle is null) { callback?.Invoke(null); return; }
        // Another load may have registered the file during the wait; its entry is kept and gains a
        // count. This path loads no dependencies.
        if (m_LoadedAssetBundles.TryGetValue(file, out var info)) info.referencedCount++;
        else m_LoadedAssetBundles[file] = info = new AssetBundleInfo(bundle, 1);
        callback?.Invoke(BundleInfoLoadAsset(info, assetName, typeof(T), refObj) as T);
    }

    // ---- bundle mode: unloading ---------------------------------------------------------

    /// <summary>Unloads the directly loaded bundles that no live object uses, and then the dependencies they alone held.</summary>
    public void UnloadUnUseAssetBundle(bool isThorough = false)
    {
        if (!BundleMode) return;
        // Works on a copy of the keys, since unloading removes entries. Each name is looked up
        // again because an earlier unload in this pass may have taken it along as a dependency.
        foreach (var name in m_LoadedAssetBundles.Keys.ToArray())
        {
            if (!m_LoadedAssetBundles.TryGetValue(name, out var info) || !info.isDirectLoad) continue;
            info.RemoveUnUseAsset();
            if (!info.isPermanent && !info.AssetHaveRenference()) UpdateDependencies(name, info, isThorough, 0);
        }
    }

    // A bundle's dependencies are released only when the bundle itself unloads, so the counts always
    // equal the number of loaded bundles (and special loads) that hold them.
    private void UpdateDependencies(string name, AssetBundleInfo info, bool isThorough, int deep)
    {
        if (!info.CanDestroy()) return;
        var held = info.heldDependencies;
        // Tested before the unload, so a bundle over the limit stays loaded and the counts of its
        // dependencies stay as they are.
        if (deep + held.Count > MaxDependencyDepth) return;
        if (!UnloadAssetBundleInternal(name, info.assetBundle, isThorough)) return;
        // Grows with each sibling as well as each level: from depth 0 the first dependency is
        // visited at 1 and the second at 2, where it may hold at most 3 itself to be unloaded.
        int counter = deep;
        foreach (var dep in held)
        {
            counter++;
            if (!m_LoadedAssetBundles.TryGetValue(dep, out var d)) continue;
            // Lowered before the recursive call, so that its CanDestroy test comes after the
            // change.
            d.referencedCount--;
            UpdateDependencies(dep, d, isThorough, counter);
        }
        held.Clear();
    }

    private bool UnloadAssetBundleInternal(string name, AssetBundle? bundle, bool isThorough)
    {
        // Queued requests still need the bundle, and OnLoadAsset may be holding its info while
        // callbacks run.
        if (bundle is null || m_LoadRequests.ContainsKey(name)) return false;
        bundle.Unload(isThorough);
        m_LoadedAssetBundles.Remove(name);
        Util.Log(string.Format("unloadAssetBundle---->> {0} <<----- sucess. now bundleCount:{1}", name, m_LoadedAssetBundles.Count));
        return true;
    }

    /// <summary>Reads a bundle file one frame later, as a local fetch would complete.</summary>
    private sealed class BundleFetch(string folder, string file)
    {
        public byte[]? Bytes { get; private set; }
        /// <summary>
        /// Callers test this after Run and use Bytes only when it is null.
        /// </summary>
        public string? Error { get; private set; }

        public IEnumerator Run()
        {
            // Keeps FetchAndRegister waiting for at least one step, so that OnLoadAssetBundle can
            // store it in _fetching. It stands before the try because C# allows no yield return in
            // a try block with a catch.
            yield return null;
            try
            {
                var path = Path.Combine(folder, file);
                // Bundle names come from the manifest and callers; none may reach outside the folder.
                if (!AssetBundleManifest.IsSafeBundlePath(file)) Error = "refused bundle name: " + file;
                else if (!File.Exists(path)) Error = "file not found: " + path;
                else Bytes = AtomicFile.ReadAllBytesBounded(path, MaxBundleFileBytes);
            }
            catch (IOException e) { Error = e.Message; }
            catch (InvalidDataException e) { Error = e.Message; }
            catch (UnauthorizedAccessException e) { Error = e.Message; }
        }
    }
}
