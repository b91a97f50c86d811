using System.Text;
using Quorvane.Engine.Storage;

namespace Quorvane.Engine.Logging;

/// <summary>A log that appends time-stamped lines to a file, flushed line by line; it never throws on IO errors.</summary>
public sealed class FileLog : ILog, IDisposable
{
    /// <summary>A log file larger than this when the game starts is moved to "&lt;name&gt;.1" first.</summary>
    public const long RotateBytes = 4L * 1024 * 1024;

    private readonly ILog? _fallback;
    private readonly TimeProvider _clock;
    private readonly Lock _gate = new();
    private StreamWriter? _writer;

    /// <summary>Opens (or creates) the log file at <paramref name="path"/>; problems go to <paramref name="fallback"/>.</summary>
    public FileLog(string path, ILog? fallback = null, TimeProvider? clock = null)
    {
        _fallback = fallback;
        _clock = clock ?? TimeProvider.System;
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            RotateIfLarge();
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Problem = $"The log file '{Path}' cannot be opened ({e.Message}); file logging is off for this session.";
            _fallback?.Warning(Problem);
        }
    }

    /// <summary>The full path of the log file.</summary>
    public string Path { get; }

    /// <summary>Why lines are no longer reaching the file, or null while they are.</summary>
    public string? Problem { get; private set; }

    /// <summary>The default log file in the user's data folder.</summary>
    public static string DefaultPath() => System.IO.Path.Combine(PreferencePaths.DataFolder(), "quorvane.log");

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
            CloseWriter();
        }
    }

    private void Write(LogLevel level, string message)
    {
        string? failure = null;
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            try
            {
                _writer.WriteLine(LogFormat.Stamped(_clock.GetUtcNow(), level, message));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A failed line would stay in the writer's buffer and be retried forever; give the file up instead.
                CloseWriter();
                failure = Problem = $"Writing the log file '{Path}' failed ({e.Message}); file logging is off for this session.";
            }
        }

        // Reported outside the lock: the fallback may be a composite that includes this log.
        if (failure is not null)
        {
            _fallback?.Error(failure);
        }
    }

    private void RotateIfLarge()
    {
        var file = new FileInfo(Path);
        if (file.Exists && file.Length > RotateBytes)
        {
            File.Move(Path, Path + ".1", overwrite: true);
        }
    }

    private void CloseWriter()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Disposing flushes; a device that refused the line refuses the flush as well.
        }
    }
}
