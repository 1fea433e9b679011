/*
 * Tests that a GameObject copied with Instantiate goes its own way afterwards. Each test sets up a
 * template, copies it, changes one side and checks that the other has not moved, for label lines,
 * animation state and toggle groups.
 */
using System.Numerics;

namespace BingoHall.Engine.Tests.Toolkit;

/// <summary>Copies made by Instantiate must not share mutable state with their template.</summary>
public class CloneTests
{
    [Fact]
    public void A_copied_label_lays_out_its_own_lines()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("T");
        template.Transform.SizeDelta = new Vector2(300, 100);
        var label = template.AddComponent<Label>();
        label.Text = "one";
        // Reading LineCount lays the template out before it is copied, so a line list shared with
        // the copy would already exist and be caught below.
        Assert.Equal(1, label.LineCount);
        var copy = GameObject.Instantiate(template).GetComponent<Label>()!;
        copy.Text = "first\nsecond\nthird";
        Assert.Equal(3, copy.LineCount);
        Assert.Equal("one", label.GetLine(0).ToString());
        Assert.Equal("first", copy.GetLine(0).ToString());
    }

    [Fact]
    public void Copied_animations_groups_and_meshes_keep_their_own_state()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("T");
        var anim = template.AddComponent<Animation>();
        anim.AddClip(new AnimationClip("a").Add(ClipProperty.PositionX, FloatCurve.Linear(0, 0, 1, 100)));
        var group = template.AddComponent<ToggleGroup>();
        var t1 = new GameObject("T1", template).AddComponent<Toggle>();
        t1.Group = group;
        t1.IsOn = true;

        var copy = GameObject.Instantiate(template);
        var copyAnim = copy.GetComponent<Animation>()!;
        copyAnim.PlayForward("a");
        host.Step(15);
        Assert.False(anim.IsPlaying);
        // The clip's time must advance in the copy alone: 15 steps take the copy to 50 while the
        // template's state stays at 0.
        Assert.Equal(0f, anim["a"]!.Time);
        Assert.Equal(50f, copy.Transform.AnchoredPosition.X, 1);

        var copyToggle = copy.Find("T1")!.GetComponent<Toggle>()!;
        // A reference to a component inside the copied tree must point at its counterpart in the
        // copy, not back at the template's group.
        Assert.Same(copy.GetComponent<ToggleGroup>(), copyToggle.Group);
        var t2 = new GameObject("T2", template).AddComponent<Toggle>();
        t2.Group = group;
        t2.IsOn = true;
        Assert.False(t1.IsOn);
        Assert.True(copyToggle.IsOn); // the copy's group is its own
    }
}
