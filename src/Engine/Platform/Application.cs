namespace BingoHall.Engine.Platform;

public enum RuntimePlatform { Desktop, Android, IPhone, Editor }

/// <summary>Facts about the running application and its life: data root, platform, quit and focus.</summary>
public static class Application
{
    private static readonly HostLocal<string?> s_dataRoot = new();

    private static readonly HostLocal<string?> s_dataRootVariable = new();
    /// <summary>
    /// Environment variable that points the data root elsewhere (tests, portable installs); none unless the game
    /// names one before the data root is first read.
    /// </summary>
    public static string? DataRootVariable { get => s_dataRootVariable.Value; set => s_dataRootVariable.Value = value; }

    private static readonly HostLocal<string> s_productName = new(() => "Game");
    /// <summary>The product's name, set by the game at start; the default data root and the window title use it.</summary>
    public static string ProductName { get => s_productName.Value; set => s_productName.Value = value; }

    private static readonly HostLocal<string> s_identifier = new(() => "com.example.game");
    public static string Identifier { get => s_identifier.Value; set => s_identifier.Value = value; }

    private static readonly HostLocal<string> s_version = new(() => "1.0.0");
    public static string Version { get => s_version.Value; set => s_version.Value = value; }

    private static readonly HostLocal<RuntimePlatform> s_platform = new(() => RuntimePlatform.Desktop);
    public static RuntimePlatform Platform { get => s_platform.Value; set => s_platform.Value = value; }

    public static bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    public static bool IsEditor => Platform == RuntimePlatform.Editor;

    private static readonly HostLocal<int> s_targetFrameRate = new(() => 60);
    public static int TargetFrameRate { get => s_targetFrameRate.Value; set => s_targetFrameRate.Value = value; }

    private static readonly HostLocal<bool> s_runInBackground = new(() => true);
    public static bool RunInBackground { get => s_runInBackground.Value; set => s_runInBackground.Value = value; }

    private static readonly HostLocal<bool> s_isFocused = new(() => true);
    /// <summary>Whether the window has input focus.</summary>
    public static bool IsFocused { get => s_isFocused.Value; private set => s_isFocused.Value = value; }

    private static readonly HostLocal<bool> s_quitRequested = new();
    public static bool QuitRequested { get => s_quitRequested.Value; private set => s_quitRequested.Value = value; }

    /// <summary>The per-user folder for all saves: local application data plus the lower-cased product name.</summary>
    public static string DataRoot
    {
        get
        {
            if (s_dataRoot.Value is not null) return s_dataRoot.Value;
            var env = string.IsNullOrEmpty(DataRootVariable) ? null : Environment.GetEnvironmentVariable(DataRootVariable);
            if (!string.IsNullOrWhiteSpace(env)) return s_dataRoot.Value = Path.GetFullPath(env);
            var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return s_dataRoot.Value = Path.Combine(baseDir, ProductName.ToLowerInvariant());
        }
        set => s_dataRoot.Value = value is null ? null : Path.GetFullPath(value);
    }

    private static readonly HostLocal<Action?> s_quitting = new();
    /// <summary>Raised once when the application is about to quit (after <see cref="Quit"/> or the window's close).</summary>
    public static event Action? Quitting { add => s_quitting.Value += value; remove => s_quitting.Value -= value; }

    private static readonly HostLocal<Action<bool>?> s_focusChanged = new();
    /// <summary>Raised with true when the application regains focus, false when it loses it.</summary>
    public static event Action<bool>? FocusChanged { add => s_focusChanged.Value += value; remove => s_focusChanged.Value -= value; }

    private static readonly HostLocal<int> s_exitCode = new();
    /// <summary>The code the program ends with; set by <see cref="SetExitCode"/> or <see cref="Quit(int)"/>.</summary>
    public static int ExitCode { get => s_exitCode.Value; private set => s_exitCode.Value = value; }

    /// <summary>
    /// Sets the code the program ends with, however it ends from now on (the window's close, a termination signal,
    /// <see cref="Quit()"/>), without asking it to end; a screen that refuses the start sets it as soon as it is shown.
    /// Changes nothing once a quit was asked for.
    /// </summary>
    public static void SetExitCode(int exitCode)
    {
        if (!QuitRequested) ExitCode = exitCode;
    }

    /// <summary>Asks the host to end after this frame with <paramref name="exitCode"/>; runs the quit handlers once.</summary>
    public static void Quit(int exitCode)
    {
        SetExitCode(exitCode);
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
        var handlers = s_quitting.Value;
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
        s_focusChanged.Value?.Invoke(focused);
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

    private static readonly HostLocal<bool> s_openExternally = new(() => true);
    /// <summary>Whether <see cref="OpenUrl"/> starts the system handler (off in headless hosts).</summary>
    public static bool OpenExternally { get => s_openExternally.Value; set => s_openExternally.Value = value; }

    private static readonly HostLocal<List<string>> s_openedUrls = new(() => new());
    /// <summary>Addresses passed to <see cref="OpenUrl"/>, newest last (for tests and diagnostics).</summary>
    public static List<string> OpenedUrls => s_openedUrls.Value;

}
