namespace BingoHall.Game.Games.Keno;

/// <summary>The ball caller as keno uses it: plan a draw, call its balls one by one, and the balls called so far.</summary>
public interface IKenoBallCaller
{
    /// <summary>Plans <paramref name="count"/> distinct numbers from <paramref name="min"/> to <paramref name="max"/> in random order.</summary>
    void RandomInitCallNumber(int min, int max, int count);

    /// <summary>Calls the next planned number and returns it; −1 when the draw is over.</summary>
    int DoCallNumber();

    /// <summary>The numbers called in this draw, in call order.</summary>
    IReadOnlyList<int> AleryCallNumbers { get; }
}

/// <summary>The player's side of keno: the diamond balance, level, experience and the level rewards, the stored
/// denomination, the per-number draw counts and the per-level jackpots.</summary>
public interface IKenoPlayer
{
    long DiamonCount { get; }

    /// <summary>Adds the amount to the diamonds (announced when asked); 0 changes nothing.</summary>
    void ChangeDiamon(long amount, bool announce);

    /// <summary>Tells the balance's readers that the diamonds changed from <paramref name="before"/> (for amounts credited
    /// unannounced earlier).</summary>
    void AnnounceDiamonds(long before);

    int PlayerLevel { get; set; }
    int NowXpCount { get; set; }

    /// <summary>Pays the reward of <paramref name="level"/>, just gained: <paramref name="coins"/> coins and the level's VIP
    /// points, stored with the level (the level-up screen shows them later).</summary>
    void PayLevelReward(long coins, int level);

    /// <summary>The denomination last chosen (0 in a new record).</summary>
    int KenoBetCount { get; set; }

    /// <summary>Counts one more draw of the number.</summary>
    void AddKenoCallNumber(int number);

    /// <summary>The stored jackpot of a level, when there is one.</summary>
    bool TryGetJackpot(int level, out long value);

    void SetJackpot(int level, long value);
}

/// <summary>What the round tells the screen: tool bar refreshes, notices, the ball list and the shell screens. Every member
/// does nothing by default; a notice's callback runs at once when no notice can be shown.</summary>
public class KenoRoundListener
{
    public virtual void ShowMinPickTip(int minPick) { }
    public virtual void ShowMaxPickTip(int maxPick) { }
    public virtual void UpdatePlaneInfoUI(int type) { }
    public virtual void SetAllButtonState(bool interactable) { }
    /// <summary>Auto play was switched off by the round (stake refused, or too few marks).</summary>
    public virtual void NotHaveCoinQuitAutoRun() { }
    public virtual void UpdateUIByMarkCount() { }
    public virtual void SetLastWinCount(long win) { }
    public virtual void UpdateUIByGameModel(KenoGameModel model) { }
    public virtual void UpdateBounsInfo(int freeLeft, long totalWin) { }
    public virtual void TipBounsGameStart(Action onClosed) => onClosed();
    public virtual void TipBounsGameFinish(long totalWin, Action onClosed) => onClosed();
    /// <summary>The stake could not be paid: open the chips shop.</summary>
    public virtual void OpenChipsShop() { }
    /// <summary>A level was gained (its reward paid already): the level-up screen showing its coin reward;
    /// <paramref name="onClosed"/> when it has closed.</summary>
    public virtual void ShowPlayerLevelUp(int rewardCoins, int level, Action onClosed) => onClosed();
    /// <summary>An auto-play step was added to the experience count.</summary>
    public virtual void OnExperienceStep() { }
    public virtual void ClearBallList() { }
    public virtual void CreateBall(int number) { }
    /// <summary>A tap was taken or a quick pick made (the "marks changed" message).</summary>
    public virtual void OnMarkCountChange() { }
    /// <summary>The level's jackpot was paid.</summary>
    public virtual void OnJackpotPaid(long amount) { }
}
