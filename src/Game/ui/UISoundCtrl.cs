/*
 * Wires click sounds into a UI subtree and manages a looping background track. Start schedules or
 * runs Init, which walks down from a transform and adds listeners that end in PlaySound.
 * PlayBackgroundSound starts the loop when a caller asks, and OnDestroy stops it, each under its
 * own flag.
 */
using BingoHall.Game.Foundation;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.UI;

/// <summary>Adds click sounds to the buttons and toggles of a template's subtree.</summary>
public sealed class UISoundCtrl : Component
{
    public const string Folder = "Sound/Bingo90/";

    public List<RectTransform> exceptObjs = new();
    public string backgroundSound = "background";
    public bool isAutoPlayBackGroundSound;
    public bool isAutoStopBackGroundSound;
    public string buttonSound = "click";
    public string toggleSound = "click";
    public bool toggleIsOnlyOn = true;
    public bool isAutoInit = true;
    public float delayInit = 0.3f;
    public bool playOpenSound;
    public bool playCloseSound;

    public static void PlaySound(string name, bool isLoop = false, bool isStop = false) =>
        SoundManager.Instance.PlaySound(Folder + name, isLoop, isStop);

    protected override void Start()
    {
        if (isAutoInit)
        {
            // A delay of 0.3 lets children created in the meantime be picked up by the walk;
            // children added later need their own Init call.
            if (delayInit <= 0) Init(Transform);
            else SchudleManger.Instance.Schudle(() => Init(Transform), delayInit, this);
        }
        if (playCloseSound) Transform.AddWillCloseCallback(PlayCloseSound);
    }

    private void PlayCloseSound(RectTransform _) { }

    /// <summary>Hooks the buttons and toggles of a subtree; each call adds listeners anew.</summary>
    public void Init(RectTransform? tr)
    {
        if (tr is null || tr.IsDestroyed) return;
        // A nested subtree with its own UISoundCtrl is left to that component, so its buttons
        // don't get two listeners.
        if (!ReferenceEquals(tr, Transform) && tr.GameObject.GetComponent<UISoundCtrl>() is not null) return;
        // Returning before the child loop excludes the whole branch under a listed object, not
        // just the object itself.
        if (exceptObjs.Exists(e => ReferenceEquals(e, tr))) return;
        if (tr.GameObject.GetComponent<Button>() is { } button) button.OnClick.AddListener(() => PlaySound(buttonSound));
        if (tr.GameObject.GetComponent<Toggle>() is { } toggle)
            toggle.OnValueChanged.AddListener(on => { if (on || !toggleIsOnlyOn) PlaySound(toggleSound); });
        for (int i = 0; i < tr.ChildCount; i++) Init(tr.GetChild(i));
    }

    protected override void OnDestroy()
    {
        // HasInstance is tested first, so teardown doesn't reach for Instance when there is none.
        if (!string.IsNullOrEmpty(backgroundSound) && isAutoStopBackGroundSound && SoundManager.HasInstance)
            PlaySound(backgroundSound, true, true);
    }

    /// <summary>Stops every looping track, then starts this template's background track.</summary>
    public void PlayBackgroundSound()
    {
        if (string.IsNullOrEmpty(backgroundSound) || !isAutoPlayBackGroundSound) return;
        SoundManager.Instance.OprationMusics(false, true);
        PlaySound(backgroundSound, true);
    }
}
