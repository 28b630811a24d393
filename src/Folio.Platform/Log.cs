namespace Folio.Platform;

/// <summary>Where log lines go besides the in-memory record.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

public enum LogLevel
{
    /// <summary>Chatter a developer may want (a component's own trace lines); hidden unless asked for.</summary>
    Debug,

    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's log facade: plain-text lines as components write them. Each engine owns one, so
/// parallel tests never see each other's lines.
/// </summary>
public sealed class Log
{
    private readonly List<string> recent = [];
    private readonly int keep;

    public Log(ILogSink? sink = null, int keep = 512)
    {
        Sink = sink;
        this.keep = keep;
    }

    public ILogSink? Sink { get; set; }

    /// <summary>The most recent lines, oldest first (tests read what the application said).</summary>
    public IReadOnlyList<string> Recent => recent;

    public void Debug(string line) => Write(LogLevel.Debug, line);

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Warning(string line) => Write(LogLevel.Warning, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        if (recent.Count == keep)
        {
            recent.RemoveAt(0);
        }
        recent.Add(line);
        Sink?.Write(level, line);
    }

    public bool Contains(string fragment)
    {
        foreach (var line in recent)
        {
            if (line.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>
/// Writes info lines to standard output and warnings and errors to standard error; debug lines only when
/// <see cref="Verbose"/>, so what a user sees is what a user can act on.
/// </summary>
public sealed class ConsoleLogSink(TextWriter? output = null, TextWriter? error = null) : ILogSink
{
    /// <summary>Debug lines are written too (to standard output).</summary>
    public bool Verbose { get; init; }

    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Debug && !Verbose)
        {
            return;
        }
        if (level <= LogLevel.Info)
        {
            (output ?? Console.Out).WriteLine(line);
        }
        else
        {
            (error ?? Console.Error).WriteLine(line);
        }
    }
}
