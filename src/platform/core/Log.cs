namespace Tarnwick.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// Three-level log. Lines go to standard error (when enabled), an optional file and an in-memory list that tests read.
/// Thread-safe: service threads and the profile writer may log too.
/// </summary>
public sealed class Log
{
    readonly object gate = new();
    // Sized to the memory's limit up front, so that a long run's lines never grow the list in play.
    readonly List<LogLine> lines;
    StreamWriter? file;

    public bool ToStandardError { get; set; }
    /// <summary>How many lines the memory keeps; older lines are dropped so a long soak cannot grow without bound.</summary>
    public int MemoryLimit { get; set; } = DefaultMemoryLimit;
    public const int DefaultMemoryLimit = 10_000;

    public Log() { lines = new(DefaultMemoryLimit); }
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            if (lines.Count >= MemoryLimit) lines.RemoveRange(0, MemoryLimit / 10 + 1);
            lines.Add(new LogLine(level, text));
            string prefix = level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
            if (ToStandardError) Console.Error.WriteLine($"{prefix}: {text}");
            try { file?.WriteLine($"{DateTime.UtcNow:O} {prefix}: {text}"); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
    }

    /// <summary>A copy of the remembered lines.</summary>
    public LogLine[] Lines { get { lock (gate) return lines.ToArray(); } }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (gate)
        {
            foreach (var l in lines)
                if ((level is null || l.Level == level) && l.Text.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    public int Count(string fragment)
    {
        lock (gate)
        {
            int n = 0;
            foreach (var l in lines) if (l.Text.Contains(fragment, StringComparison.Ordinal)) n++;
            return n;
        }
    }

    public void Close()
    {
        lock (gate)
        {
            // On a full disk the lines still buffered cannot be written either; the process must still end cleanly.
            try { file?.Dispose(); }
            catch (IOException) { }
            file = null;
        }
    }
}
