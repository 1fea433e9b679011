using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerLib;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Games.Common;

/// <summary>The ball caller shared by Bingo 90 and keno: holds the round's call list, calls the balls one by one on its
/// own frame timer (Bingo 90) or on request (keno), and announces each call (100) and the end of the list (101).</summary>
public class CallNumberManager : SingleObject<CallNumberManager>
{
    public bool IsStop { get; private set; } = true;
    public readonly List<int> WillCallNumbers = new();
    public readonly List<int> AleryCallNumbers = new();
    public readonly List<int> NoCallNubmers = new();

    /// <summary>Seconds between two calls of the frame timer.</summary>
    public float callNumberIntarval = 1f;

    /// <summary>Seconds gathered since the timer's last call.</summary>
    public float changeNumberTimeFlage;

    readonly HashSet<int> calledSet = new();

    const float TimeTolerance = 1e-4f;

    public int SurplusCount => WillCallNumbers.Count - AleryCallNumbers.Count;

    protected override void Start()
    {
        base.Start();
        MessageManger.Instance.AddEvent(this);
    }

    /// <summary>Draws a new call list of <paramref name="count"/> distinct numbers of min..max, <c>count / groups</c> from each
    /// group of <paramref name="stepWidth"/> numbers (-1: one group), topped up from the rest.</summary>
    public void RandomInitCallNumber(int min, int max, int count, int stepWidth)
    {
        WillCallNumbers.Clear();
        AleryCallNumbers.Clear();
        NoCallNubmers.Clear();
        calledSet.Clear();
        DrawCallNumbers(min, max, count, stepWidth, WillCallNumbers, NoCallNubmers);
    }

    /// <summary>The drawing of <see cref="RandomInitCallNumber"/> into the given (empty) lists; leaves them empty for a refused range.</summary>
    internal static void DrawCallNumbers(int min, int max, int count, int stepWidth, List<int> will, List<int> noCall)
    {
        if (max - min > 1000) return;
        int size = max - min + 1;
        if (size < count) return;
        if (stepWidth == -1) stepWidth = size;
        if (stepWidth <= 0 || stepWidth > size) return;
        int groups = size / stepWidth;
        int share = count / groups;
        var group = new List<int>(stepWidth);
        for (int g = 0; g < groups; g++)
        {
            group.Clear();
            int start = min + g * stepWidth;
            for (int i = 0; i < stepWidth; i++) group.Add(start + i);
            RandomHelper.RandomConfuse(group, 0);
            for (int i = 0; i < group.Count; i++)
                (i < share ? will : noCall).Add(group[i]);
        }
        for (int x = min + groups * stepWidth; x <= max; x++) noCall.Add(x);
        RandomHelper.RandomConfuse(noCall, 0);
        while (will.Count < count && noCall.Count > 0)
            will.Add(CollectionsHelper.PopTail(noCall));
        RandomHelper.RandomConfuse(will, 0);
    }

    /// <summary>Calls the next ball: announces 100 with it, and 101 after the last one (which also stops the timer).</summary>
    public void DoCallNumber()
    {
        if (CallNumberIsFinish()) return;
        int number = WillCallNumbers[AleryCallNumbers.Count];
        AleryCallNumbers.Add(number);
        calledSet.Add(number);
        if (number != -1) MessageManger.SendMessage(ProjectMessage.OnCallNumber, Boxed(number));
        if (CallNumberIsFinish())
        {
            IsStop = true;
            MessageManger.SendMessage(ProjectMessage.OnCallNumberFinish, null);
        }
    }

    // The numbers' payloads, boxed once: a call makes no garbage.
    static readonly object[] s_boxed = Enumerable.Range(0, 100).Select(static n => (object)n).ToArray();

    public static object Boxed(int number) => number >= 0 && number < s_boxed.Length ? s_boxed[number] : number;

    public bool CallNumberIsFinish() => WillCallNumbers.Count == 0 || WillCallNumbers.Count == AleryCallNumbers.Count;

    public bool CheckNumberIsCalled(int number) => calledSet.Contains(number);

    public bool IsCalled(int number) => calledSet.Contains(number);

    public void Contiune(bool immediately, bool isRestTime)
    {
        IsStop = false;
        if (immediately)
        {
            changeNumberTimeFlage = 0;
            DoCallNumber();
        }
        if (isRestTime) changeNumberTimeFlage = 0;
    }

    public void Stop() => IsStop = true;

    /// <summary>Replaces the call list; replaces the called list too when <paramref name="aleryCall"/> is not empty.</summary>
    public void ResetNumbers(List<int> willCall, List<int>? aleryCall)
    {
        var copy = new List<int>(willCall);
        WillCallNumbers.Clear();
        WillCallNumbers.AddRange(copy);
        if (aleryCall != null && aleryCall.Count > 0)
        {
            var called = new List<int>(aleryCall);
            AleryCallNumbers.Clear();
            AleryCallNumbers.AddRange(called);
            calledSet.Clear();
            foreach (var n in AleryCallNumbers) calledSet.Add(n);
        }
    }

    public void StartCallNumber(List<int>? numbers, bool immediately)
    {
        if (numbers == null || numbers.Count == 0) return;
        Claern();
        WillCallNumbers.AddRange(numbers);
        if (immediately) DoCallNumber();
        IsStop = false;
        changeNumberTimeFlage = 0;
    }

    public void AddWillCallNumber(List<int>? numbers)
    {
        if (numbers == null || numbers.Count == 0) return;
        WillCallNumbers.AddRange(numbers);
    }

    public void Claern()
    {
        WillCallNumbers.Clear();
        AleryCallNumbers.Clear();
        calledSet.Clear();
    }

    public void SetCallSpeed(float interval) => callNumberIntarval = interval;

    [InnerMsgHander(ProjectMessage.QuitGameInToDating)]
    void OnQuitGameInToDating(int id, object? msg) => IsStop = true;

    protected override void Update()
    {
        if (IsStop || CallNumberIsFinish()) return;
        changeNumberTimeFlage += Time.DeltaTime;
        // The tolerance absorbs the rounding of summed frame times, so 2.5 s of 1/30 s frames is 75 frames, not 76.
        if (changeNumberTimeFlage + TimeTolerance >= callNumberIntarval)
        {
            changeNumberTimeFlage = 0;
            DoCallNumber();
        }
    }
}
