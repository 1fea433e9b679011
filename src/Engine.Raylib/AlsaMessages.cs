using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BingoHall.Engine.Raylib;

/// <summary>
/// ALSA prints each failed try at a device straight to standard error, past Raylib's log level: some thirty lines
/// on a machine without a sound card. While the audio device opens its messages are dropped; the backend says
/// once whether sound is off. Only on Linux, and only where ALSA is installed.
/// </summary>
internal static unsafe class AlsaMessages
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler", ExactSpelling = true)]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA's handler takes a format and its arguments after these; the arguments are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }

    /// <summary>Drops ALSA's messages (true) or gives them back to its own printer (false); false when there is no ALSA.</summary>
    public static bool Mute(bool mute)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return SetHandler(mute ? &Drop : null) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
