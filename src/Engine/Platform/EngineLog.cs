namespace BingoHall.Engine.Platform;

public enum LogType { Log, Warning, Exception, Assert, Error }

/// <summary>The engine's log-message event: every engine and game log line passes through here.</summary>
public static class EngineLog
{
    /// <summary>Text, stack trace (may be empty) and kind of each message.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>Also write lines to the console (the window host turns this on).</summary>
    public static bool EchoToConsole { get; set; }

    /// <summary>The lowest kind echoed to the console.</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Warning;

    public static void Info(string text) => Write(text, "", LogType.Log);

    public static void Warning(string text) => Write(text, "", LogType.Warning);

    public static void Error(string text) => Write(text, Environment.StackTrace, LogType.Error);

    public static void Exception(Exception e) => Write($"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogType.Exception);

    public static void Write(string text, string stackTrace, LogType type)
    {
        if (EchoToConsole && type >= ConsoleLevel) Console.Error.WriteLine($"[{type}] {text}");
        var handlers = MessageReceived;
        if (handlers is null) return;
        foreach (Action<string, string, LogType> h in handlers.GetInvocationList())
        {
            try { h(text, stackTrace, type); } catch { /* a failing listener must not break logging */ }
        }
    }

    internal static void ResetForTests() => MessageReceived = null;
}
