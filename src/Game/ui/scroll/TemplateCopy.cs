using System.Reflection;

namespace BingoHall.Game;

/// <summary>
/// Copies item templates. A copied <see cref="Label"/> starts out sharing its line-layout buffer with the
/// template and with every other copy, so labels of different lengths overwrite each other's lines; each
/// copy's labels get a buffer of their own here until the engine's label does so when cloned.
/// </summary>
internal static class TemplateCopy
{
    private static readonly FieldInfo? s_lines = typeof(Label).GetField("_lines", BindingFlags.Instance | BindingFlags.NonPublic);

    public static GameObject Instantiate(GameObject template, GameObject parent)
    {
        var copy = GameObject.Instantiate(template, parent);
        if (s_lines?.FieldType.GetElementType() is { } element)
        {
            foreach (var label in copy.GetComponentsInChildren<Label>(true))
            {
                s_lines.SetValue(label, Array.CreateInstance(element, 4));
                label.FontSize++; // marks the layout dirty
                label.FontSize--;
            }
        }
        return copy;
    }
}
