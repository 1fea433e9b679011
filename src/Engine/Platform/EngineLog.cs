using System.Diagnostics;
using System.Text;

namespace BingoHall.Engine.Platform;

public enum LogType { Log, Warning, Exception, Assert, Error }

/// <summary>The engine's log-message event: every engine and game log line passes through here.</summary>
public static class EngineLog
{
    private static readonly HostLocal<Action<string, string, LogType>?> s_messageReceived = new();
    /// <summary>Text, stack trace (may be empty) and kind of each message.</summary>
    public static event Action<string, string, LogType>? MessageReceived { add => s_messageReceived.Value += value; remove => s_messageReceived.Value -= value; }

    private static readonly HostLocal<bool> s_echoToConsole = new();
    /// <summary>Also write lines to the console (the window host turns this on).</summary>
    public static bool EchoToConsole { get => s_echoToConsole.Value; set => s_echoToConsole.Value = value; }

    private static readonly HostLocal<LogType> s_consoleLevel = new(() => LogType.Warning);
    /// <summary>The lowest kind echoed to the console.</summary>
    public static LogType ConsoleLevel { get => s_consoleLevel.Value; set => s_consoleLevel.Value = value; }

    private static readonly HostLocal<Action?> s_flushing = new();
    /// <summary>Raised by <see cref="Flush"/>: a log that holds lines back (a file appended now and then) writes them out.</summary>
    public static event Action? Flushing { add => s_flushing.Value += value; remove => s_flushing.Value -= value; }

    /// <summary>
    /// Has every log write out the lines it holds (<see cref="Flushing"/>). The host's quit calls it as its last step,
    /// once every line of the quit is logged.
    /// </summary>
    public static void Flush()
    {
        var handlers = s_flushing.Value;
        if (handlers is null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); } catch { /* one failing log must not keep the others from writing */ }
        }
    }

    public static void Info(string text) => Write(text, "", LogType.Log);

    public static void Warning(string text) => Write(text, "", LogType.Warning);

    // Not inlined: its stack begins at its caller.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static void Error(string text) => Write(text, CallerStack(1), LogType.Error);

    public static void Exception(Exception e) => Write($"{e.GetType().Name}: {e.Message}", StackOf(e), LogType.Exception);

    // Stack traces in the log name methods, never source files and lines: finding those loads the code that reads
    // symbol files and opens the symbol file of every assembly on the stack, and all of it stays open for the rest of
    // the run (ten descriptors for the first trace of the game). An error is logged just when the process may have no
    // descriptor to spare (a save that failed for want of one), and a process without one cannot start the thread a
    // termination signal is delivered on: the runtime then ends it.

    // The code that takes them is loaded with the log, while descriptors are plenty (its assembly holds two).
    static EngineLog() => CallerStack();

    /// <summary>The stack from the method that calls this, less its <paramref name="skipFrames"/> innermost frames, without source files and lines.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static string CallerStack(int skipFrames = 0) => new StackTrace(skipFrames + 1, fNeedFileInfo: false).ToString();

    /// <summary>Where <paramref name="e"/> was thrown, without source files and lines; empty when it never was.</summary>
    public static string StackOf(Exception e) => new StackTrace(e, fNeedFileInfo: false).ToString();

    /// <summary>What <see cref="System.Exception.ToString"/> says of <paramref name="e"/> (type, message, inner exceptions, stack), without source files and lines.</summary>
    public static string Describe(Exception e)
    {
        var text = new StringBuilder();
        Describe(text, e);
        return text.ToString();
    }

    private static void Describe(StringBuilder text, Exception e)
    {
        text.Append(e.GetType().FullName).Append(": ").Append(e.Message);
        if (e.InnerException is { } inner)
        {
            text.AppendLine().Append(" ---> ");
            Describe(text, inner);
            text.AppendLine().Append("   --- End of inner exception stack trace ---");
        }
        var stack = StackOf(e);
        if (stack.Length > 0) text.AppendLine().Append(stack.TrimEnd());
    }

    public static void Write(string text, string stackTrace, LogType type)
    {
        if (EchoToConsole && type >= ConsoleLevel) Console.Error.WriteLine($"[{type}] {text}");
        WriteToLogs(text, stackTrace, type);
    }

    /// <summary>
    /// A line for the logs only (<see cref="MessageReceived"/>), never echoed to the console: one the program says on
    /// standard error in its own words, so that it is said there once.
    /// </summary>
    public static void WriteToLogs(string text, string stackTrace, LogType type)
    {
        var handlers = s_messageReceived.Value;
        if (handlers is null) return;
        foreach (Action<string, string, LogType> h in handlers.GetInvocationList())
        {
            try { h(text, stackTrace, type); } catch { /* a failing listener must not break logging */ }
        }
    }

}
