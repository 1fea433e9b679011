using BingoHall.Game.Services;
using BingoHall.Game.Shell;

namespace BingoHall.Game;

/// <summary>Connects the start-up sequence and the advertising manager to the shell's services.</summary>
public static class ShellWiring
{
    /// <summary>Routes start-up's install tracking and portrait purge, and the advert gap overlay, to the shell.</summary>
    public static void Install()
    {
        StartMainSeams.CheckNeedSendInstallTrack = PCF.CheckNeedSendInstallTrack;
        StartMainSeams.SendInstallTrack = PCF.SendInstallTrack;
        StartMainSeams.DeleteTimeOutFile = PCF.DeleteTimeOutFile;
        AdsSuperManager.GapOverlayFactory = root => GapHintUI.ShowRestAdsUICtrl(root)?.GameObject;
        SaveProblemNotice.Install();
    }
}
