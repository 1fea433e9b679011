/*
 * Tests the change marking that a draw walk relies on, by moving the world's draw stamp on, making
 * one change and then comparing each object's stamp with the world's. One theory finds the
 * settable properties of the drawing components by reflection, so its rows come from the engine's
 * own types instead of a hand-kept list. Others run named changes to a small tree, deferred
 * destroys, moves between parents and button presses. The last builds a canvas of widgets and
 * checks that frames which change nothing leave the root's stamp old. In each, setup has to come
 * before the stamp moves on, or the marks made by the setup would pass for the change under test.
 */
using System.Numerics;
using System.Reflection;

namespace BingoHall.Engine.Tests.Core;

/// <summary>
/// Every change that can alter what the UI draws stamps the changed object and its ancestors with the world's
/// draw stamp, and re-applying a value that is already set stamps nothing.
/// </summary>
public class ChangeMarkTests
{
    /// <summary>
    /// The smallest concrete MeshGraphic. It stands in for its abstract base in the property theory
    /// and is the mesh whose cache is read in the still-frame test.
    /// </summary>
    private sealed class Tri : MeshGraphic
    {
        protected override void PopulateMesh(MeshBuilder mesh, Rect r)
        {
            // Half of the rectangle: the corners at Min, at Max and at (X, YMax).
            mesh.AddTriangle(mesh.AddVertex(r.Min, Color.White, Vector2.Zero), mesh.AddVertex(r.Max, Color.White, Vector2.One), mesh.AddVertex(new Vector2(r.X, r.YMax), Color.White, Vector2.Zero));
        }
    }

    /// <summary>Root, parent and child, with a sibling after the child; stamps read against the world's current one.</summary>
    private sealed class Tree : IDisposable
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the host is there before the
        /// first GameObject is made.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly GameObject Root, Parent, Child, Sibling;

        public Tree()
        {
            Root = new GameObject("Root");
            Parent = new GameObject("Parent", Root);
            Child = new GameObject("Child", Parent);
            Sibling = new GameObject("Sibling", Parent);
        }

        public World World => Root.World;

        /// <summary>What a draw walk does: later changes carry a new stamp.</summary>
        public void NextPeriod() => World.DrawStamp++;

        /// <summary>
        /// True only when the object was stamped in the current period. With the stamp at 6 after
        /// NextPeriod, an object last changed at 5 is unmarked until a change writes 6 to it.
        /// </summary>
        public bool Marked(GameObject g) => g.ChangedStamp == World.DrawStamp;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Components that draw nothing themselves: what they change (child layout, scroll position, a toggled graphic,
    /// a sound, a clip's targets) marks through the objects and graphics they change.
    /// </summary>
    private static readonly Type[] NotDrawing =
    [
        typeof(LayoutElement), typeof(HorizontalLayoutGroup), typeof(VerticalLayoutGroup), typeof(GridLayoutGroup),
        typeof(ScrollRect), typeof(Button), typeof(Toggle), typeof(ToggleGroup), typeof(Slider),
        typeof(AudioSource), typeof(Animation), typeof(Camera),
    ];

    /// <summary>Test stand-ins for abstract drawing bases that no engine component derives from.</summary>
    private static readonly Type[] StandIns = [typeof(Tri)];

    /// <summary>Every component of the engine not named as drawing nothing, so a new one is checked from the start.</summary>
    private static readonly Type[] DrawingTypes = DrawingComponents();

    /// <summary>
    /// Reads NotDrawing and StandIns while the static fields are being initialized, which happens
    /// in textual order. Both must stay declared above DrawingTypes, or they would still be null
    /// here.
    /// </summary>
    private static Type[] DrawingComponents()
    {
        var components = typeof(Component).Assembly.GetTypes().Where(t => typeof(Component).IsAssignableFrom(t) && t != typeof(Component)).ToList();
        var types = components.Where(t => !t.IsAbstract && !NotDrawing.Contains(t)).ToList();
        foreach (var abstractBase in components.Where(t => t.IsAbstract && !components.Any(c => !c.IsAbstract && c.IsSubclassOf(t))))
            types.Add(StandIns.FirstOrDefault(s => s.IsSubclassOf(abstractBase))
                ?? throw new InvalidOperationException($"{abstractBase.Name} has no component to check: add a stand-in here."));
        return types.ToArray();
    }

    [Fact]
    public void Every_engine_component_is_checked_or_named_as_drawing_nothing()
    {
        // Guards the reflection itself: a filter that dropped these types would leave the property
        // theory with fewer rows and still green.
        Assert.Contains(typeof(Image), DrawingTypes);
        Assert.Contains(typeof(RectTransform), DrawingTypes);
        Assert.Contains(typeof(Tri), DrawingTypes);
        // A Graphic draws, so none may be excused from the property check by being listed in
        // NotDrawing.
        Assert.DoesNotContain(NotDrawing, t => typeof(Graphic).IsAssignableFrom(t));
        Assert.DoesNotContain(typeof(Button), DrawingTypes);
    }

    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Every settable property of the drawing components that code outside the class can set (public and the engine's internal ones).</summary>
    public static TheoryData<Type, string> Properties()
    {
        var data = new TheoryData<Type, string>();
        // Inherited properties are listed once for each drawing type, because a subclass may
        // override the setter. Only private setters, read-only properties and indexers are left
        // out, along with properties declared above Component.
        foreach (var t in DrawingTypes)
            foreach (var p in t.GetProperties(Members))
                if (p.SetMethod is { IsPrivate: false } && p.GetIndexParameters().Length == 0 && typeof(Component).IsAssignableFrom(p.DeclaringType))
                    data.Add(t, p.Name);
        return data;
    }

    /// <summary>A value of the property's type other than the current one.</summary>
    private static object? Other(Type type, object? current)
    {
        // Reflection boxes a nullable as its bare value or as null, so the current value cannot
        // tell the type; the declared type is asked first. A null becomes a fixed value, and a set
        // value becomes null.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return current is null ? (inner == typeof(Color) ? Color.Red : inner == typeof(Vector2) ? new Vector2(10, 20) : throw new InvalidOperationException($"No value for {type}")) : null;
        // The type patterns do not match null, so an unset Sprite or Texture2D is caught by the
        // declared type further down, while a null string reaches the throw. Green moves between
        // 0.5 and 0.25, which keeps the colour within 0 to 1 and still different.
        return current switch
        {
            bool b => !b,
            int i => i + 1,
            float f => f + 1,
            string s => s + "x",
            Vector2 v => v + Vector2.One,
            Vector4 v => v + Vector4.One,
            Color c => c with { G = c.G == 0.5f ? 0.25f : 0.5f },
            Rect r => r with { X = r.X + 1 },
            Enum e => NextEnum(e),
            _ when type == typeof(Sprite) => new Sprite(new Texture2D(2, 2)),
            _ when type == typeof(Texture2D) => new Texture2D(2, 2),
            _ => throw new InvalidOperationException($"No other value for a {type}: add one here."),
        };

        static object NextEnum(Enum e)
        {
            var values = Enum.GetValues(e.GetType());
            // The next value, wrapping at the end: of three values, index 2 gives (2 + 1) % 3 = 0.
            // A value that is not defined has index -1 and gives the first one.
            return values.GetValue((Array.IndexOf(values, e) + 1) % values.Length)!;
        }
    }

    [Theory]
    [MemberData(nameof(Properties))]
    public void A_changed_property_marks_its_object_and_the_ancestors_and_the_same_value_again_does_not(Type type, string name)
    {
        using var t = new Tree();
        // A GameObject already has its RectTransform, so that one is used; other components are
        // added to the child.
        var target = type == typeof(RectTransform) ? t.Child.Transform : t.Child.AddComponent(type);
        var p = type.GetProperty(name, Members)!;
        // Read before the period moves on, so that whatever adding the component or reading the
        // property stamps is already old.
        var value = Other(p.PropertyType, p.GetValue(target));

        t.NextPeriod();
        p.SetValue(target, value);
        Assert.True(t.Marked(t.Child), $"{type.Name}.{name} did not mark its object");
        Assert.True(t.Marked(t.Root), $"{type.Name}.{name} did not mark the root");

        t.NextPeriod();
        // The very same object is set again, so a sprite or texture is equal by reference here.
        p.SetValue(target, value);
        Assert.False(t.Marked(t.Child), $"{type.Name}.{name} set to the same value marked");
        Assert.False(t.Marked(t.Root));
    }

    /// <summary>Does a change to the tree; returns the object it must mark (the root is checked too).</summary>
    private static GameObject Change(Tree t, string change)
    {
        switch (change)
        {
            case "SetActive": t.Child.SetActive(false); return t.Child;
            // The child goes from index 0 to 1, behind its sibling. Order among siblings shows in
            // the parent, so the parent is the one expected to be marked.
            case "SetSiblingIndex": t.Child.SetSiblingIndex(1); return t.Parent;
            case "SetAsFirstSibling": t.Sibling.SetAsFirstSibling(); return t.Parent;
            case "SetParentIndex": t.Sibling.SetParent(t.Parent, 0); return t.Parent;
            // The caller has added the Image beforehand; otherwise adding it here would make the
            // mark that disabling it should make.
            case "Enabled": t.Child.GetOrAddComponent<Image>().Enabled = false; return t.Child;
            case "AddComponent": t.Child.AddComponent<Image>(); return t.Child;
            case "NewChild": _ = new GameObject("New", t.Child); return t.Child;
            case "Instantiate": GameObject.Instantiate(t.Sibling, t.Child); return t.Child;
            // Destroy only queues, so the queue is run here. The child is gone afterwards, which
            // leaves its parent to carry the mark.
            case "Destroy": GameObject.Destroy(t.Child); t.World.RunDestroys(); return t.Parent;
            case "DestroyImmediate": GameObject.DestroyImmediate(t.Child); return t.Parent;
            case "DestroyComponent": GameObject.Destroy(t.Child.GetComponent<Image>()); t.World.RunDestroys(); return t.Child;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [InlineData("SetActive", true)]
    [InlineData("SetSiblingIndex", true)]
    [InlineData("SetAsFirstSibling", true)]
    [InlineData("SetParentIndex", true)]
    [InlineData("Enabled", true)]
    [InlineData("AddComponent", false)]
    [InlineData("NewChild", false)]
    [InlineData("Instantiate", false)]
    [InlineData("Destroy", false)]
    [InlineData("DestroyImmediate", false)]
    [InlineData("DestroyComponent", false)]
    public void A_change_to_the_tree_marks_where_it_shows(string change, bool repeatable)
    {
        // Repeatable changes set a state, so a second call finds nothing to do. The others make or
        // remove something, and repeating them would be a new change or have no target left.
        using var t = new Tree();
        if (change is "Enabled" or "DestroyComponent") t.Child.AddComponent<Image>();
        t.NextPeriod();
        var expected = Change(t, change);
        Assert.True(t.Marked(expected));
        Assert.True(t.Marked(t.Root));
        if (!repeatable) return;
        t.NextPeriod();
        Change(t, change); // the state is already so
        Assert.False(t.Marked(t.Root));
    }

    [Fact]
    public void A_destroy_waiting_for_the_end_of_the_frame_marks_only_when_it_runs()
    {
        using var t = new Tree();
        t.NextPeriod();
        GameObject.Destroy(t.Child);
        Assert.False(t.Marked(t.Root));
        // Still the same period as the Destroy call, so the marks seen below can come only from
        // this run.
        t.World.RunDestroys();
        Assert.True(t.Marked(t.Parent));
        Assert.True(t.Marked(t.Root));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moving_an_object_marks_the_old_and_the_new_parent_chains(bool stampedBefore)
    {
        using var t = new Tree();
        var otherRoot = new GameObject("OtherRoot");
        var other = new GameObject("Other", otherRoot);
        t.NextPeriod();
        // Changed earlier in the same period: its own stamp is current, so a climb from it would stop at once.
        if (stampedBefore) t.Child.Transform.AnchoredPosition += Vector2.One;
        t.Child.SetParent(other);
        // When stampedBefore is true, the earlier move has already marked the child and its old
        // ancestors, so the new chain is what that row really tests.
        foreach (var g in new[] { t.Child, t.Parent, t.Root, other, otherRoot }) Assert.True(t.Marked(g), g.Name);

        t.NextPeriod();
        // Without a new parent, the chain it leaves has to be marked from the old parent up.
        t.Child.SetParent(null);
        Assert.True(t.Marked(other));
        Assert.True(t.Marked(otherRoot));
        Assert.True(t.Marked(t.Child));
    }

    [Fact]
    public void Pressing_hovering_and_disabling_a_button_mark_its_look()
    {
        using var t = new Tree();
        t.Child.AddComponent<Image>();
        var button = t.Child.AddComponent<Button>();
        var e = new PointerEventData();
        // Each call starts from the state the one before it left, so the order of the calls below
        // matters. The period moves on first, which keeps an earlier mark from counting.
        void Expect(Action act, bool marks)
        {
            t.NextPeriod();
            act();
            Assert.Equal(marks, t.Marked(t.Child));
            Assert.Equal(marks, t.Marked(t.Root));
        }
        Expect(() => button.OnPointerDown(e), true);   // shrinks and darkens
        Expect(() => button.OnPointerDown(e), false);  // already pressed
        Expect(() => button.OnPointerUp(e), true);
        Expect(() => button.OnPointerEnter(e), true);  // hover tint
        Expect(() => button.OnPointerEnter(e), false);
        Expect(() => button.Interactable = false, true); // greyed
        Expect(() => button.Interactable = false, false);
    }

    /// <summary>Sets every frame what is already set, as screens that refresh their widgets each frame do.</summary>
    private sealed class Reapplier : Component
    {
        /// <summary>
        /// The four fields must be set before the first frame is stepped, since Update uses them
        /// without a null check.
        /// </summary>
        public Label Label = null!;
        public Toggle Toggle = null!;
        public Slider Slider = null!;
        public Button Button = null!;

        protected internal override void Update()
        {
            // A new string with equal text, so a setter that compared references instead of
            // contents would mark here.
            Label.Text = new string(Label.Text.AsSpan());
            Label.SetText(Label.Text.AsSpan());
            Label.Color = Label.Color;
            Toggle.IsOn = Toggle.IsOn;
            Slider.Value = Slider.Value;
            Button.Interactable = true;
            Button.Transform.SetSize(Button.Transform.Size);
            Button.Transform.Position = Button.Transform.Position;
            // Changes nothing only because the test hands over the last row of the list.
            Button.GameObject.SetAsLastSibling();
            Button.GameObject.SetActive(true);
        }
    }

    [Fact]
    public void Still_frames_reapplied_values_reads_and_names_mark_nothing()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create();
        var root = canvas.GameObject;
        Image Box(string name, GameObject parent, Vector2 size)
        {
            var go = new GameObject(name, parent);
            go.Transform.SizeDelta = size;
            return go.AddComponent<Image>();
        }
        // Widgets whose frame callbacks keep their state in step every frame.
        var list = Box("List", root, new Vector2(300, 200));
        list.GameObject.AddComponent<RectMask>();
        var content = Box("Content", list.GameObject, new Vector2(300, 10));
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.FitContent = true;
        layout.ControlCrossSize = true;
        Button? button = null;
        // Five rows of 60 make 300, more than the list's height of 200, so the content overflows
        // its view. The variable ends up holding the last row's button.
        for (int i = 0; i < 5; i++) button = Box("Row" + i, content.GameObject, new Vector2(100, 60)).GameObject.AddComponent<Button>();
        var scroll = list.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content.Transform;
        var toggle = Box("Toggle", root, new Vector2(40, 40)).GameObject.AddComponent<Toggle>();
        toggle.Graphic = Box("Check", toggle.GameObject, new Vector2(30, 30));
        toggle.IsOn = true;
        var slider = Box("Slider", root, new Vector2(200, 20)).GameObject.AddComponent<Slider>();
        slider.FillRect = Box("Fill", slider.GameObject, Vector2.Zero).Transform;
        slider.Value = 0.4f;
        var label = new GameObject("Caption", root).AddComponent<Label>();
        label.Text = "A caption long enough to wrap and shrink";
        label.Wrap = true;
        label.BestFit = true;
        var mesh = new GameObject("Mesh", root).AddComponent<Tri>();
        var again = root.AddComponent<Reapplier>();
        (again.Label, again.Toggle, again.Slider, again.Button) = (label, toggle, slider, button!);
        // Lets layout, scrolling and the widgets settle, so that their first-time changes fall in
        // the old period.
        host.Step(3);
        // Caches left to fill after the stamp moves on.
        label.FontSize = 30;
        // Made stale in the old period, so the rebuild is left to the reads below, which must not
        // stamp anything.
        mesh.SetVerticesDirty();

        root.World.DrawStamp++;
        // Kept in a variable, so that the final check holds even if the world's stamp moves on
        // during the steps.
        int period = root.World.DrawStamp;
        _ = label.PreferredWidth + label.PreferredHeight + label.LineCount + label.RenderedSize;
        _ = mesh.Mesh;
        _ = content.Transform.WorldRect;
        _ = scroll.NormalizedPosition;
        label.GameObject.Name = "Renamed";
        host.Step(2);
        // Marks climb to the root and the widgets all hang below it, so its stamp alone answers
        // for the whole tree.
        Assert.True(root.ChangedStamp < period, "a still frame, a read or a name marked the tree");
    }
}
