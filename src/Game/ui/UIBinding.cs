using System.Reflection;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.Resources;
using BingoHall.Engine.UI;

namespace BingoHall.Game.UI;

/// <summary>
/// Base of a template's binding (the template's name plus "_Base"): <see cref="FindObjs"/> finds the
/// children by fixed paths, <see cref="InitUIEvent"/> wires each control to its "On…Click" (or
/// "On…ValueChanged") handler. Both run when the binding wakes; a controller derived from a binding
/// overrides the handlers it serves. A missing child leaves its field empty and is recorded in
/// <see cref="MissingPaths"/>, which the binding-path test checks for every registered template.
/// </summary>
public abstract class UIBindingBase : Component
{
    private List<string>? _missing;

    /// <summary>The paths the last <see cref="FindObjs"/> did not find.</summary>
    public IReadOnlyList<string> MissingPaths => (IReadOnlyList<string>?)_missing ?? Array.Empty<string>();

    protected override void Awake()
    {
        _missing = null;
        FindObjs();
        InitUIEvent();
    }

    public virtual void FindObjs() { }

    public virtual void InitUIEvent() { }

    /// <summary>Runs <see cref="FindObjs"/> again and returns the paths it did not find.</summary>
    public IReadOnlyList<string> CheckPaths()
    {
        _missing = null;
        FindObjs();
        return MissingPaths;
    }

    protected RectTransform? FindTransform(string path)
    {
        var t = Transform.Find(path);
        if (t is null) (_missing ??= new()).Add(path);
        return t;
    }

    protected T? FindComponent<T>(string path) where T : Component
    {
        var t = Transform.Find(path);
        var c = t?.GameObject.GetComponent<T>();
        if (c is null) (_missing ??= new()).Add(t is null ? path : path + " (" + typeof(T).Name + ")");
        return c;
    }

    protected static void BindClick(Button? button, Action handler) => button?.OnClick.AddListener(handler);

    protected static void BindValue(Slider? slider, Action<float> handler) => slider?.OnValueChanged.AddListener(handler);

    protected static void BindValue(Toggle? toggle, Action<bool> handler) => toggle?.OnValueChanged.AddListener(handler);

    protected static void BindValue(ScrollRect? scroll, Action<float, float> handler) =>
        scroll?.OnValueChanged.AddListener(v => handler(v.X, v.Y));
}

/// <summary>
/// Base of an item binding (the item's name plus "_IC"), nested in the binding of the template that
/// holds the items. Built over an item's transform (<see cref="self"/>); its fields hold the item's
/// children at fixed paths. Cached on the item under "ic" through <see cref="ProjectExtent.GetItemCtrl{T}"/>.
/// </summary>
public abstract class UIItemBindingBase
{
    private List<string>? _missing;

    public RectTransform self;

    protected UIItemBindingBase(RectTransform self)
    {
        this.self = self;
    }

    public IReadOnlyList<string> MissingPaths => (IReadOnlyList<string>?)_missing ?? Array.Empty<string>();

    protected RectTransform? FindTransform(string path)
    {
        var t = self.Find(path);
        if (t is null) (_missing ??= new()).Add(path);
        return t;
    }

    protected T? FindComponent<T>(string path) where T : Component
    {
        var t = self.Find(path);
        var c = t?.GameObject.GetComponent<T>();
        if (c is null) (_missing ??= new()).Add(t is null ? path : path + " (" + typeof(T).Name + ")");
        return c;
    }
}

/// <summary>Where a sample of an item binding's item lives: a path under the binding's object, or a template of its own.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ItemTemplateAttribute : Attribute
{
    public ItemTemplateAttribute(string path) => Path = path;

    /// <summary>The sample item's path relative to the binding's object.</summary>
    public string Path { get; }

    /// <summary>When set, the sample item is a new instance of this registered template instead.</summary>
    public string? Template { get; init; }
}

/// <summary>Marks a static template factory, <c>GameObject? Build(GameObject parent)</c>, registered under its path.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = false)]
public sealed class UITemplateAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}

/// <summary>Registers every marked template factory of the game with the engine's resource registry.</summary>
public static class UITemplates
{
    private static readonly object s_lock = new();
    private static List<string>? s_paths;

    /// <summary>The paths of the marked factories, in registration order.</summary>
    public static IReadOnlyList<string> Paths
    {
        get { RegisterAll(); return s_paths!; }
    }

    /// <summary>Registers the marked factories (once; again after <see cref="Assets.Clear"/> with <paramref name="force"/>).</summary>
    public static void RegisterAll(bool force = false)
    {
        lock (s_lock)
        {
            // Registered already, and the registry was not cleared since.
            if (s_paths is not null && !force && (s_paths.Count == 0 || Assets.HasTemplate(s_paths[0]))) return;
            var paths = new List<string>();
            foreach (var type in typeof(UITemplates).Assembly.GetTypes())
            {
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var marks = m.GetCustomAttributes<UITemplateAttribute>().ToArray();
                    if (marks.Length == 0) continue;
                    var ps = m.GetParameters();
                    if (type.ContainsGenericParameters || m.ReturnType != typeof(GameObject) || ps.Length != 1 || ps[0].ParameterType != typeof(GameObject))
                    {
                        Util.LogError($"Template factory {type.Name}.{m.Name} must be GameObject? Build(GameObject parent)");
                        continue;
                    }
                    var build = (Func<GameObject, GameObject?>)Delegate.CreateDelegate(typeof(Func<GameObject, GameObject?>), m);
                    foreach (var attr in marks)
                    {
                        Assets.RegisterTemplate(attr.Path, ClickingScreen(attr.Path) ? WithClickSounds(build) : build);
                        paths.Add(attr.Path);
                    }
                }
            }
            paths.Sort(StringComparer.Ordinal);
            s_paths = paths;
        }
    }

    // Keno's screens play their own clicks on the controls that click.
    private const string KenoFolder = "Prefabs/Keno/";

    /// <summary>Whether a template is a screen of the screen table whose buttons and toggles click through a <see cref="UISoundCtrl"/>.</summary>
    public static bool ClickingScreen(string path)
    {
        if (path.StartsWith(KenoFolder, StringComparison.Ordinal)) return false;
        foreach (var screen in UITypeDefine.All)
            if (UITypeDefine.TemplatePath(screen) == path) return true;
        return false;
    }

    /// <summary>The screen as its factory builds it, with a <see cref="UISoundCtrl"/> on its root unless it has one.</summary>
    public static Func<GameObject, GameObject?> WithClickSounds(Func<GameObject, GameObject?> build) => parent =>
    {
        var root = build(parent);
        if (root is not null && root.GetComponent<UISoundCtrl>() is null) root.AddComponent<UISoundCtrl>();
        return root;
    };
}
