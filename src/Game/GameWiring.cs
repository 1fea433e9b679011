using BingoHall.Game.UI;
using BingoHall.Game.Foundation;
using BingoHall.Game.Shell;
using BingoHall.Game.Games.Bingo90;
using BingoHall.Game.Games.Keno;
using BingoHall.Game.Services;
using BingoHall.Engine.Core;
using BingoHall.Engine.Tweening;

namespace BingoHall.Game;

/// <summary>
/// Connects the subsystems' seams to one another at start-up: the games' sounds to the sound manager,
/// start-up's web post to the web manager, and the shell's services to start-up and advertising. Tests leave the seams at their quiet defaults.
/// </summary>
public static class GameWiring
{
    public static void Install()
    {
        ShellWiring.Install();
        ShellScreensWiring.Install();
        Bingo90HomeWiring.Install();
        Bingo90Define.SoundOutput = static (path, loop, stop) => SoundManager.Instance.PlaySound(path, loop, stop);
        KenoDefine.SoundPlayer = static (path, loop, stop) => SoundManager.Instance.PlaySound(path, loop, stop);
        StartMainSeams.PostRequest = static (url, body, answer) => WWWResouceMannager.Instance.PostRequest(url, body, answer);
        MultiLangManager.systemLanguageSource = static () => SDKManager.Instance.GetSystemLanguage();
        PrefabBase.TemplateLoader = static (bundle, asset) => ResourceManager.Instance.LoadAsset<GameObject>(bundle, asset);
        CorvexExtention.PositionTween = static (obj, to, time, done) => obj.TweenMove(to, time).SetEase(Ease.OutBack).OnComplete(done);
        NetWiring.Install();
    }
}
