using System.Text;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Sound;

namespace BingoHall.Engine.Resources;

/// <summary>
/// The registry of everything loadable by path ("Prefabs/UIPrefabs/QuitUI", "Sprite/HeadPic/3"):
/// templates (factories that build an object tree), sprites and sprite sheets (drawn in code and
/// cached), sound clips (synthesised and cached), and text and byte assets read from the content folder
/// shipped beside the program. A missing or failing asset answers null; nothing here throws.
/// Paths use '/', and a trailing '/' or doubled '/' is ignored.
/// </summary>
public static class Assets
{
    private static readonly object s_lock = new();
    private static readonly HostLocal<Dictionary<string, Func<GameObject, GameObject?>>> s_templates = new(() => new(StringComparer.Ordinal));
    private static readonly HostLocal<Dictionary<string, Func<Sprite?>>> s_spriteFactories = new(() => new(StringComparer.Ordinal));
    private static readonly HostLocal<Dictionary<string, Sprite>> s_sprites = new(() => new(StringComparer.Ordinal));
    private static readonly HostLocal<Dictionary<string, Func<IReadOnlyList<Sprite>?>>> s_sheetFactories = new(() => new(StringComparer.Ordinal));
    private static readonly HostLocal<Dictionary<string, IReadOnlyList<Sprite>>> s_sheets = new(() => new(StringComparer.Ordinal));
    private static readonly HostLocal<Dictionary<string, Func<AudioClip?>>> s_soundFactories = new(() => new(StringComparer.Ordinal));
    private static readonly HostLocal<Dictionary<string, AudioClip>> s_sounds = new(() => new(StringComparer.Ordinal));
    private static readonly HostLocal<Dictionary<string, Func<byte[]?>>> s_bytes = new(() => new(StringComparer.Ordinal));
    private static readonly HostLocal<List<(string folder, Func<string, Sprite?> make)>> s_spriteProviders = new(() => new());
    private static readonly HostLocal<List<(string folder, (Func<string, AudioClip?> Make, bool Keep) make)>> s_soundProviders = new(() => new());
    private static readonly HostLocal<List<(string folder, Func<string, GameObject, GameObject?> make)>> s_templateProviders = new(() => new());

    /// <summary>Extensions tried, in order, for text and byte assets named without one.</summary>
    public static readonly string[] ContentExtensions = ["", ".bytes", ".txt", ".xml", ".json", ".csv"];

    private static readonly HostLocal<string?> s_contentRoot = new();

    /// <summary>The folder of shipped content files ("GameData/ExcleTable/Config.xml" …): the program's own folder unless set.</summary>
    public static string ContentRoot
    {
        get => s_contentRoot.Value ??= AppContext.BaseDirectory;
        set => s_contentRoot.Value = value is null ? null : Path.GetFullPath(value);
    }

    public static string Normalize(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        var parts = path.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        return string.Join('/', parts);
    }

    private static string Join(string folder, string name) => Normalize(folder + "/" + name);

    private static string LastSegment(string path)
    {
        int i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }

    // ---- registration -------------------------------------------------------------------

    /// <summary>
    /// Registers a template. The factory builds the tree under the given (inactive) parent and returns its
    /// root; nothing in it wakes until the finished tree is placed.
    /// </summary>
    public static void RegisterTemplate(string path, Func<GameObject, GameObject?> build)
    {
        lock (s_lock) s_templates.Value[Normalize(path)] = build;
    }

    /// <summary>Templates for every name under a folder (the factory gets the name).</summary>
    public static void RegisterTemplateProvider(string folder, Func<string, GameObject, GameObject?> build)
    {
        lock (s_lock) s_templateProviders.Value.Add((Normalize(folder), build));
    }

    public static void RegisterSprite(string path, Func<Sprite?> make)
    {
        lock (s_lock) { var p = Normalize(path); s_spriteFactories.Value[p] = make; s_sprites.Value.Remove(p); }
    }

    public static void RegisterSprite(string path, Sprite sprite) => RegisterSprite(path, () => sprite);

    /// <summary>Sprites for every name under a folder ("Sprite/HeadPic" → portrait by number), cached per path.</summary>
    public static void RegisterSpriteProvider(string folder, Func<string, Sprite?> make)
    {
        lock (s_lock) s_spriteProviders.Value.Add((Normalize(folder), make));
    }

    /// <summary>A sheet: all its sprites load together and each is found by its name.</summary>
    public static void RegisterSpriteSheet(string path, Func<IReadOnlyList<Sprite>?> make)
    {
        lock (s_lock) { var p = Normalize(path); s_sheetFactories.Value[p] = make; s_sheets.Value.Remove(p); }
    }

    public static void RegisterSound(string path, Func<AudioClip?> make)
    {
        lock (s_lock) { var p = Normalize(path); s_soundFactories.Value[p] = make; s_sounds.Value.Remove(p); }
    }

    /// <summary>
    /// Sounds for every name under a folder, cached per path; with <paramref name="keep"/> false each load asks the
    /// provider again, for a provider that decides itself how long its clips are kept.
    /// </summary>
    public static void RegisterSoundProvider(string folder, Func<string, AudioClip?> make, bool keep = true)
    {
        lock (s_lock) s_soundProviders.Value.Add((Normalize(folder), (make, keep)));
    }

    /// <summary>A byte asset made in code (takes precedence over the content folder).</summary>
    public static void RegisterBytes(string path, Func<byte[]?> make)
    {
        lock (s_lock) s_bytes.Value[Normalize(path)] = make;
    }

    public static void RegisterText(string path, string text) => RegisterBytes(path, () => Encoding.UTF8.GetBytes(text));

    /// <summary>Forgets every registration and cache (tests).</summary>
    public static void Clear()
    {
        lock (s_lock)
        {
            s_templates.Value.Clear(); s_spriteFactories.Value.Clear(); s_sprites.Value.Clear(); s_sheetFactories.Value.Clear(); s_sheets.Value.Clear();
            s_soundFactories.Value.Clear(); s_sounds.Value.Clear(); s_bytes.Value.Clear();
            s_spriteProviders.Value.Clear(); s_soundProviders.Value.Clear(); s_templateProviders.Value.Clear();
            s_contentRoot.Value = null;
        }
    }

    /// <summary>Drops cached sprites: all, those under a folder, or one path.</summary>
    public static int ClearSpriteCache(string? pathOrFolder = null)
    {
        lock (s_lock)
        {
            if (string.IsNullOrEmpty(pathOrFolder)) { int n = s_sprites.Value.Count; s_sprites.Value.Clear(); return n; }
            var p = Normalize(pathOrFolder);
            var keys = s_sprites.Value.Keys.Where(k => k == p || k.StartsWith(p + "/", StringComparison.Ordinal)).ToList();
            foreach (var k in keys) s_sprites.Value.Remove(k);
            return keys.Count;
        }
    }

    // ---- loading ------------------------------------------------------------------------

    public static bool HasTemplate(string path)
    {
        var p = Normalize(path);
        lock (s_lock) return s_templates.Value.ContainsKey(p) || FindProvider(s_templateProviders.Value, p) is not null;
    }

    /// <summary>
    /// Builds a new instance of a template, named after the last segment of its path, placed under
    /// <paramref name="parent"/> (or at the root) and then woken. Null when unknown or the factory fails.
    /// </summary>
    public static GameObject? Instantiate(string path, GameObject? parent = null)
    {
        var p = Normalize(path);
        if (p.Length == 0) return null;
        Func<GameObject, GameObject?>? build;
        lock (s_lock)
        {
            if (!s_templates.Value.TryGetValue(p, out build))
            {
                var provider = FindProvider(s_templateProviders.Value, p);
                if (provider is { } pr) build = holder => pr.make(pr.name, holder);
            }
        }
        if (build is null) return null;
        var holder = new GameObject("[TemplateBuild]");
        holder.SetActive(false);
        try
        {
            var root = build(holder);
            if (root is null || root.IsDestroyed) return null;
            root.Name = LastSegment(p);
            root.SetParent(parent);
            return root;
        }
        catch (Exception e)
        {
            EngineLog.Warning($"Template '{p}' failed to build: {e.Message}");
            return null;
        }
        finally
        {
            GameObject.DestroyImmediate(holder);
        }
    }

    /// <summary>A sprite by path; "Sheet/Path/Name" also finds the sprite "Name" of the sheet "Sheet/Path".</summary>
    public static Sprite? LoadSprite(string path)
    {
        var p = Normalize(path);
        if (p.Length == 0) return null;
        Func<Sprite?>? factory;
        lock (s_lock)
        {
            if (s_sprites.Value.TryGetValue(p, out var cached)) return cached;
            s_spriteFactories.Value.TryGetValue(p, out factory);
            if (factory is null && FindProvider(s_spriteProviders.Value, p) is { } pr) factory = () => pr.make(pr.name);
        }
        Sprite? sprite = null;
        if (factory is not null) sprite = Safe(factory, p);
        if (sprite is null)
        {
            int slash = p.LastIndexOf('/');
            if (slash > 0) sprite = FindInSheet(LoadSpriteSheet(p[..slash]), p[(slash + 1)..]);
        }
        if (sprite is null) return null;
        lock (s_lock) return s_sprites.Value.TryAdd(p, sprite) ? sprite : s_sprites.Value[p];
    }

    public static Sprite? LoadSprite(string folder, string name) => LoadSprite(Join(folder, name));

    /// <summary>The sprite of a sheet by name (the sheet is loaded, and cached, whole).</summary>
    public static Sprite? LoadSheetSprite(string sheetPath, string spriteName) =>
        string.IsNullOrEmpty(spriteName) ? null : FindInSheet(LoadSpriteSheet(sheetPath), spriteName);

    public static IReadOnlyList<Sprite>? LoadSpriteSheet(string path)
    {
        var p = Normalize(path);
        Func<IReadOnlyList<Sprite>?>? factory;
        lock (s_lock)
        {
            if (s_sheets.Value.TryGetValue(p, out var cached)) return cached;
            if (!s_sheetFactories.Value.TryGetValue(p, out factory)) return null;
        }
        var sheet = Safe(factory, p);
        if (sheet is null) return null;
        lock (s_lock) return s_sheets.Value.TryAdd(p, sheet) ? sheet : s_sheets.Value[p];
    }

    private static Sprite? FindInSheet(IReadOnlyList<Sprite>? sheet, string name)
    {
        if (sheet is null) return null;
        foreach (var s in sheet) if (s.Name == name) return s;
        return null;
    }

    public static AudioClip? LoadSound(string path)
    {
        var p = Normalize(path);
        if (p.Length == 0) return null;
        Func<AudioClip?>? factory;
        bool keep = true;
        lock (s_lock)
        {
            if (s_sounds.Value.TryGetValue(p, out var cached)) return cached;
            s_soundFactories.Value.TryGetValue(p, out factory);
            if (factory is null && FindProvider(s_soundProviders.Value, p) is { } pr)
            {
                factory = () => pr.make.Make(pr.name);
                keep = pr.make.Keep;
            }
        }
        if (factory is null) return null;
        var clip = Safe(factory, p);
        if (clip is null || !keep) return clip;
        lock (s_lock) return s_sounds.Value.TryAdd(p, clip) ? clip : s_sounds.Value[p];
    }

    /// <summary>
    /// A byte asset: a registered one, else the file at the path under <see cref="ContentRoot"/> (tried
    /// as given and with the usual extensions). Paths that leave the content folder answer null.
    /// </summary>
    public static byte[]? LoadBytes(string path)
    {
        var p = Normalize(path);
        if (p.Length == 0) return null;
        Func<byte[]?>? factory;
        lock (s_lock) s_bytes.Value.TryGetValue(p, out factory);
        if (factory is not null) return Safe(factory, p);
        var file = ContentFile(p);
        if (file is null) return null;
        try { return File.ReadAllBytes(file); }
        catch (Exception e) { EngineLog.Warning($"Could not read '{file}': {e.Message}"); return null; }
    }

    /// <summary>A text asset (UTF-8, a leading byte-order mark dropped), or null.</summary>
    public static string? LoadText(string path)
    {
        var bytes = LoadBytes(path);
        if (bytes is null) return null;
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>The content file for a path, or null when none exists or the path escapes the folder.</summary>
    public static string? ContentFile(string path)
    {
        var p = Normalize(path);
        if (p.Length == 0) return null;
        var root = Path.GetFullPath(ContentRoot);
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        foreach (var ext in ContentExtensions)
        {
            string full;
            try { full = Path.GetFullPath(Path.Combine(root, p + ext)); }
            catch (Exception) { return null; }
            if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>Loads by kind: templates (new instance), sprites, sound clips, byte arrays and text.</summary>
    public static T? Load<T>(string path) where T : class
    {
        object? result = typeof(T) switch
        {
            var t when t == typeof(GameObject) => Instantiate(path),
            var t when t == typeof(Sprite) => LoadSprite(path),
            var t when t == typeof(AudioClip) => LoadSound(path),
            var t when t == typeof(byte[]) => LoadBytes(path),
            var t when t == typeof(string) => LoadText(path),
            var t when t == typeof(Texture2D) => LoadSprite(path)?.Texture,
            _ => null,
        };
        return result as T;
    }

    private static (string name, TMake make)? FindProvider<TMake>(List<(string folder, TMake make)> providers, string path)
    {
        int slash = path.LastIndexOf('/');
        string folder = slash < 0 ? "" : path[..slash];
        string name = slash < 0 ? path : path[(slash + 1)..];
        for (int i = providers.Count - 1; i >= 0; i--)
            if (providers[i].folder == folder) return (name, providers[i].make);
        return null;
    }

    private static T? Safe<T>(Func<T?> f, string path) where T : class
    {
        try { return f(); }
        catch (Exception e)
        {
            EngineLog.Warning($"Asset '{path}' failed to load: {e.Message}");
            return null;
        }
    }
}
