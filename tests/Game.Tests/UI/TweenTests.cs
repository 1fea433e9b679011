/*
 * Checks the helpers that run a number, colour or counter text from a start to a target over time.
 * Each tween is tied to a host label, and the tests vary the host's state: shown, hidden before or
 * during the run, destroyed, or null. The start value is expected within the call itself, and
 * later values come as the scene is stepped or its time advanced. Callbacks write to local
 * variables, which the tests then compare with the expected values and finish counts.
 */
namespace BingoHall.Game.Tests.UI;

public sealed class TweenTests : IDisposable
{
    private readonly UITestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private Label NewLabel(string text = "")
    {
        var go = new GameObject("Text", _scene.UIRoot);
        var l = go.AddComponent<Label>();
        l.Text = text;
        return l;
    }

    /// <summary>
    /// The row with 2.5 tells the rounding modes apart: half to even gives 2, where rounding away
    /// from zero would give 3.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0.5f, 2)] // 1.5 → 2
    [InlineData(0, 5, 0.5f, 2)] // 2.5 → 2
    [InlineData(10, 0, 0.25f, 8)] // 7.5 → 8
    [InlineData(0, 3, 1f, 3)]
    public void Int_values_round_halves_to_even(int start, int target, float p, int expected) =>
        Assert.Equal(expected, IntTween.ValueAt(start, target, p));

    [Fact]
    public void An_int_tween_shows_the_start_at_once_and_the_target_with_its_finish_at_the_end()
    {
        var host = NewLabel();
        var seen = new List<int>();
        int finished = 0;
        SampleTweenVaule.IntTween(host, 0, 3, 0.3f, seen.Add, () => finished++);
        // The start value is delivered inside the call, before any frame has run.
        Assert.Equal([0], seen);

        // Eight steps fall short of the 0.3 seconds and the four that follow pass them.
        _scene.Step(8);
        Assert.Equal(0, finished);
        _scene.Step(4);
        Assert.Equal(3, seen[^1]);
        Assert.Equal(1, finished);
        // Equal to its own sorted copy, so the values do not drop at any point.
        Assert.Equal(seen.OrderBy(v => v), seen);
    }

    [Fact]
    public void A_tween_without_a_value_callback_ends_without_finishing()
    {
        int finished = 0;
        SampleTweenVaule.FloatTween(NewLabel(), 0, 1, 0.1f, null, () => finished++);
        _scene.Step(5);
        // Five steps outlast the 0.1 seconds, so a finish callback would have run by now.
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_hidden_host_jumps_to_the_target_and_still_finishes()
    {
        var host = NewLabel();
        host.GameObject.SetActive(false);
        float last = -1;
        int finished = 0;
        SampleTweenVaule.FloatTween(host, 0, 5, 1f, v => last = v, () => finished++);
        // No step has been taken: for a hidden host the target and the finish come within the
        // call.
        Assert.Equal(5, last);
        Assert.Equal(1, finished);

        // Hidden half-way: the same.
        var other = NewLabel();
        // Reset so that a 5 can come from the second tween alone; the finish count runs on from 1
        // to 2.
        last = -1;
        SampleTweenVaule.FloatTween(other, 0, 5, 1f, v => last = v, () => finished++);
        _scene.Step(3);
        other.GameObject.SetActive(false);
        _scene.Step(2);
        Assert.Equal(5, last);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void A_destroyed_host_stops_the_tween_where_it_stands()
    {
        var host = NewLabel();
        float last = -1;
        int finished = 0;
        SampleTweenVaule.FloatTween(host, 0, 5, 1f, v => last = v, () => finished++);
        _scene.Step(3);
        GameObject.Destroy(host.GameObject);
        _scene.Step(40);
        // Still -1 would mean that no value had been shown, and 5 that the tween had run on to its
        // end after the host was gone.
        Assert.InRange(last, 0f, 4.9f);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_colour_tween_in_alpha_mode_keeps_the_start_colour()
    {
        Color last = default;
        // The target is blue with no alpha, so any blue in the result would show that the colour
        // was being mixed too.
        SampleTweenVaule.ColorTween(NewLabel(), Color.Red, new Color(0, 0, 1, 0), 0.2f, c => last = c, null, ColorTweenMode.Alpha);
        _scene.Step(2);
        Assert.Equal((1f, 0f, 0f), (last.R, last.G, last.B));
        Assert.InRange(last.A, 0.01f, 0.99f);
        _scene.Step(5);
        // The end is the start's red with the target's alpha, not the target itself.
        Assert.Equal(new Color(1, 0, 0, 0), last);
    }

    [Fact]
    public void A_counter_runs_from_1000_to_25000_with_separators()
    {
        var text = NewLabel();
        var shown = new List<string>();
        bool done = false;
        // The returned string is what the label shows. The invariant culture fixes the comma that
        // the checks below rely on.
        UICommonFunction.LerpNumberText(text, 1000, 25000, 0.5f, v =>
        {
            var s = v.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
            shown.Add(s);
            return s;
        }, () => done = true);
        Assert.Equal("1,000", text.Text);

        _scene.Host.AdvanceSeconds(0.25f);
        long mid = long.Parse(text.Text.Replace(",", ""));
        Assert.InRange(mid, 1001, 24999);
        Assert.False(done);

        // Together with the first quarter second this makes 0.55 seconds, past the 0.5 of the
        // counter.
        _scene.Host.AdvanceSeconds(0.3f);
        Assert.Equal("25,000", text.Text);
        Assert.True(done);
        Assert.All(shown, s => Assert.Matches(@"^\d{1,3}(,\d{3})*$", s));
    }

    [Fact]
    public void A_counter_down_truncates_and_shows_the_end_at_once_when_hidden()
    {
        var text = NewLabel();
        UICommonFunction.LerpNumberText(text, 100, 0, 0.5f);
        Assert.Equal("100", text.Text);
        _scene.Step(20);
        Assert.Equal("0", text.Text);

        var hidden = NewLabel();
        hidden.GameObject.SetActive(false);
        bool done = false;
        // The cast gives the null formatter a type so that the compiler can choose the overload.
        UICommonFunction.LerpNumberText(hidden, 5, 77, 0.5f, (Func<long, string>?)null, () => done = true);
        Assert.Equal("77", hidden.Text);
        Assert.True(done);
        // A missing label must be accepted without an exception.
        UICommonFunction.LerpNumberText(null, 1, 2, 1f);
    }

    [Fact]
    public void UpdateIntText_counts_from_the_number_shown()
    {
        var text = NewLabel("250");
        var seen = new List<string>();
        CommonAnimion.UpdateIntText(text, 300, true, 0.2f, v => { seen.Add(v.ToString()); return v.ToString(); });
        // The first value is the 250 read back from the label's text, as no start was passed in.
        Assert.Equal("250", seen[0]);
        _scene.Step(10);
        Assert.Equal("300", text.Text);
        // Without the further arguments the new number is shown at once, with no step needed.
        CommonAnimion.UpdateIntText(text, 7);
        Assert.Equal("7", text.Text);
    }
}
