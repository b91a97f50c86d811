using System.Text;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Logging;

/// <summary>
/// A log that appends time-stamped lines to a file, each written through as it comes; it never throws on IO errors.
/// When a line would take the file past its size limit (at start-up or at any time in the session), the file becomes
/// "&lt;name&gt;.1", older ones move up one number, and only <see cref="KeptFiles"/> of them are kept.
/// </summary>
/// <remarks>Writing a line allocates nothing once its buffers have grown to the longest line so far.</remarks>
public sealed class FileLog : ILog, IDisposable
{
    /// <summary>The default size limit of the log file, in bytes.</summary>
    public const long RotateBytes = 4L * 1024 * 1024;

    /// <summary>The default number of older files kept beside the log file.</summary>
    public const int DefaultKeptFiles = 3;

    private const string StampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
    private const int StampLength = 24;
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly ILog? _fallback;
    private readonly TimeProvider _clock;
    private readonly long _maxBytes;
    private readonly Lock _gate = new();
    private char[] _chars = new char[256];
    private byte[] _bytes = new byte[1024];
    private FileStream? _stream;
    private long _written;

    /// <summary>Opens (or creates) the log file at <paramref name="path"/>; problems go to <paramref name="fallback"/>.</summary>
    public FileLog(string path, ILog? fallback = null, TimeProvider? clock = null, long maxBytes = RotateBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        _fallback = fallback;
        _clock = clock ?? TimeProvider.System;
        _maxBytes = maxBytes;
        KeptFiles = keptFiles;
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            if (File.Exists(Path) && new FileInfo(Path).Length >= _maxBytes) ShiftFiles();
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Problem = $"The log file '{Path}' cannot be opened ({e.Message}); file logging is off for this session.";
            _fallback?.Warning(Problem);
        }
    }

    /// <summary>The full path of the log file.</summary>
    public string Path { get; }

    /// <summary>How many older files ("&lt;name&gt;.1" up to this number) are kept.</summary>
    public int KeptFiles { get; }

    /// <summary>Why lines are no longer reaching the file, or null while they are.</summary>
    public string? Problem { get; private set; }

    /// <inheritdoc/>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <inheritdoc/>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <inheritdoc/>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Closes the file; later lines are dropped.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            Close();
        }
    }

    private void Write(LogLevel level, string message)
    {
        string? failure = null;
        lock (_gate)
        {
            if (_stream is null) return;
            var bytes = Encode(level, message);
            try
            {
                // A line longer than the limit still goes whole into a file of its own.
                if (_written > 0 && _written + bytes > _maxBytes) Rotate();
                _stream!.Write(_bytes, 0, bytes);
                _written += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Close();
                failure = Problem = $"Writing the log file '{Path}' failed ({e.Message}); file logging is off for this session.";
            }
        }

        // Reported outside the lock: the fallback may be a composite that includes this log.
        if (failure is not null) _fallback?.Error(failure);
    }

    /// <summary>Puts the line's UTF-8 bytes at the start of the byte buffer; returns how many there are.</summary>
    private int Encode(LogLevel level, string message)
    {
        var tag = LogFormat.Tag(level);
        var newLine = Environment.NewLine;
        var length = StampLength + 1 + tag.Length + 1 + LogText.EscapedLength(message) + newLine.Length;
        if (_chars.Length < length) _chars = new char[Math.Max(length, _chars.Length * 2)];
        var line = _chars.AsSpan();
        _clock.GetUtcNow().UtcDateTime.TryFormat(line, out var at, StampFormat, System.Globalization.CultureInfo.InvariantCulture);
        line[at++] = ' ';
        tag.CopyTo(line[at..]);
        at += tag.Length;
        line[at++] = ' ';
        at += LogText.Escape(message, line[at..]);
        newLine.CopyTo(line[at..]);
        at += newLine.Length;

        var bytes = Utf8.GetByteCount(line[..at]);
        if (_bytes.Length < bytes) _bytes = new byte[Math.Max(bytes, _bytes.Length * 2)];
        return Utf8.GetBytes(line[..at], _bytes);
    }

    private void Rotate()
    {
        Close();
        ShiftFiles();
        Open();
    }

    private void Open()
    {
        // No buffer of its own: every line is on disk, in one write, before the call returns.
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        _written = _stream.Length;
    }

    /// <summary>"name.(k-1)" becomes "name.k", and so on down to "name" becoming "name.1"; the oldest beyond the kept number goes.</summary>
    private void ShiftFiles()
    {
        if (KeptFiles == 0)
        {
            File.Delete(Path);
            return;
        }
        File.Delete($"{Path}.{KeptFiles}");
        for (var i = KeptFiles - 1; i >= 1; i--)
        {
            if (File.Exists($"{Path}.{i}")) File.Move($"{Path}.{i}", $"{Path}.{i + 1}", overwrite: true);
        }
        File.Move(Path, Path + ".1", overwrite: true);
    }

    private void Close()
    {
        var stream = _stream;
        _stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is buffered, so nothing is lost; the device refused to close.
        }
    }
}
