using System.Reflection;

namespace BingoHall.Game.ClientServerLib;

/// <summary>Finding methods by a mark, calling a static method by name, and copying same-named members.</summary>
public static class ObjectHelper
{
    const BindingFlags AllMethods = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;

    /// <summary>Calls <paramref name="action"/>(method, mark) for every method of T and every AT mark placed directly on it.</summary>
    public static void OprationMethsAttribute<T, AT>(Action<MethodInfo, AT> action) where AT : Attribute =>
        OprationMethsAttribute(typeof(T), action);

    /// <summary>As the generic form, for a type known only at run time (a component's own type).</summary>
    public static void OprationMethsAttribute<AT>(Type type, Action<MethodInfo, AT> action) where AT : Attribute
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var m in type.GetMethods(AllMethods))
            foreach (var mark in m.GetCustomAttributes<AT>(inherit: false))
                action(m, mark);
    }

    /// <summary>Calls T's public static method <paramref name="key"/> with <paramref name="par"/>; null when there is none.</summary>
    public static object? CallStaticMethod<T>(string key, object?[]? par)
    {
        var m = typeof(T).GetMethod(key, BindingFlags.Public | BindingFlags.Static);
        return m?.Invoke(null, par);
    }

    /// <summary>Copies the non-null values of <paramref name="inner"/>'s fields and readable properties to the first same-named
    /// field or writable property of <paramref name="outer"/>; a value the target member cannot hold is skipped.</summary>
    public static void LCBFN(object? inner, object? outer, BindingFlags bindingAttr = BindingFlags.Public | BindingFlags.Instance)
    {
        if (inner == null || outer == null) return;
        var from = inner.GetType().GetMembers(bindingAttr);
        if (from.Length == 0) return;
        var to = outer.GetType().GetMembers(bindingAttr);
        foreach (var member in from)
        {
            object? value;
            switch (member)
            {
                case FieldInfo f:
                    value = f.GetValue(inner);
                    break;
                case PropertyInfo p when p.CanRead && p.GetIndexParameters().Length == 0:
                    value = p.GetValue(inner);
                    break;
                default:
                    continue;
            }
            if (value == null) continue;
            var target = Array.Find(to, t => t.Name == member.Name && t is FieldInfo or PropertyInfo);
            switch (target)
            {
                case FieldInfo tf when !tf.IsInitOnly && !tf.IsLiteral && tf.FieldType.IsInstanceOfType(value):
                    tf.SetValue(outer, value);
                    break;
                case PropertyInfo tp when tp.CanWrite && tp.GetIndexParameters().Length == 0 && tp.PropertyType.IsInstanceOfType(value):
                    tp.SetValue(outer, value);
                    break;
            }
        }
    }
}
