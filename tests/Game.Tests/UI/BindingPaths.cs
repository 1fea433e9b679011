using System.Reflection;

namespace BingoHall.Game.Tests.UI;

/// <summary>
/// Checks the bindings of templates: every binding component in a fresh instance finds each of its
/// paths, and every item binding nested in a binding finds its paths on a sample item. Covers every
/// template registered through <see cref="UITemplateAttribute"/> and every screen-table entry that has
/// a template, so new screens are checked without further tests.
/// </summary>
public static class BindingPaths
{
    /// <summary>Every template path to check.</summary>
    public static IReadOnlyList<string> TemplatePaths()
    {
        UITemplates.RegisterAll();
        var set = new SortedSet<string>(UITemplates.Paths, StringComparer.Ordinal);
        foreach (var entry in UITypeDefine.All)
        {
            var path = UITypeDefine.TemplatePath(entry);
            if (Assets.HasTemplate(path)) set.Add(path);
        }
        return set.ToList();
    }

    public static IEnumerable<object[]> Templates() => TemplatePaths().Select(p => new object[] { p });

    /// <summary>The problems found in one template: missing paths, prefixed with the binding that wanted them.</summary>
    public static List<string> Check(string templatePath)
    {
        var problems = new List<string>();
        UITemplates.RegisterAll();
        var obj = Assets.Instantiate(templatePath);
        if (obj is null) return ["template does not build: " + templatePath];
        try
        {
            foreach (var binding in obj.GetComponentsInChildren<UIBindingBase>(true))
            {
                string who = binding.GetType().Name + " at " + RelativePath(obj, binding.GameObject);
                foreach (var miss in binding.CheckPaths()) problems.Add(who + ": " + miss);
                foreach (var item in ItemBindings(binding.GetType()))
                    problems.AddRange(CheckItem(binding, item).Select(m => who + " / " + item.Name + ": " + m));
            }
        }
        finally
        {
            GameObject.DestroyImmediate(obj);
        }
        return problems;
    }

    private static IEnumerable<Type> ItemBindings(Type bindingType)
    {
        for (var t = bindingType; t is not null && t != typeof(UIBindingBase); t = t.BaseType)
            foreach (var nested in t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
                if (typeof(UIItemBindingBase).IsAssignableFrom(nested) && !nested.IsAbstract) yield return nested;
    }

    private static IEnumerable<string> CheckItem(UIBindingBase binding, Type itemType)
    {
        var attr = itemType.GetCustomAttribute<ItemTemplateAttribute>();
        if (attr is null) return ["no [ItemTemplate] names a sample item"];
        GameObject? sample;
        GameObject? made = null;
        if (attr.Template is not null) sample = made = Assets.Instantiate(attr.Template);
        else sample = binding.GameObject.Find(attr.Path);
        if (sample is null) return ["sample item not found: " + (attr.Template ?? attr.Path)];
        try
        {
            var ctor = itemType.GetConstructor([typeof(RectTransform)]);
            if (ctor is null) return ["no constructor taking the item's transform"];
            var ic = (UIItemBindingBase)ctor.Invoke([sample.Transform]);
            return ic.MissingPaths.ToList();
        }
        finally
        {
            if (made is not null) GameObject.DestroyImmediate(made);
        }
    }

    private static string RelativePath(GameObject root, GameObject go) =>
        ReferenceEquals(root, go) ? "(root)" : go.Path[(root.Path.Length + 1)..];
}
