using System.Globalization;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Game.Data;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Shell;

/// <summary>
/// Announces a new player level and pays its reward once: the coins the caller gives and ten VIP points per
/// level. The caller's callback runs when the screen has closed. Collecting is the player's OK or a caller's
/// <see cref="DoCollect"/> (the Bingo 90 summary collects after 5 s).
/// </summary>
public class PlayerLeveUpUICtrl : PlayerLevelUpUICtrl_Base
{
    public const float FadeInTime = 1f;
    public const float CloseTime = 0.5f;
    public const int VipPointsPerLevel = 10;

    private static PlayerLeveUpUICtrl? s_instance;

    /// <summary>The open level-up screen, or none once it is gone.</summary>
    public static PlayerLeveUpUICtrl? I => s_instance is { IsDestroyed: false } ? s_instance : null;

    public CanvasGroup? contentCanvas;
    public int rewardCount;
    public int level;
    public int vipPiont;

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
        s_instance = this;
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
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    public override void OnOkButtonClick() => DoCollect();

    /// <summary>Pays the reward and closes the screen; does nothing once its close has begun.</summary>
    public void DoCollect()
    {
        if (IsDestroyed || !Transform.GetUIIsOpen()) return;
        PDM.ChangeCoin(rewardCount, true);
        ShellScreenFx.FlyCoinsFrom(_rewardCount?.Transform, rewardCount);
        contentCanvas?.TweenFade(0f, CloseTime);
        UIManager.Instance.DelayColse(UITypeDefine.PlayerLevelUpUI, CloseTime);
        PDM.AddVipPoint(vipPiont);
    }
}
