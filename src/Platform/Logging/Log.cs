namespace AnvilRider.Platform.Logging;

/// <summary>
/// The platform log: lines go to standard error, to an optional log file, and to listeners
/// (tests capture lines through <see cref="LineWritten"/> or <see cref="CapturingLog"/>).
/// </summary>
public sealed class Log : ILog, IDisposable
{
    private readonly TextWriter? _console;
    private readonly TextWriter? _errorReport;
    private readonly string? _filePath;
    private readonly Func<TextWriter>? _openFile;
    private TextWriter? _file;
    private bool _failureReported;
    private bool _closed;
    private readonly object _gate = new();

    /// <param name="filePath">Log file to append to; null for none.</param>
    /// <param name="console">Console writer; null to stay quiet (tests).</param>
    /// <param name="errorReport">Where a failed file write is reported once; standard error when null.</param>
    public Log(string? filePath, TextWriter? console, TextWriter? errorReport = null)
    {
        _console = console;
        _errorReport = errorReport ?? console ?? Console.Error;
        if (filePath != null)
        {
            string path = Path.GetFullPath(filePath);
            _filePath = path;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _openFile = () => Open(path);
            _file = _openFile();
        }
    }

    /// <summary>A log whose file writer comes from <paramref name="openFile"/> (tests fail it).</summary>
    internal Log(string name, Func<TextWriter> openFile, TextWriter? console, TextWriter errorReport)
    {
        _filePath = name;
        _openFile = openFile;
        _console = console;
        _errorReport = errorReport;
    }

    /// <summary>The least level that is written.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public event Action<LogLevel, string>? LineWritten;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    private void Write(LogLevel level, string message)
    {
        // The log is what error handlers call: it must never throw, or a full disk turns one
        // failed line into a crash that skips the quit save.
        try { LineWritten?.Invoke(level, message); }
        catch (Exception e) { ReportOnce($"a log listener failed ({e.Message})"); }
        if (level < MinimumLevel) return;
        // With neither a console nor a file there is nowhere to write: no line is made.
        if (_console == null && _filePath == null) return;
        // The window's thread and the worker building the game beside it both write at start-up.
        lock (_gate)
        {
            string line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {LevelName(level)} {message}";
            try { _console?.WriteLine(line); }
            catch (Exception) { /* nowhere left to say it */ }
            WriteToFile(line);
        }
    }

    private void WriteToFile(string line)
    {
        if (_filePath == null || _closed) return;
        try
        {
            _file ??= _openFile!();
            _file.WriteLine(line);
            _failureReported = false;
        }
        catch (Exception e)
        {
            ReportOnce($"the log file '{_filePath}' could not be written ({e.Message}); lines go to standard error only until it can");
            // What the writer still holds would fail again: drop it and reopen on the next line.
            var broken = _file;
            _file = null;
            try { broken?.Dispose(); }
            catch (Exception) { /* its buffer is lost with the line */ }
        }
    }

    private void ReportOnce(string problem)
    {
        if (_failureReported) return;
        _failureReported = true;
        try { _errorReport?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} WARN  [Log] {problem}"); }
        catch (Exception) { /* standard error is gone too */ }
    }

    private static StreamWriter Open(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (Exception) { /* the last buffered line could not be written */ }
            _file = null;
            _closed = true;
        }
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
