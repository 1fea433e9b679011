/*
 * Checks how a ScrollRect moves its content: coasting after a fling, stretching and springing back
 * at an edge, clamping, and setting the normalized position. BuildList makes the masked view and
 * its list, which other tests in this namespace use too. Content rests at Y 0 when its top is in
 * view and Y grows as it moves up, as far as 100 times the items less the view's 300. Input goes
 * through the host, and positions are read after it has stepped.
 */
using System.Numerics;

namespace BingoHall.Engine.Tests.Toolkit;

public class ScrollTests
{
    private static readonly Vector2 C = new(667, 375);

    /// <summary>A vertical list: a 300-high masked view, content of 100-high items with its pivot at the top.</summary>
    internal static (ScrollRect scroll, GameObject content) BuildList(UiFixture f, int items, ScrollMovement movement = ScrollMovement.Elastic)
    {
        var view = f.Box("View", f.Canvas, Vector2.Zero, new Vector2(300, 300));
        view.AddComponent<RectMask>();
        var content = new GameObject("Content", view);
        // Anchored along the top edge of the view with zero size of its own: the width follows the
        // view and the layout group sets the height.
        content.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.FitContent = true;
        layout.ControlCrossSize = true;
        // The names count from Item0, and callers look items up by them.
        for (int i = 0; i < items; i++) f.Box("Item" + i, content, Vector2.Zero, new Vector2(100, 100));
        // Gives the content its height before the scroll view is attached: 10 items make 1000,
        // which leaves 700 to scroll.
        layout.Rebuild();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.Transform;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        return (scroll, content);
    }

    [Fact]
    public void A_released_fling_coasts_and_slows_to_a_stop()
    {
        using var f = new UiFixture();
        var (scroll, content) = BuildList(f, 20);
        f.Host.Layout();
        f.Host.Drag(C, C + new Vector2(0, 150), steps: 3);
        float atRelease = content.Transform.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 300, $"velocity {scroll.Velocity.Y}");
        var positions = new List<float>();
        // 150 frames are 5 seconds, enough for the fling to run out completely.
        for (int i = 0; i < 150; i++) { f.Host.Step(); positions.Add(content.Transform.AnchoredPosition.Y); }
        Assert.True(positions[0] > atRelease);
        // Turns positions into the distance covered between neighbouring frames; entry 0 is
        // positions[1] less positions[0].
        var steps = positions.Zip(positions.Skip(1), (a, b) => b - a).ToList();
        // The later pair may be equal, since both can be zero once the content stands still.
        Assert.True(steps[1] > steps[20] && steps[20] >= steps[60]);
        // Compared exactly: the velocity has to land on zero and not merely shrink towards it.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.Equal(positions[^1], positions[^2]);
        // The upper bound is the end of the list: 20 items of 100 less the view of 300.
        Assert.InRange(positions[^1], atRelease + 50, 1700);
    }

    [Fact]
    public void Pulling_past_an_edge_stretches_less_than_the_pointer_and_springs_back()
    {
        using var f = new UiFixture();
        var (scroll, content) = BuildList(f, 20);
        f.Host.Layout();
        f.Host.PointerDown(C);
        // The pointer is moved by hand and stays down, so the stretch can be read before the
        // release lets it spring back.
        for (int i = 1; i <= 5; i++) { f.Host.Input.PointerPosition = C - new Vector2(0, 40 * i); f.Host.Step(); }
        float stretched = content.Transform.AnchoredPosition.Y;
        Assert.InRange(stretched, -150f, -20f); // pointer moved 200 down, 190 past the threshold
        f.Host.PointerUp(C - new Vector2(0, 200));
        f.Host.AdvanceSeconds(1f);
        Assert.Equal(0f, content.Transform.AnchoredPosition.Y, 1);
        // 1 is the top of the list and 0 the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);
    }

    [Fact]
    public void Clamped_views_stop_at_the_edges_and_normalized_position_moves_the_content()
    {
        using var f = new UiFixture();
        var (scroll, content) = BuildList(f, 10, ScrollMovement.Clamped);
        f.Host.Layout();
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);
        f.Host.Step();
        // The list already stands at its top, so this downward drag asks for a place beyond the
        // edge.
        f.Host.Drag(C, C - new Vector2(0, 200), steps: 4);
        f.Host.Step(30);
        Assert.Equal(0f, content.Transform.AnchoredPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 0; // bottom: 1000 content, 300 view
        // Read without a step in between: setting the normalized position moves the content at
        // once.
        Assert.Equal(700f, content.Transform.AnchoredPosition.Y, 2);
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(350f, content.Transform.AnchoredPosition.Y, 2);
        // The listener's last value is read only after this step.
        f.Host.Step();
        Assert.Equal(0.5f, seen[^1].Y, 2);
        // From 350 a pull of 900 would go far beyond the end, so the content has to stop at 700.
        f.Host.Drag(C, C + new Vector2(0, 900), steps: 6);
        f.Host.Step(60);
        Assert.Equal(700f, content.Transform.AnchoredPosition.Y, 2);
    }
}
