namespace Shelter.Engine;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's log. Lines go to <see cref="Sink"/>, which writes to standard error by default;
/// tests and the desktop front end replace it.
/// </summary>
public static class EngineLog
{
    private static readonly Action<LogLevel, string> DefaultSink = (level, text) =>
    {
        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
        Console.Error.WriteLine(prefix + text);
    };

    /// <summary>Receives every line written through this log.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = DefaultSink;

    /// <summary>
    /// When false, information lines written straight to this log are dropped. Warnings and errors are
    /// still written, so a failure is never silent, and lines of <see cref="Write"/> always go through.
    /// </summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Writes an information line while the log is <see cref="Enabled"/>.</summary>
    public static void Info(object? message)
    {
        if (Enabled)
        {
            Sink(LogLevel.Info, message?.ToString() ?? "Null");
        }
    }

    /// <summary>Writes a warning line.</summary>
    public static void Warning(object? message) => Sink(LogLevel.Warning, message?.ToString() ?? "Null");

    /// <summary>Writes an error line.</summary>
    public static void Error(object? message) => Sink(LogLevel.Error, message?.ToString() ?? "Null");

    /// <summary>Writes a line whatever <see cref="Enabled"/> says: the channel of a logging facade that decides for itself.</summary>
    public static void Write(LogLevel level, object? message) => Sink(level, message?.ToString() ?? "Null");

    /// <summary>Restores the default sink and switches the log back on.</summary>
    public static void ResetSink()
    {
        Sink = DefaultSink;
        Enabled = true;
    }
}
