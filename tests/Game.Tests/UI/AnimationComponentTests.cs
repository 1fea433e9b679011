/*
 * Drives the UI animation components through simulated time and checks what they show, when they
 * call back and when they remove themselves. Each test builds nodes under a UITestScene, adds
 * components, and moves the clock with Step or Host.AdvanceSeconds, so nothing depends on real
 * time. Many tests take a Step after setting up fields and before the first check, because
 * components do their start-up work in a frame. SpriteAnim and Record serve the sprite tests: one
 * prepares an idle animation, the other notes the frame shown after each interval.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.UI;

public sealed class AnimationComponentTests : IDisposable
{
    /// <summary>
    /// xUnit creates one instance of the class per test, so each test has its own scene, disposed
    /// when it ends.
    /// </summary>
    private readonly UITestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private GameObject Node(string name, GameObject? parent = null) => new(name, parent ?? _scene.UIRoot);

    /// <summary>
    /// The sprites are named f0, f1 and so on, so that Record can report frames by name.
    /// </summary>
    private static List<Sprite> Frames(int n) =>
        Enumerable.Range(0, n).Select(i => new Sprite(new Texture2D(4, 4, "f" + i), null, default, "f" + i)).ToList();

    /// <summary>
    /// Four characters over two seconds make one every 0.5 s. The first Step clears the label, and
    /// the component finishes on the Step after the full text is shown, which is when the callback
    /// runs and the component goes.
    /// </summary>
    [Fact]
    public void TextPrint_types_out_its_text_over_two_seconds_then_removes_itself()
    {
        var go = Node("Typed");
        go.AddComponent<Label>().Text = "ABCD";
        var tp = go.AddComponent<TextPrint>();
        bool done = false;
        tp.m_Callback = () => done = true;

        _scene.Step();
        Assert.Equal("", go.GetComponent<Label>()!.Text);
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            _scene.Host.AdvanceSeconds(0.5f);
            seen.Add(go.GetComponent<Label>()!.Text);
        }
        Assert.Equal(["A", "AB", "ABC", "ABCD"], seen);
        _scene.Step();
        Assert.True(done);
        Assert.Null(go.GetComponent<TextPrint>());
    }

    [Fact]
    public void TextPrint_given_a_shorter_text_never_runs_past_its_end()
    {
        var go = Node("Typed");
        go.AddComponent<Label>().Text = "A long sentence";
        // The new text is shorter than the one on the label, so an index based on the old length
        // would run past the end of "Hi".
        TextPrint.TextLerp(go, "Hi", 0.2f, null);
        _scene.Step(10);
        Assert.Equal("Hi", go.GetComponent<Label>()!.Text);
        // A node without a label must be accepted without an exception.
        TextPrint.TextLerp(Node("NoText"), "x", 1, null);
    }

    [Fact]
    public void A_countdown_steps_once_a_second_and_finishes_at_zero()
    {
        var go = Node("Timer");
        go.AddComponent<Label>();
        var lt = go.AddComponent<LerpText>();
        bool done = false;
        _scene.Step();
        // ShowTimer uses the LerpText already on the node, which is why lt can be inspected at the
        // end.
        LerpText.ShowTimer(go, 10, v => Math.Round(v).ToString(), () => done = true);
        Assert.Equal("10", go.GetComponent<Label>()!.Text);

        // Just over one second makes sure the first whole second has passed despite rounding. The
        // next advance brings the total to 10.11 s, and passTime stays capped at 10.
        _scene.Host.AdvanceSeconds(1.01f);
        Assert.Equal("9", go.GetComponent<Label>()!.Text);
        _scene.Host.AdvanceSeconds(9.1f);
        Assert.Equal("0", go.GetComponent<Label>()!.Text);
        Assert.True(done);
        Assert.Equal(10, lt.passTime);
    }

    [Fact]
    public void A_value_button_sets_its_value_texts_and_icons_together()
    {
        var button = Node("Buy");
        button.AddComponent<Button>();
        var v1 = Node("Value", button).AddComponent<Label>();
        var inner = Node("Inner", button);
        // The second Value label sits under an inactive node, and its text must be set all the
        // same.
        inner.SetActive(false);
        var v2 = Node("Value", inner).AddComponent<Label>();
        var icon = Node("Icon", button).AddComponent<Image>();
        button.AddComponent<IconValueCtrl>();

        IconValueCtrl.SetValue(button.GetComponent<Button>(), "1,500");
        var sprite = new Sprite(new Texture2D(40, 20));
        IconValueCtrl.SetIcon(button.GetComponent<Button>(), sprite);
        IconValueCtrl.SetActiveIcon(button.GetComponent<Button>(), false);

        Assert.Equal("1,500", v1.Text);
        Assert.Equal("1,500", v2.Text);
        Assert.Same(sprite, icon.Sprite);
        // Setting the icon also resizes the image to the sprite's own 40 by 20.
        Assert.Equal(new Vector2(40, 20), icon.Transform.Size);
        Assert.False(icon.GameObject.ActiveSelf);

        // A button without an IconValueCtrl is allowed: SetValue does nothing harmful and the
        // lookup gives null.
        var plain = Node("Plain").AddComponent<Button>();
        IconValueCtrl.SetValue(plain, "x");
        Assert.Null(IconValueCtrl.GetValueButtonCtrl(plain));
    }

    /// <summary>
    /// Returns an animation that has not been started; the test chooses Play or OlderPlay.
    /// </summary>
    private (SpriteAnimaiton anim, Image image) SpriteAnim(int frames, SpriteAnimaiton.PlayType type)
    {
        var go = Node("Anim");
        var image = go.AddComponent<Image>();
        var anim = go.AddComponent<SpriteAnimaiton>();
        anim.sprites = Frames(frames);
        anim.playType = type;
        anim.noPlayIsHidden = false;
        _scene.Step();
        return (anim, image);
    }

    /// <summary>
    /// Advances by anim.speech, the time between two frames, and then notes the sprite on show. The
    /// starting frame is therefore not in the list, which begins with the frame after it; "-"
    /// stands for no sprite.
    /// </summary>
    private List<string> Record(SpriteAnimaiton anim, Image image, int steps)
    {
        var shown = new List<string>();
        for (int i = 0; i < steps; i++)
        {
            _scene.Host.AdvanceSeconds(anim.speech);
            shown.Add(image.Sprite?.Name ?? "-");
        }
        return shown;
    }

    [Fact]
    public void A_sprite_animation_played_once_steps_through_and_calls_back()
    {
        var (anim, image) = SpriteAnim(3, SpriteAnimaiton.PlayType.Onece);
        bool done = false;
        anim.OlderPlay(() => done = true);
        var shown = Record(anim, image, 2);
        // Frame f0 is already showing, so two intervals give f1 and f2. The last frame stays for a
        // full interval, and only the third interval ends the animation and runs the callback.
        Assert.Equal(["f1", "f2"], shown);
        Assert.False(done);
        Record(anim, image, 1);
        Assert.True(done);
        Assert.Equal(SpriteAnimaiton.PlayState.PlayFinish, anim.playSate);
    }

    /// <summary>
    /// Hiding the object ends the animation and runs the callback at once, so code waiting for it
    /// is not left hanging. Showing it again must not run the callback a second time.
    /// </summary>
    [Fact]
    public void A_one_shot_sprite_animation_hidden_half_way_still_calls_back()
    {
        var (anim, image) = SpriteAnim(5, SpriteAnimaiton.PlayType.Onece);
        int done = 0;
        anim.OlderPlay(() => done++);
        Record(anim, image, 1);
        anim.GameObject.SetActive(false);
        Assert.Equal(1, done);
        anim.GameObject.SetActive(true);
        _scene.Host.AdvanceSeconds(1f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_looping_sprite_animation_shows_its_first_frame_after_wrapping()
    {
        var (anim, image) = SpriteAnim(3, SpriteAnimaiton.PlayType.Loop);
        int events = 0;
        // The key is a frame index. Six intervals over three frames reach frame 2 twice, hence two
        // events.
        anim.frameEvents = new Dictionary<int, Action> { [2] = () => events++ };
        anim.Play(0);
        var shown = Record(anim, image, 6);
        Assert.Equal(["f1", "f2", "f0", "f1", "f2", "f0"], shown);
        Assert.Equal(2, events);
    }

    [Fact]
    public void A_ping_pong_sprite_animation_turns_at_both_ends()
    {
        var (anim, image) = SpriteAnim(3, SpriteAnimaiton.PlayType.LoopPingPong);
        anim.Play(0);
        var shown = Record(anim, image, 6);
        // The end frames are held for two intervals at each turn: f2 appears twice, and so does
        // f0.
        Assert.Equal(["f1", "f2", "f2", "f1", "f0", "f0"], shown);
    }

    [Fact]
    public void Frame_events_from_the_template_reach_the_animation()
    {
        var go = Node("Anim");
        go.AddComponent<Image>();
        var anim = go.AddComponent<SpriteAnimaiton>();
        anim.sprites = Frames(3);
        int fired = 0;
        var ev = go.AddComponent<SpriteAnimtionEvents>();
        // Both entries name frame 2, and the result of 1 shows that only the first one is used;
        // the second would have added 100.
        ev.frameEvents.Add(new FrameEvent { frame = 2, frameEvent = () => fired++ });
        ev.frameEvents.Add(new FrameEvent { frame = 2, frameEvent = () => fired += 100 });
        _scene.Step();
        anim.OlderPlay();
        _scene.Host.AdvanceSeconds(0.35f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_colour_animation_without_a_loop_ends_on_its_end_colour_and_removes_itself()
    {
        var go = Node("Glow");
        var image = go.AddComponent<Image>();
        var ca = go.AddComponent<ColorAnimation>();
        ca.startColor = Color.White;
        ca.endColor = Color.Red;
        ca.time = 0.5f;
        ca.loopType = ColorAnimation.LoopType.None;
        _scene.Host.AdvanceSeconds(0.25f);
        // Halfway through the 0.5 s, green is between white's 1 and red's 0. The wide range leaves
        // room for how frames divide the time.
        Assert.InRange(image.Color.G, 0.1f, 0.9f);
        _scene.Host.AdvanceSeconds(0.4f);
        Assert.Equal(Color.Red, image.Color);
        Assert.Null(go.GetComponent<ColorAnimation>());

        // With a duration of 0 there is nothing to animate, so no component is left even before
        // the next Step.
        ColorAnimation.ColorTo(go, Color.Blue, 0, ColorAnimation.LoopType.None);
        Assert.Null(go.GetComponent<ColorAnimation>());
    }

    [Fact]
    public void A_ping_pong_colour_animation_swaps_its_ends()
    {
        var go = Node("Glow");
        var image = go.AddComponent<Image>();
        ColorAnimation.ColorTo(go, Color.Black, 0.2f, ColorAnimation.LoopType.PingPong);
        // At 0.3 s the first 0.2 s run is over and the second is half done, so the ends have been
        // swapped once. White is the image's colour before the call, which ColorTo took as the
        // start.
        _scene.Host.AdvanceSeconds(0.3f);
        var ca = go.GetComponent<ColorAnimation>()!;
        Assert.Equal(Color.Black, ca.startColor);
        Assert.Equal(Color.White, ca.endColor);
        // Passing true puts back the colour the image had before the animation; the Step lets the
        // removal take effect.
        ColorAnimation.Destroy(go, true);
        _scene.Step();
        Assert.Equal(Color.White, image.Color);
        Assert.Null(go.GetComponent<ColorAnimation>());
    }

    [Fact]
    public void A_colour_group_tints_every_graphic_below()
    {
        var root = Node("Group");
        var a = root.AddComponent<Image>();
        var b = Node("Label", root).AddComponent<Label>();
        // With false the colours are left as they are; with true the tint reaches the root's own
        // graphic and those of its children.
        ColorGroup.SetColorGroup(root, Color.Grey, false);
        Assert.Equal(Color.White, a.Color);
        ColorGroup.SetColorGroup(root, Color.Grey, true);
        Assert.Equal(Color.Grey, a.Color);
        Assert.Equal(Color.Grey, b.Color);
    }

    [Fact]
    public void A_child_flip_book_cycles_its_children_and_asks_before_going_on()
    {
        var root = Node("Frames");
        var kids = Enumerable.Range(0, 3).Select(i => Node("c" + i, root)).ToList();
        var ua = root.AddComponent<UIAnimation>();
        ua.m_TimeInterval = 0.1f;
        int asked = 0;
        // Called at each wrap to the first child; true goes on and false stops. The first two
        // calls give true and the third gives false, so m_CanPlay ends as false.
        ua.rounderFinish = () => ++asked < 3;
        _scene.Step();
        Assert.Equal([true, false, false], kids.Select(k => k.ActiveSelf));

        _scene.Host.AdvanceSeconds(0.1f);
        Assert.Equal([false, true, false], kids.Select(k => k.ActiveSelf));
        // Two intervals move from c1 to c2 and then wrap to c0, which makes the first call to
        // rounderFinish.
        _scene.Host.AdvanceSeconds(0.2f);
        Assert.Equal([true, false, false], kids.Select(k => k.ActiveSelf)); // asked once, went on
        _scene.Host.AdvanceSeconds(1f);
        Assert.False(ua.m_CanPlay);
        Assert.Equal(3, asked);

        // With no children, playing, showing an index and stopping must not throw.
        var empty = Node("Empty").AddComponent<UIAnimation>();
        _scene.Step(5);
        empty.Play();
        empty.ShowIndex(2);
        empty.Stop(true);
    }

    [Fact]
    public void A_sprite_sheet_driver_hands_its_cells_and_speed_to_the_material()
    {
        var go = Node("Sheet");
        go.AddComponent<Image>();
        var ctrl = go.AddComponent<SpriteAnimatonCtrl>();
        ctrl.animationMaterial = new AnimationMaterial();
        // The sheet has 4 × 3 = 12 cells, of which 10 are used, so allCount is passed on its own
        // and not worked out from the grid.
        ctrl.speed = 2; ctrl.widthCount = 4; ctrl.heightCount = 3; ctrl.allCount = 10;
        _scene.Step();
        var m = ctrl.appliedMaterial!;
        Assert.Equal([2f, 4f, 3f, 10f], new[] { "_Speed", "_HriCount", "_VerCount", "_AllCount" }.Select(m.GetFloat));
    }

    [Fact]
    public void The_clock_face_turns_its_needles()
    {
        var clock = Node("Clock").AddComponent<UIClockCtrl>();
        clock.HourNeedle = Node("H").Transform;
        clock.MinuteNeedle = Node("M").Transform;
        clock.SecondNeedle = Node("S").Transform;
        // 3725 s is 1 h 2 min 5 s. The hour needle is at 30 + 2 × 0.5 = 31°, with the seconds left
        // out; the minute needle is at 2 × 6 + 5 × 0.1 = 12.5°; the second needle is at 5 × 6 =
        // 30°.
        clock.ShowTime(3725);
        Assert.Equal(31f, clock.HourNeedle.LocalRotation, 3);
        Assert.Equal(12.5f, clock.MinuteNeedle.LocalRotation, 3);
        Assert.Equal(30f, clock.SecondNeedle.LocalRotation, 3);
    }

    [Fact]
    public void A_spinner_turns_at_its_speed_and_the_scaler_records_sizes()
    {
        var spin = Node("Spin").AddComponent<RotationBack>();
        _scene.Host.AdvanceSeconds(1f);
        // The default speed is 30° a second; rounding to whole degrees absorbs the frame steps.
        Assert.Equal(30f, spin.Transform.LocalRotation, 0);

        var root = Node("Scaled");
        Node("Child", root).Transform.SizeDelta = new Vector2(10, 20);
        var sc = root.AddComponent<UIObjScaleCtrl>();
        sc._nowScale = 2;
        _scene.Step();
        // The root has one child yet there are two entries, with the child at index 1: the root
        // itself is recorded first.
        Assert.Equal(2, sc._childObjects.Count);
        Assert.Equal(new Vector2(10, 20), sc._childsStartSize[1]);
        Assert.Equal(2, sc._nowScale);
    }

    [Fact]
    public void A_wave_lifts_children_one_after_another_and_stops_with_its_object()
    {
        var row = Node("Row");
        var kids = Enumerable.Range(0, 3).Select(i => Node("k" + i, row)).ToList();
        row.AddComponent<WaveAnimation>();
        _scene.Step();
        // At 0.2 s the first child is already up while the third has not begun; by 0.5 s in total
        // the third is moving too.
        _scene.Host.AdvanceSeconds(0.2f);
        Assert.True(kids[0].Transform.GetLocalPosition().Y > 0);
        Assert.Equal(0f, kids[2].Transform.GetLocalPosition().Y);

        _scene.Host.AdvanceSeconds(0.3f);
        Assert.True(kids[2].Transform.GetLocalPosition().Y > 0);

        GameObject.Destroy(row.GetComponent<WaveAnimation>());
        _scene.Step();
        // Positions are taken after the Step that completes the removal, so any later change would
        // mean the wave still runs without its component.
        var positions = kids.Select(k => k.Transform.GetLocalPosition().Y).ToList();
        _scene.Host.AdvanceSeconds(2f);
        Assert.Equal(positions, kids.Select(k => k.Transform.GetLocalPosition().Y));

        // A row with no children must run without an exception and still count as playing.
        var empty = Node("EmptyRow").AddComponent<WaveAnimation>();
        _scene.Host.AdvanceSeconds(3f);
        Assert.True(empty.IsPlaying);
    }
}
