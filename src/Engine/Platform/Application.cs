namespace BingoHall.Engine.Platform;

public enum RuntimePlatform { Desktop, Android, IPhone, Editor }

/// <summary>Facts about the running application and its life: data root, platform, quit and focus.</summary>
public static class Application
{
    /// <summary>Environment variable that points the data root elsewhere (tests, portable installs).</summary>
    public const string DataRootVariable = "BINGOHALL_DATA";

    private static string? s_dataRoot;

    public static string ProductName { get; set; } = "Bingo Hall";

    public static string Identifier { get; set; } = "com.bingohall.desktop";

    public static string Version { get; set; } = "1.0.0";

    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    public static bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    public static bool IsEditor => Platform == RuntimePlatform.Editor;

    public static int TargetFrameRate { get; set; } = 60;

    public static bool RunInBackground { get; set; } = true;

    /// <summary>Whether the window has input focus.</summary>
    public static bool IsFocused { get; private set; } = true;

    public static bool QuitRequested { get; private set; }

    /// <summary>The per-user folder for all saves: local application data plus the lower-cased product name.</summary>
    public static string DataRoot
    {
        get
        {
            if (s_dataRoot is not null) return s_dataRoot;
            var env = Environment.GetEnvironmentVariable(DataRootVariable);
            if (!string.IsNullOrWhiteSpace(env)) return s_dataRoot = Path.GetFullPath(env);
            var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return s_dataRoot = Path.Combine(baseDir, ProductName.ToLowerInvariant());
        }
        set => s_dataRoot = value is null ? null : Path.GetFullPath(value);
    }

    /// <summary>Raised once when the application is about to quit (after <see cref="Quit"/> or the window's close).</summary>
    public static event Action? Quitting;

    /// <summary>Raised with true when the application regains focus, false when it loses it.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>The code the program ends with; set by <see cref="Quit(int)"/>.</summary>
    public static int ExitCode { get; private set; }

    /// <summary>Asks the host to end after this frame with <paramref name="exitCode"/>; runs the quit handlers once.</summary>
    public static void Quit(int exitCode)
    {
        if (!QuitRequested) ExitCode = exitCode;
        Quit();
    }

    /// <summary>
    /// Asks the host to end after this frame; runs the quit handlers once, then waits until the background
    /// writer has put every queued save on disk.
    /// </summary>
    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        var handlers = Quitting;
        if (handlers is not null)
        {
            foreach (Action h in handlers.GetInvocationList())
            {
                try { h(); } catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        StoredSettings.Save();
        if (!SaveWriter.Flush(TimeSpan.FromSeconds(10))) EngineLog.Warning("Quitting before every save was written.");
    }

    public static void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Opens a web address with the system's handler; false when none could be started.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            EngineLog.Warning($"Refused to open '{url}': not a web or mail address.");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        if (!OpenExternally) return true;
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new System.Diagnostics.ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { uri.AbsoluteUri } };
            using var p = System.Diagnostics.Process.Start(psi);
            return p is not null;
        }
        catch (Exception e)
        {
            EngineLog.Warning($"Could not open '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>Whether <see cref="OpenUrl"/> starts the system handler (off in headless hosts).</summary>
    public static bool OpenExternally { get; set; } = true;

    /// <summary>Addresses passed to <see cref="OpenUrl"/>, newest last (for tests and diagnostics).</summary>
    public static List<string> OpenedUrls { get; } = new();

    /// <summary>Back to a fresh state (between headless tests).</summary>
    public static void ResetForTests(string? dataRoot)
    {
        s_dataRoot = dataRoot is null ? null : Path.GetFullPath(dataRoot);
        QuitRequested = false;
        ExitCode = 0;
        IsFocused = true;
        Quitting = null;
        FocusChanged = null;
        OpenedUrls.Clear();
        Platform = RuntimePlatform.Desktop;
        SaveStatus.ResetForTests();
    }
}
