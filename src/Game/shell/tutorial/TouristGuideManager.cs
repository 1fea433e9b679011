using System.Globalization;
using System.Text.Json;
using BingoHall.Game.Foundation;
using BingoHall.Game.UI;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>The states of a tutorial step.</summary>
public static class TouristGuideCode
{
    public const int FinishTorist = 1;
    public const int UnFinishTorist = -1;
}

/// <summary>A screen that tutorial steps are shown over.</summary>
public interface ITouristGuide
{
    void StartGuide(int index);
    void EndGuide(int index);
}

/// <summary>
/// Opens numbered tutorial steps over a host screen and remembers, in the stored setting "touritstGuideData"
/// (a JSON object from step number to state), which steps are finished. Step 10000 finished skips them all.
/// </summary>
public static class TouristGuideManager
{
    public const string _touristGuidePrefabsPath = "Prefabs/TouristGuide/";
    public const int jumpTouristGuideIndex = 10000;
    public const string _touritstGuideDataKey = "touritstGuideData";

    private static Dictionary<string, int>? _touritstGuideData;

    private static Dictionary<string, int> Data => _touritstGuideData ??= Load();

    private static Dictionary<string, int> Load()
    {
        var text = StoredSettings.GetString(_touritstGuideDataKey, "");
        if (string.IsNullOrEmpty(text)) return new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return new Dictionary<string, int>(StringComparer.Ordinal);
            var table = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int n)) table[p.Name] = n;
                else if (p.Value.ValueKind == JsonValueKind.String && int.TryParse(p.Value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)) table[p.Name] = s;
            }
            return table;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Util.LogWarning("TouristGuideManager: \"" + _touritstGuideDataKey + "\" is not a JSON object; starting the tutorial afresh.");
            return new Dictionary<string, int>(StringComparer.Ordinal);
        }
    }

    private static string Key(int index) => index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The state of a step: 1 finished, −1 not (every step reads 1 once the tutorial was skipped).</summary>
    public static int GetTouristGuideState(int index)
    {
        var data = Data;
        if (index != jumpTouristGuideIndex && data.TryGetValue(Key(jumpTouristGuideIndex), out int jump) && jump == TouristGuideCode.FinishTorist)
            return TouristGuideCode.FinishTorist;
        return data.TryGetValue(Key(index), out int state) ? state : TouristGuideCode.UnFinishTorist;
    }

    /// <summary>Stores a step's state and saves the stored settings at once.</summary>
    public static void SetTouristGuideState(int index, int state)
    {
        var data = Data;
        data[Key(index)] = state;
        StoredSettings.SetString(_touritstGuideDataKey, JsonSerializer.Serialize(data));
        StoredSettings.Save();
    }

    /// <summary>The screen entry of step <paramref name="index"/>.</summary>
    public static GameAsset StepAsset(int index) => new(_touristGuidePrefabsPath, Key(index));

    /// <summary>Opens step <paramref name="index"/> over <paramref name="UIObj"/> unless it (or the whole tutorial) is finished.</summary>
    public static void ToristGuide(int index, ITouristGuide? UIObj)
    {
        if (GetTouristGuideState(jumpTouristGuideIndex) == TouristGuideCode.FinishTorist) return;
        if (GetTouristGuideState(index) == TouristGuideCode.FinishTorist) return;
        var asset = StepAsset(index);
        UIManager.Instance.OpenUI(asset, null, obj =>
        {
            var ctrl = obj.GetComponent<TouristGuideUICtrl>();
            if (ctrl is null) return;
            ctrl.myToutistUIAsset = asset;
            ctrl.touristGuideUI = UIObj;
            ctrl.nowTouristGuideIndex = index;
        });
    }

    /// <summary>Forgets the in-memory table, as a new process would (tests).</summary>
    public static void ResetForTests() => _touritstGuideData = null;
}

/// <summary>The base of a step's component: its host, its screen and its number.</summary>
public abstract class TouristGuideUICtrl : Component
{
    public ITouristGuide? touristGuideUI;
    public GameAsset? myToutistUIAsset;
    public int nowTouristGuideIndex;

    /// <summary>The step's own animation, when its template has one.</summary>
    protected Animation? OwnAnimation => GameObject.GetComponent<Animation>();

    protected void CloseMe() => UIManager.Instance.Close(myToutistUIAsset);
}

/// <summary>A step driven by events set in its template.</summary>
public class CoomTouristGuidUICtrl : TouristGuideUICtrl
{
    public Action? awakeEvent;
    public Action? startEvent;
    private bool isClicked;

    protected override void Awake() => awakeEvent?.Invoke();

    protected override void Start()
    {
        startEvent?.Invoke();
        touristGuideUI?.StartGuide(nowTouristGuideIndex);
        AnimationExtent.ReserverPlay(OwnAnimation);
    }

    /// <summary>The step's button: finishes the step, tells the host and closes after <paramref name="dealyClose"/> seconds.</summary>
    public void OnClickButton(float dealyClose)
    {
        if (isClicked) return;
        isClicked = true;
        BCF.PlaySound(SoundType.click);
        GameObject.GetComponent<ToristAutoFinish>()?.Cancel();
        TouristGuideManager.SetTouristGuideState(nowTouristGuideIndex, TouristGuideCode.FinishTorist);
        SchudleManger.Instance.Schudle(() =>
        {
            touristGuideUI?.EndGuide(nowTouristGuideIndex);
            CloseMe();
        }, dealyClose, this);
    }

    /// <summary>Finishes the step and closes it after <paramref name="dealyClose"/> seconds, without telling the host.</summary>
    public void AutoClose(float dealyClose)
    {
        if (isClicked) return;
        isClicked = true;
        TouristGuideManager.SetTouristGuideState(nowTouristGuideIndex, TouristGuideCode.FinishTorist);
        SchudleManger.Instance.Schudle(CloseMe, dealyClose, this);
    }

    public void OlderPlayAnimation(RectTransform? tr)
    {
        if (tr is null) return;
        AnimationExtent.OrderPlay(tr.GameObject.GetComponent<Animation>());
    }

    public void ReserverAnimation(RectTransform? tr)
    {
        if (tr is null) return;
        AnimationExtent.ReserverPlay(tr.GameObject.GetComponent<Animation>());
    }
}

/// <summary>The introductory question (step 7): Yes goes on with the tutorial, No skips all of it.</summary>
public class StartTipTouristyUICtrl : TouristGuideUICtrl
{
    public const int StepIndex = 7;
    public const float CloseDelay = 0.5f;

    private bool _answered;

    protected override void Start()
    {
        Transform.Find("Yes")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(OnYes);
        Transform.Find("No")?.GameObject.GetComponent<Button>()?.OnClick.AddListener(OnNo);
        touristGuideUI?.StartGuide(StepIndex);
        AnimationExtent.ReserverPlay(OwnAnimation);
    }

    private void OnYes()
    {
        if (_answered) return;
        _answered = true;
        touristGuideUI?.EndGuide(StepIndex);
        Close();
        TouristGuideManager.SetTouristGuideState(StepIndex, TouristGuideCode.FinishTorist);
    }

    private void OnNo()
    {
        if (_answered) return;
        _answered = true;
        touristGuideUI?.EndGuide(-1);
        Close();
        TouristGuideManager.SetTouristGuideState(TouristGuideManager.jumpTouristGuideIndex, TouristGuideCode.FinishTorist);
    }

    private void Close()
    {
        AnimationExtent.OrderPlay(OwnAnimation);
        SchudleManger.Instance.Schudle(CloseMe, CloseDelay, this);
    }
}

/// <summary>Finishes steps by itself <see cref="dealy"/> seconds after it starts, unless cancelled first.</summary>
public class ToristAutoFinish : Component
{
    public float dealy = 1f;
    public int[] autoFinish = Array.Empty<int>();
    public Action? finishEvent;

    protected override void Start() => SchudleManger.Instance.Schudle(AutoFinish, dealy, this);

    private void AutoFinish()
    {
        finishEvent?.Invoke();
        foreach (int step in autoFinish) TouristGuideManager.SetTouristGuideState(step, TouristGuideCode.FinishTorist);
    }

    public void Cancel() => SchudleManger.Instance.UnSchudle(AutoFinish);

    public void AutoFinish4() { }
}
