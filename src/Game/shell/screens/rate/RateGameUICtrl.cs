using System.Numerics;
using BingoHall.Game.Data;
using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Tweening;

namespace BingoHall.Game.Shell;

/// <summary>
/// Asks the player to rate the game in the store. Yes opens the store page; coming back to the game after a
/// yes pays <see cref="GameConfig.RateGameReward"/> once and closes the prompt. No closes it for good.
/// </summary>
public class RateGameUICtrl : RateGameUICtrl_Base
{
    public const float ScaleTime = 0.5f;

    private bool _paid;

    protected override void Start()
    {
        Application.FocusChanged += OnApplicationFocus;
        if (_content is null) return;
        _content.LocalScale = Vector2.Zero;
        _content.TweenScale(1f, ScaleTime).SetEase(Ease.OutBack);
    }

    protected override void OnDestroy() => Application.FocusChanged -= OnApplicationFocus;

    public override void OnNoClick()
    {
        if (!Transform.GetUIIsOpen()) return;
        PlayerDataBase<PlayerGD>.w.GameRateSate = 2;
        CloseUI();
    }

    public override void OnYesClick()
    {
        if (!Transform.GetUIIsOpen()) return;
        PlayerDataBase<PlayerGD>.w.GameRateSate = 1;
        Application.OpenUrl(ProjectDefine.GameStoreUrl);
    }

    /// <summary>Back from the store after a yes: the reward, once, then the prompt closes.</summary>
    public void OnApplicationFocus(bool focused)
    {
        if (!focused || _paid || IsDestroyed || !Transform.GetUIIsOpen()) return;
        if (PlayerDataBase<PlayerGD>.r.GameRateSate != 1) return;
        _paid = true;
        PDM.ChangeCoin(GameConfig.RateGameReward, true);
        CloseUI();
    }

    private void CloseUI()
    {
        _content?.TweenScale(0f, ScaleTime);
        UIManager.Instance.DelayColse(UITypeDefine.GameRateUI, ScaleTime);
    }
}
