using VillageGame.Files;

namespace Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,

    /// <summary>Detail for a developer that is neither news nor trouble (a deliberate absence, a fallback taken).</summary>
    Debug,
}

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// The developer log. The game may switch it off; a log file given on the command line
/// keeps it on. Errors are always counted so a smoke run can fail on them.
/// </summary>
public sealed class DevLog
{
    private readonly List<Action<LogEntry>> _sinks = new();
    private readonly object _gate = new();

    /// <summary>Game-controlled switch; off discards info and warning lines.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Set from the command line: the log stays on whatever the game says.</summary>
    public bool ForcedOn { get; set; }

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public bool IsOn => Enabled || ForcedOn;

    public void AddSink(Action<LogEntry> sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    public void RemoveSink(Action<LogEntry> sink)
    {
        lock (_gate)
        {
            _sinks.Remove(sink);
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Debug(string text) => Write(LogLevel.Debug, text);

    /// <summary>Errors are engine diagnostics: written and counted even while the log is off.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            if (level == LogLevel.Error)
            {
                ErrorCount++;
            }
            else if (level == LogLevel.Warning)
            {
                WarningCount++;
            }

            if (level != LogLevel.Error && !IsOn)
            {
                return;
            }

            var entry = new LogEntry(level, text);
            foreach (var sink in _sinks)
            {
                sink(entry);
            }
        }
    }

    /// <summary>A sink that keeps every line, for tests.</summary>
    public sealed class Memory
    {
        private readonly List<LogEntry> _entries = new();

        public IReadOnlyList<LogEntry> Entries
        {
            get
            {
                lock (_entries)
                {
                    return _entries.ToArray();
                }
            }
        }

        public void Add(LogEntry entry)
        {
            lock (_entries)
            {
                _entries.Add(entry);
            }
        }

        public void Clear()
        {
            lock (_entries)
            {
                _entries.Clear();
            }
        }

        public bool Contains(string fragment) => Entries.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>A log file written anew, readable by its owner only: the log shows what players send.</summary>
    public static StreamWriter CreateFile(string path)
    {
        OwnerOnlyFiles.CreateFolderOf(path);
        return new StreamWriter(OwnerOnlyFiles.Open(path, FileMode.Create)) { AutoFlush = true };
    }

    public static Action<LogEntry> TextWriterSink(TextWriter writer) => entry =>
    {
        var prefix = entry.Level switch
        {
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            LogLevel.Debug => "[debug] ",
            _ => string.Empty,
        };
        writer.WriteLine(prefix + entry.Text);
        writer.Flush();
    };
}
