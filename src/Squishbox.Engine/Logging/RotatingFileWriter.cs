using System.Text;

namespace Squishbox.Engine.Logging;

/// <summary>
/// Appends lines to one file that never grows past a size: when the next line would pass
/// <see cref="MaxBytes"/>, the file becomes "name.1" (and "name.1" becomes "name.2", up to
/// <see cref="KEPT_FILES"/> old files) and a new file starts. Every line is flushed as it is
/// written so a crash keeps what came before it. It never throws: a file that cannot be
/// opened or written (full disk, read-only folder) is dropped with one report, and opened
/// again at the next line after <see cref="RETRY_SECONDS"/>.
/// </summary>
public sealed class RotatingFileWriter : IDisposable
{
    public const long DEFAULT_MAX_BYTES = 10 * 1024 * 1024;
    public const int KEPT_FILES = 3;
    public const double RETRY_SECONDS = 30;

    private static readonly UTF8Encoding UTF8 = new(false);

    private readonly Action<string> _report;
    private readonly TimeProvider _time;
    private readonly Lock _gate = new();
    private StreamWriter? _writer;
    private long _length;
    private long _failedAt;
    private bool _failed;

    /// <param name="path">The file; its folder is created when missing.</param>
    /// <param name="maxBytes">The size at which the file rotates.</param>
    /// <param name="report">Told, once per spell of failures, why lines are being dropped.</param>
    /// <param name="time">Measures the wait before a failed file is tried again (monotonic).</param>
    public RotatingFileWriter(string path, long maxBytes, Action<string> report, TimeProvider? time = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        FilePath = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        _report = report;
        _time = time ?? TimeProvider.System;
        lock (_gate)
            TryOpen();
    }

    public string FilePath { get; }

    public long MaxBytes { get; }

    /// <summary>Writes <paramref name="line"/> and a line break; false when the line was dropped.</summary>
    public bool WriteLine(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        lock (_gate)
        {
            if (_writer is null && !(_failed && RetryDue() && TryOpen()))
                return false;
            try
            {
                var bytes = UTF8.GetByteCount(line) + 1;
                if (_length > 0 && _length + bytes > MaxBytes)
                    Rotate();
                _writer!.Write(line);
                _writer.Write('\n');
                _length += bytes;
                Recovered();
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Fail(ex);
                return false;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
            Close();
    }

    private void Rotate()
    {
        Close();
        for (var i = KEPT_FILES; i >= 1; i--)
        {
            var from = i == 1 ? FilePath : Old(i - 1);
            if (File.Exists(from))
                File.Move(from, Old(i), overwrite: true);
        }

        Open();
    }

    private string Old(int number) => $"{FilePath}.{number}";

    private bool TryOpen()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            Open();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
            return false;
        }
    }

    private void Open()
    {
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = stream.Length;
        _writer = new StreamWriter(stream, UTF8) { AutoFlush = true };
    }

    private void Fail(Exception ex)
    {
        Close();
        var first = !_failed;
        _failed = true;
        _failedAt = _time.GetTimestamp();
        if (first)
            Report($"The file {FilePath} cannot be written ({ex.Message}); its lines are dropped and it is tried again every {RETRY_SECONDS:0} s");
    }

    // A full disk still lets the file open, so only a line that reached it ends the spell.
    private void Recovered()
    {
        if (!_failed)
            return;
        _failed = false;
        Report($"The file {FilePath} can be written again");
    }

    private bool RetryDue() => _time.GetElapsedTime(_failedAt).TotalSeconds >= RETRY_SECONDS;

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The buffered tail could not be flushed; the failure has been or will be reported.
        }
    }

    private void Report(string message)
    {
        try
        {
            _report(message);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // Nowhere left to say it.
        }
    }
}
