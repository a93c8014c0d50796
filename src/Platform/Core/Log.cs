namespace Platform;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,

    /// <summary>As a minimum level: log nothing.</summary>
    Off,
}

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Writes to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var line = $"[{level}] {message}";
        if (level >= LogLevel.Warning)
        {
            Console.Error.WriteLine(line);
        }
        else
        {
            Console.WriteLine(line);
        }
    }
}

/// <summary>Keeps every line in memory, for tests that check what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add((level, message));
        }
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>True when a line of at least the level contains the text.</summary>
    public bool Contains(LogLevel level, string text) =>
        Lines.Any(l => l.Level >= level && l.Message.Contains(text, StringComparison.Ordinal));
}

/// <summary>
/// The one logger. Developer builds log from Debug up; other builds from Warning up. The game may
/// raise the minimum (to Off, say) at start-up. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

#if DEVELOPER
    public const LogLevel BuildDefault = LogLevel.Debug;
#else
    public const LogLevel BuildDefault = LogLevel.Warning;
#endif

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = BuildDefault;

    public static bool IsEnabled(LogLevel level) => level != LogLevel.Off && level >= MinimumLevel;

    /// <summary>Adds a sink; disposing the result removes it again.</summary>
    public static IDisposable AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }

        return new Removal(sink);
    }

    /// <summary>Removes the console sink (a program with its own log file, or a quiet test run).</summary>
    public static void RemoveConsole()
    {
        lock (Gate)
        {
            _sinks = [.. _sinks.Where(s => s is not ConsoleLogSink)];
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level))
        {
            return;
        }

        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A broken sink must not take the frame down with it.
            }
        }
    }

    private sealed class Removal(ILogSink sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
            {
                _sinks = [.. _sinks.Where(s => !ReferenceEquals(s, sink))];
            }
        }
    }
}
