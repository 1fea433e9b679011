using BingoHall.Engine.Platform;
using System.Globalization;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Game.Data;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>
/// Announces a new player level and shows its reward: the coins the caller gives and ten VIP points per level. The
/// reward is paid when the level rises (<see cref="PayReward"/>, in the frame the level is stored), so a quit while the
/// screen is up, or before it opens, keeps it; collecting flies the coins to the top bar, which counts them in then.
/// The caller's callback runs when the screen has closed. Collecting is the player's OK, a caller's
/// <see cref="DoCollect"/>, or the screen's own collect <see cref="AutoCollectTime"/> after it opened, whoever opened it.
/// </summary>
public class PlayerLeveUpUICtrl : PlayerLevelUpUICtrl_Base
{
    public const float FadeInTime = 1f;
    public const float CloseTime = 0.5f;
    public const int VipPointsPerLevel = 10;

    /// <summary>Seconds from the screen's first frame to its own collect.</summary>
    public const float AutoCollectTime = 5f;

    private static readonly HostLocal<PlayerLeveUpUICtrl?> s_instance = new();

    /// <summary>The open level-up screen, or none once it is gone.</summary>
    public static PlayerLeveUpUICtrl? I => s_instance.Value is { IsDestroyed: false } ? s_instance.Value : null;

    public CanvasGroup? contentCanvas;
    public int rewardCount;
    public int level;
    public int vipPiont;

    private bool _collected;

    private static readonly HostLocal<long> s_coinsToShow = new();

    /// <summary>Level rewards paid whose coins the top bar still leaves out, until a level-up screen collects or goes.</summary>
    public static long CoinsToShow => s_coinsToShow.Value;

    /// <summary>
    /// Pays the reward of <paramref name="level"/>, the level just gained: <paramref name="coins"/> coins, left out of the
    /// top bar's figure until the level-up screen collects (or goes without collecting), and the level's VIP points. The
    /// opener calls it once per level gained, in the frame the new level is stored, so both join the level's save.
    /// </summary>
    public static void PayReward(long coins, int level)
    {
        if (PDM.CreditShownLater(coins)) s_coinsToShow.Value += coins;
        PDM.AddVipPoint(level * VipPointsPerLevel);
    }

    /// <summary>The level rewards the top bar still leaves out, handed over to be counted in (a screen opened for no
    /// level gained has none).</summary>
    private static long TakeCoinsToShow()
    {
        long coins = s_coinsToShow.Value;
        s_coinsToShow.Value = 0;
        return coins;
    }

    public static void ShowPlayerLevelUpUI(int level, Action? callback) => ShowPlayerLevelUpUI((level - 1) * 100, level, callback);

    /// <summary>Opens the screen with <paramref name="count"/> coins for <paramref name="level"/>; <paramref name="callback"/> runs once it has closed.</summary>
    public static void ShowPlayerLevelUpUI(int count, int level, Action? callback)
    {
        UIManager.Instance.OpenUI(UITypeDefine.PlayerLevelUpUI, callback: obj =>
        {
            var ctrl = obj.GetComponent<PlayerLeveUpUICtrl>();
            if (ctrl is null) return;
            ctrl.rewardCount = count;
            ctrl.level = level;
            obj.Transform.AddCloseCallback(_ => callback?.Invoke());
        });
    }

    protected override void Awake()
    {
        base.Awake();
        s_instance.Value = this;
        contentCanvas = _content?.GameObject.GetComponent<CanvasGroup>();
        if (contentCanvas is not null)
        {
            contentCanvas.Alpha = 0f;
            contentCanvas.TweenFade(1f, FadeInTime);
        }
    }

    protected override void Start()
    {
        BCF.PlayHallSound(SoundType.level_up);
        vipPiont = level * VipPointsPerLevel;
        if (_playerLevel is not null) _playerLevel.Text = level.ToString(CultureInfo.InvariantCulture);
        if (_rewardCount is not null) _rewardCount.Text = rewardCount.ToMoneyStr();
        if (_vipRewardCount is not null) _vipRewardCount.Text = vipPiont.ToMoneyStr() + "  Points";
        // Counted from here, the first frame after the screen was built and drawn, not from its opener's request.
        SchudleManger.Instance.Schudle(DoCollect, AutoCollectTime, this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
        // Closed without a collect (closed with every screen, say): the paid coins show at once.
        if (!_collected) PDM.ShowCoinsCredited(TakeCoinsToShow());
    }

    public override void OnOkButtonClick() => DoCollect();

    /// <summary>Flies the reward's coins to the top bar, which counts in the paid reward, and closes the screen; does
    /// nothing once its close has begun. The reward itself was paid when the level rose.</summary>
    public void DoCollect()
    {
        if (IsDestroyed || !Transform.GetUIIsOpen()) return;
        _collected = true;
        PDM.ShowCoinsCredited(TakeCoinsToShow());
        ShellScreenFx.FlyCoinsFrom(_rewardCount?.Transform, rewardCount);
        contentCanvas?.TweenFade(0f, CloseTime);
        UIManager.Instance.DelayColse(UITypeDefine.PlayerLevelUpUI, CloseTime);
        // A tap meant for COLLECT while it fades, or as the screen below it slides in, reaches nothing.
        UIManager.Instance.HoldPointer(CloseTime + UIManager.ScreenMoveTime);
    }
}
