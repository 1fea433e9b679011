/*
 * Checks the step-by-step tutorial: which step screens open, what the host is told and which steps
 * are stored as finished. TouristGuideManager opens a step from a template named by its index,
 * reports to an ITouristGuide and keeps the finished steps as JSON text in StoredSettings. Tests
 * that show a step must call RegisterSteps first, and again after Restart. State 1 means finished
 * and -1 unfinished.
 */
using System.Numerics;

namespace BingoHall.Game.Tests.Lobby;

public class TutorialTests
{
    const int Step5 = 5, Question = StartTipTouristyUICtrl.StepIndex;

    /// <summary>
    /// Writes both kinds of call into one list, so tests can check their order and number, for
    /// example "start 7" followed by "end -1".
    /// </summary>
    sealed class Host : ITouristGuide
    {
        public List<string> Calls { get; } = new();
        public void StartGuide(int index) => Calls.Add("start " + index);
        public void EndGuide(int index) => Calls.Add("end " + index);
    }

    // Step templates live with the designers' content; these stand in for steps 5 (a button, with a timer) and 7 (the question).
    static void RegisterSteps()
    {
        Assets.RegisterTemplate("Prefabs/TouristGuide/" + Step5, parent =>
        {
            var root = new GameObject("5", parent);
            // The root stays off while it is built, so the timer has its delay, step list and
            // finish event before anything is switched on.
            root.SetActive(false);
            root.Transform.Stretch();
            var button = BingoHall.Game.UI.UIKit.Button(root, "Ok", "OK", new Vector2(200, 80));
            var step = root.AddComponent<CoomTouristGuidUICtrl>();
            button.OnClick.AddListener(() => step.OnClickButton(0.3f));
            var timer = root.AddComponent<ToristAutoFinish>();
            timer.dealy = 2f;
            // Step 6 has no screen in these tests. It is listed so that its state shows whether
            // the timer fired.
            timer.autoFinish = [Step5, 6];
            timer.finishEvent = () => step.AutoClose(0.1f);
            root.SetActive(true);
            return root;
        });
        Assets.RegisterTemplate("Prefabs/TouristGuide/" + Question, parent =>
        {
            var root = new GameObject("7", parent);
            root.Transform.Stretch();
            // Neither button gets a listener here; the answer to a tap comes from the component
            // added last, when both children already exist.
            BingoHall.Game.UI.UIKit.Button(root, "Yes", "Yes", new Vector2(200, 80), new Vector2(-150, 0));
            BingoHall.Game.UI.UIKit.Button(root, "No", "No", new Vector2(200, 80), new Vector2(150, 0));
            root.AddComponent<StartTipTouristyUICtrl>();
            return root;
        });
    }

    /// <summary>
    /// Gives null when the step is not open, which is how tests check that a step has closed or did
    /// not appear.
    /// </summary>
    static GameObject? StepScreen(int index) => UIManager.Instance.GetItem(TouristGuideManager.StepAsset(index))?.uiObj;

    static void Tap(LobbyFixture f, int index, string child)
    {
        f.Host.Layout();
        Assert.True(f.Host.Click(StepScreen(index)!.Find(child)!.Path), child);
    }

    [Fact]
    public void Finished_steps_are_remembered_across_a_restart()
    {
        using var f = new LobbyFixture();
        Assert.Equal(-1, TouristGuideManager.GetTouristGuideState(3));
        TouristGuideManager.SetTouristGuideState(3, TouristGuideCode.FinishTorist);

        f.Restart();
        Assert.Equal(1, TouristGuideManager.GetTouristGuideState(3));
        Assert.Equal(-1, TouristGuideManager.GetTouristGuideState(4));
        // Only finished steps are written, with the index as a text key; reading step 4 above
        // added no entry.
        Assert.Equal("{\"3\":1}", StoredSettings.GetString(TouristGuideManager._touritstGuideDataKey));
    }

    /// <summary>
    /// Covers text that is not JSON, valid JSON of the wrong kind, and an object cut off before its
    /// closing brace.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"3\":\"x\"")]
    public void An_unreadable_record_counts_every_step_unfinished_and_the_next_write_replaces_it(string stored)
    {
        using var f = new LobbyFixture();
        StoredSettings.SetString(TouristGuideManager._touritstGuideDataKey, stored);
        Assert.Equal(-1, TouristGuideManager.GetTouristGuideState(3));
        TouristGuideManager.SetTouristGuideState(8, 1);
        // The new record holds step 8 alone, so nothing of the unreadable text is carried over.
        Assert.Equal("{\"8\":1}", StoredSettings.GetString(TouristGuideManager._touritstGuideDataKey));
    }

    [Fact]
    public void No_on_the_question_skips_the_whole_tutorial_for_good()
    {
        using var f = new LobbyFixture();
        RegisterSteps();
        var host = new Host();
        TouristGuideManager.ToristGuide(Question, host);
        f.Step(2);
        Assert.Equal(["start 7"], host.Calls);
        Tap(f, Question, "No");
        Assert.Equal(["start 7", "end -1"], host.Calls);
        f.Seconds(0.6f);
        Assert.Null(StepScreen(Question));
        Assert.Equal(1, TouristGuideManager.GetTouristGuideState(Step5));
        Assert.Equal(1, TouristGuideManager.GetTouristGuideState(Question));
        // A single entry under 10000 stands for the whole tutorial: steps 5 and 7 read as finished
        // above though neither has its own entry.
        Assert.Equal("{\"10000\":1}", StoredSettings.GetString(TouristGuideManager._touritstGuideDataKey));
        f.Restart();
        // Templates are registered again so that the missing screen below comes from the stored
        // record and not from a missing template.
        RegisterSteps();
        TouristGuideManager.ToristGuide(Step5, host);
        Assert.Null(StepScreen(Step5));
        Assert.Empty(UIManager.Instance.OpenUIList);
    }

    [Fact]
    public void A_clicked_step_finishes_once_and_its_timer_no_longer_fires()
    {
        using var f = new LobbyFixture();
        RegisterSteps();
        var host = new Host();
        TouristGuideManager.ToristGuide(Step5, host);
        f.Step(2);
        Assert.Equal(["start 5"], host.Calls);
        Tap(f, Step5, "Ok");
        // The second tap lands while the screen is still open during its 0.3 s closing delay, and
        // must not produce a second "end 5".
        Tap(f, Step5, "Ok");
        // The step counts as finished from the tap itself, before the screen closes and the host
        // hears of the end.
        Assert.Equal(1, TouristGuideManager.GetTouristGuideState(Step5));
        f.Seconds(0.4f);
        Assert.Equal(["start 5", "end 5"], host.Calls);
        Assert.Null(StepScreen(Step5));
        // Goes well past the timer's 2 s; had it still been running, step 6 would now be finished.
        f.Seconds(3);
        Assert.Equal(-1, TouristGuideManager.GetTouristGuideState(6));   // the timer would have finished 6 too
        TouristGuideManager.ToristGuide(Step5, host);
        Assert.Null(StepScreen(Step5));
    }

    [Fact]
    public void An_unclicked_step_is_finished_by_its_timer_without_telling_the_host()
    {
        using var f = new LobbyFixture();
        RegisterSteps();
        var host = new Host();
        TouristGuideManager.ToristGuide(Step5, host);
        // Just past the 2 s timer, which finishes steps 5 and 6 and then closes the screen 0.1 s
        // later, within the next wait.
        f.Seconds(2.05f);
        Assert.Equal(1, TouristGuideManager.GetTouristGuideState(6));
        f.Seconds(0.2f);
        Assert.Null(StepScreen(Step5));
        Assert.Equal(["start 5"], host.Calls);
    }
}
