using Quorvane.Game.Replay;

namespace Quorvane.Leaderboard.Tests.Support;

/// <summary>
/// Runs recorded by the real game once for all the verification tests (made here rather than kept as files, since a
/// recording names the content's fingerprint and any content change would void a kept one), with the results the game
/// itself printed for them.
/// </summary>
public sealed class RecordedRuns : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvane-lb-recordings", Guid.NewGuid().ToString("N"));

    public RecordedRuns()
    {
        Directory.CreateDirectory(_folder);
        Short = Make(3);
        Long = Make(7);
    }

    /// <summary>A run of some seconds.</summary>
    public RecordedRun Short { get; }

    /// <summary>A second run, of another seed.</summary>
    public RecordedRun Long { get; }

    public string Folder => _folder;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private RecordedRun Make(int seed)
    {
        var path = Path.Combine(_folder, $"seed-{seed}.qrpl");
        var printed = GameProcess.Record(seed, path);
        var bytes = File.ReadAllBytes(path);
        Assert.True(RunRecordingFormat.TryRead(bytes, out var recording, out var why), why);
        return new RecordedRun(bytes, recording!, printed);
    }
}

/// <summary>One recorded run: the file's bytes, the file read, and the result line the game printed when it saved it.</summary>
public sealed record RecordedRun(byte[] Bytes, RunRecording Recording, string PrintedResult)
{
    /// <summary>The score the game printed for the run.</summary>
    public int Score => int.Parse(PrintedResult.Split(' ')[0]["score=".Length..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The same run written again with a change, its checksum made good, so only a replay can tell.</summary>
    public byte[] Rewritten(Func<RunRecording, RunRecording> change) => RunRecordingFormat.Write(change(Recording));
}
