namespace AnvilRider.Platform.Logging;

/// <summary>
/// The platform log: lines go to standard error, to an optional log file, and to listeners
/// (tests capture lines through <see cref="LineWritten"/> or <see cref="CapturingLog"/>).
/// </summary>
public sealed class Log : ILog, IDisposable
{
    private readonly TextWriter? _console;
    private StreamWriter? _file;

    /// <param name="filePath">Log file to append to; null for none.</param>
    /// <param name="console">Console writer; null to stay quiet (tests).</param>
    public Log(string? filePath, TextWriter? console)
    {
        _console = console;
        if (filePath != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    /// <summary>The least level that is written.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public event Action<LogLevel, string>? LineWritten;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    private void Write(LogLevel level, string message)
    {
        LineWritten?.Invoke(level, message);
        if (level < MinimumLevel) return;
        string line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {LevelName(level)} {message}";
        _console?.WriteLine(line);
        _file?.WriteLine(line);
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

/// <summary>A log that keeps its lines in memory, for tests.</summary>
public sealed class CapturingLog : ILog
{
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Info(string message) => Lines.Add((LogLevel.Info, message));

    public void Warning(string message) => Lines.Add((LogLevel.Warning, message));

    public void Error(string message) => Lines.Add((LogLevel.Error, message));
}
