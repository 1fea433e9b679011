using System.Numerics;
using BingoHall.Game.Foundation;
using BingoHall.Game.UI;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Services;

/// <summary>How the simulated ad network answers.</summary>
public enum SimulatedAdMode
{
    /// <summary>Every load fills; adverts show and close.</summary>
    Fill,
    /// <summary>Every load fails with "No fill".</summary>
    NoFill,
    /// <summary>Loads fill, but showing fails: an interstitial never opens nor reports closing, a video reports a failure to show.</summary>
    FailToShow,
}

/// <summary>
/// Settings of the simulated ad network. The environment variable "BINGOHALL_ADS" may hold a mode
/// ("fill", "nofill", "failtoshow") and/or "instant", comma-separated.
/// </summary>
public static class SimulatedAdSettings
{
    public const string Variable = "BINGOHALL_ADS";

    public static SimulatedAdMode Mode = SimulatedAdMode.Fill;

    /// <summary>Loads answer inside the call and adverts end on the next frame, with no card on screen (tests).</summary>
    public static bool Instant;

    public static float InitSeconds = 0.05f;
    public static float LoadSeconds = 0.1f;
    public static float InterstitialSeconds = 3f;
    public static float RewardedSeconds = 5f;

    static SimulatedAdSettings() => Apply(Environment.GetEnvironmentVariable(Variable));

    /// <summary>Reads a settings text as the environment variable holds it; unknown words are ignored.</summary>
    public static void Apply(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        foreach (var word in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            switch (word.ToLowerInvariant())
            {
                case "fill": Mode = SimulatedAdMode.Fill; break;
                case "nofill": Mode = SimulatedAdMode.NoFill; break;
                case "failtoshow": Mode = SimulatedAdMode.FailToShow; break;
                case "instant": Instant = true; break;
            }
        }
    }

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        Mode = SimulatedAdMode.Fill;
        Instant = false;
        InitSeconds = 0.05f;
        LoadSeconds = 0.1f;
        InterstitialSeconds = 3f;
        RewardedSeconds = 5f;
    }
}

/// <summary>A plain ad request.</summary>
public sealed class AdRequest
{
}

/// <summary>The reward a rewarded video reports.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>
/// The simulated ad network's clock: runs its pending answers on the main thread, on unscaled time, from the
/// persistent manager object.
/// </summary>
public sealed class SimulatedAdNetwork : SingleObject<SimulatedAdNetwork>
{
    private readonly List<(float due, Action action)> _pending = new();
    private readonly List<Action> _due = new();

    public static bool IsInitialized { get; private set; }

    /// <summary>Starts the network; <paramref name="onComplete"/> runs when it is ready (within the call in instant mode).</summary>
    public static void Initialize(Action? onComplete)
    {
        After(SimulatedAdSettings.InitSeconds, () =>
        {
            IsInitialized = true;
            onComplete?.Invoke();
        });
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/>; at once in instant mode.</summary>
    internal static void After(float seconds, Action action)
    {
        if (SimulatedAdSettings.Instant || seconds <= 0)
        {
            action();
            return;
        }
        Instance._pending.Add((Time.UnscaledTime + seconds, action));
    }

    /// <summary>Runs <paramref name="action"/> on the next frame.</summary>
    internal static void NextFrame(Action action) => Instance._pending.Add((float.MinValue, action));

    protected override void Update()
    {
        if (_pending.Count == 0) return;
        float now = Time.UnscaledTime;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].due > now) continue;
            _due.Add(_pending[i].action);
            _pending.RemoveAt(i--);
        }
        foreach (var a in _due)
        {
            try { a(); }
            catch (Exception e) { Util.LogException(e); }
        }
        _due.Clear();
    }

    internal static void ResetForTests() => IsInitialized = false;
}

/// <summary>Shared life of a simulated advert: load, show, destroy.</summary>
public abstract class SimulatedAd
{
    protected enum AdState { Idle, Loading, Loaded, Showing, Done, Destroyed }

    protected AdState State = AdState.Idle;
    private int _generation;

    protected SimulatedAd(string adUnitId) => AdUnitId = adUnitId ?? "";

    public string AdUnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    /// <summary>The card on screen while the advert shows (none in instant mode).</summary>
    public SimulatedAdCard? Card { get; protected set; }

    public bool IsLoaded() => State == AdState.Loaded;

    public void LoadAd(AdRequest request)
    {
        if (State is AdState.Destroyed or AdState.Showing) return;
        State = AdState.Loading;
        int generation = ++_generation;
        SimulatedAdNetwork.After(SimulatedAdSettings.LoadSeconds, () =>
        {
            if (generation != _generation || State != AdState.Loading) return;
            if (SimulatedAdSettings.Mode == SimulatedAdMode.NoFill)
            {
                State = AdState.Idle;
                OnAdFailedToLoad?.Invoke("No fill.");
                return;
            }
            State = AdState.Loaded;
            OnAdLoaded?.Invoke();
        });
    }

    public void Destroy()
    {
        _generation++;
        State = AdState.Destroyed;
        if (Card is { IsDestroyed: false } card) GameObject.Destroy(card.GameObject);
        Card = null;
    }

    protected void RaiseOpening() => OnAdOpening?.Invoke();

    /// <summary>Ends the showing advert: removes the card and reports the close once.</summary>
    protected void Close()
    {
        if (State != AdState.Showing) return;
        State = AdState.Done;
        if (Card is { IsDestroyed: false } card) GameObject.Destroy(card.GameObject);
        Card = null;
        OnAdClosed?.Invoke();
    }
}

/// <summary>A full-window advert that closes after a short count or on a click.</summary>
public sealed class SimulatedInterstitialAd : SimulatedAd
{
    public SimulatedInterstitialAd(string adUnitId) : base(adUnitId) { }

    public void Show()
    {
        if (State != AdState.Loaded) return;
        State = AdState.Showing;
        // A failed show opens nothing and never reports closing.
        if (SimulatedAdSettings.Mode == SimulatedAdMode.FailToShow) return;
        RaiseOpening();
        if (SimulatedAdSettings.Instant)
        {
            SimulatedAdNetwork.NextFrame(Close);
            return;
        }
        Card = SimulatedAdCard.Create(false, SimulatedAdSettings.InterstitialSeconds, Close, null);
    }

    /// <summary>Closes the card as a click would.</summary>
    public void ClickClose() => Close();
}

/// <summary>A rewarded video: a short countdown whose end grants the reward; closing it earlier grants nothing.</summary>
public sealed class SimulatedRewardedAd : SimulatedAd
{
    public static readonly AdReward Reward = new("coins", 1);

    public SimulatedRewardedAd(string adUnitId) : base(adUnitId) { }

    public event Action<string>? OnAdFailedToShow;
    public event Action<AdReward>? OnUserEarnedReward;

    public void Show()
    {
        if (State != AdState.Loaded) return;
        State = AdState.Showing;
        if (SimulatedAdSettings.Mode == SimulatedAdMode.FailToShow)
        {
            SimulatedAdNetwork.NextFrame(() =>
            {
                if (State != AdState.Showing) return;
                State = AdState.Done;
                OnAdFailedToShow?.Invoke("The video could not be shown.");
            });
            return;
        }
        RaiseOpening();
        if (SimulatedAdSettings.Instant)
        {
            SimulatedAdNetwork.NextFrame(Complete);
            return;
        }
        Card = SimulatedAdCard.Create(true, SimulatedAdSettings.RewardedSeconds, Complete, Close);
    }

    private void Complete()
    {
        if (State != AdState.Showing) return;
        OnUserEarnedReward?.Invoke(Reward);
        Close();
    }

    /// <summary>Closes the video before its end, as the close button does.</summary>
    public void Skip() => Close();
}

/// <summary>The simulated advert on screen: its own canvas above everything, a dim, a card and a countdown.</summary>
public sealed class SimulatedAdCard : Component
{
    public const int CanvasSortOrder = 32000;
    public const string CanvasName = "SimulatedAdCanvas";

    private float _remaining;
    private Action? _onEnd;
    private Label? _count;
    private bool _rewarded;
    private bool _ended;

    public float Remaining => _remaining;

    public static SimulatedAdCard Create(bool rewarded, float seconds, Action onEnd, Action? onSkip)
    {
        var canvas = Canvas.Create(CanvasName, CanvasSortOrder);
        var root = canvas.GameObject;
        var card = root.AddComponent<SimulatedAdCard>();
        card._remaining = Math.Max(0.1f, seconds);
        card._onEnd = onEnd;
        card._rewarded = rewarded;

        var dim = new GameObject("Dim", root);
        dim.Transform.Stretch();
        var dimImage = dim.AddComponent<Image>();
        dimImage.Color = new Color(0, 0, 0, 0.6f);

        var panel = new GameObject("Card", root);
        panel.Transform.SizeDelta = new Vector2(760, 460);
        panel.AddComponent<Image>().AsPanel();

        AddLabel(panel, "Title", rewarded ? "Rewarded video" : "Advertisement", 44, Palette.Gold, new Vector2(0, -44), true);
        AddLabel(panel, "Body", rewarded ? "Watch to the end to earn your reward" : "A word from the hall's sponsors", 24, Color.White, new Vector2(0, -150), false);
        card._count = AddLabel(panel, "Count", "", 30, Palette.Diamond, new Vector2(0, -250), true);
        AddLabel(panel, "Hint", rewarded ? "Closing early earns nothing" : "Click anywhere to close", 16, new Color(1, 1, 1, 0.7f), new Vector2(0, -400), false);

        if (rewarded)
        {
            var skip = UIKit.MakeButton(panel, "Close", "Close", Palette.Negative, Palette.Negative.Darken(0.2f), Color.White);
            skip.Transform.SizeDelta = new Vector2(160, 56);
            skip.Transform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(160, 56));
            skip.OnClick.AddListener(() => card.End(onSkip));
        }
        else
        {
            // The whole window is the close control.
            var click = dim.AddComponent<Button>();
            click.PressScale = false;
            click.OnClick.AddListener(() => card.End(onEnd));
            var cardClick = panel.AddComponent<Button>();
            cardClick.PressScale = false;
            cardClick.OnClick.AddListener(() => card.End(onEnd));
        }
        card.Refresh();
        return card;
    }

    private static Label AddLabel(GameObject parent, string name, string text, int size, Color color, Vector2 top, bool bold)
    {
        var go = new GameObject(name, parent);
        go.Transform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), top, new Vector2(-48, size * 1.6f));
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = color;
        return label;
    }

    private void Refresh()
    {
        if (_count is null) return;
        int s = (int)MathF.Ceiling(_remaining);
        _count.Text = _rewarded ? $"Reward in {s}" : $"Closes in {s}";
    }

    private void End(Action? action)
    {
        if (_ended) return;
        _ended = true;
        action?.Invoke();
    }

    protected override void Update()
    {
        if (_ended) return;
        _remaining -= Time.UnscaledDeltaTime;
        Refresh();
        if (_remaining <= 0) End(_onEnd);
    }
}
