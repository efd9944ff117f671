namespace Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Writes developer lines to standard error.</summary>
public sealed class StderrLogSink : ILogSink
{
    public void Write(LogLevel level, string message) =>
        Console.Error.WriteLine(level == LogLevel.Info ? message : $"{level}: {message}");
}

/// <summary>Keeps every line, for tests that assert exact messages.</summary>
public sealed class RecordingLogSink : ILogSink
{
    readonly List<(LogLevel Level, string Message)> m_Lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (m_Lines) return m_Lines.ToArray(); } }

    public void Write(LogLevel level, string message) { lock (m_Lines) m_Lines.Add((level, message)); }

    public bool Contains(string message, LogLevel? level = null) =>
        Lines.Any(l => l.Message == message && (level is null || l.Level == level));

    public int Count(string message) => Lines.Count(l => l.Message == message);

    public IEnumerable<string> At(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public void Clear() { lock (m_Lines) m_Lines.Clear(); }
}

/// <summary>
/// The developer log. Lines go to the sinks of the runtime current on the calling thread; a line written
/// where no runtime runs (a worker thread, a tool) goes to standard error.
/// </summary>
public static class Log
{
    static readonly StderrLogSink s_Fallback = new();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        var runtime = Runtime.CurrentOrNull;
        if (runtime is null) { s_Fallback.Write(level, message); return; }
        foreach (var sink in runtime.LogSinks) sink.Write(level, message);
    }
}
