/*
 * Turns a run that has just ended in death into recording files, good and bad, and hands each path
 * to OpenReplay, which answers null when it takes the replay and a line of text when it refuses.
 * Hostile derives the bad files from the good recording, and Resealed renews the checksum where a
 * check behind it has to be reached. The tests hold the scene or the death screen's text from
 * before against what is there afterwards. Replay state is static and shared across the process,
 * so the class runs in the autoplay collection and ReplayScope resets the session at the end.
 */
using System.Buffers.Binary;
using Quorvane.Game;
using Quorvane.Game.Replay;
using Quorvane.Tests.Hosting;
using Quorvane.Tests.Support;

namespace Quorvane.Tests.Replay;

/// <summary>A recording file handed to the game as a drop on the window hands it (<see cref="QuorvaneGame.OpenReplay"/>):
/// a good one is watched and comes back to the death screen; a hostile, cut, damaged, other-version or other-content
/// one shows one line on screen and the game goes on where it was.</summary>
[Collection(AutoplayGameCollection.Name)]
public sealed class OpenReplayTests : IDisposable
{
    private const string Notice = "Replay Canvas/Notice";
    private readonly ReplayScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Writes a new checksum into the last 8 bytes, so that altered content gets past the checksum
    /// and reaches the check being tested. The hash covers the bytes before those 8, xor first and
    /// then multiply, and is stored little-endian. It works in place and returns the array it was
    /// given, which is why callers pass a clone.
    /// </summary>
    private static byte[] Resealed(byte[] bytes)
    {
        var hash = PoseChecksum.Empty;
        foreach (var b in bytes.AsSpan(0, bytes.Length - 8)) hash = (hash ^ b) * 1099511628211;
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(bytes.Length - 8), hash);
        return bytes;
    }

    // Hostile files, each with what its line must say; none of them may be played.
    private static IEnumerable<(string Name, byte[] Bytes, string Says)> Hostile(RunRecording good)
    {
        var bytes = RunRecordingFormat.Write(good);
        // A cut that leaves fewer than 12 bytes must be reported as no recording at all, a longer
        // one as damaged. The last two cuts remove the checksum with one byte before it, and only
        // the checksum's final byte.
        foreach (var length in new[] { 0, 1, 3, 4, 11, bytes.Length / 3, bytes.Length / 2, bytes.Length - 9, bytes.Length - 1 })
            yield return ($"cut at {length}", bytes[..length], length < 12 ? "not a Quorvane recording" : "damaged");
        // The fixed seed makes the same 40 flips on each run, so a failing "flip 12" can be
        // repeated.
        var random = new Random(17);
        for (var i = 0; i < 40; i++)
        {
            var flipped = (byte[])bytes.Clone();
            flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
            // A flipped bit can land anywhere, so the reason varies from file to file; the empty
            // text matches whatever the line says.
            yield return ($"flip {i}", flipped, "");
        }
        // Huge counts and lengths in a file whose checksum matches: the reader must check them against the bytes there.
        var huge = (byte[])bytes.Clone();
        // Counted back from the end: 8 bytes of checksum, the events, then 2 bytes. In a file of
        // 200 bytes with 50 of events that gives 140, the first of the two bytes just ahead of the
        // events.
        var countAt = bytes.Length - 8 - good.Events.Length - 2;
        huge[countAt] = 0xFF;
        yield return ("huge event count", Resealed(huge), "damaged");
        var hugeVersion = (byte[])bytes.Clone();
        hugeVersion[5] = 0x7F;
        yield return ("huge version length", Resealed(hugeVersion), "damaged");
        // The escape character in the version has to come out as the four visible characters \x1B,
        // not as itself.
        yield return ("other version", RunRecordingFormat.Write(good with { GameVersion = "0.0-elsewhere\u001b[2J" }), @"game version 0.0-elsewhere\x1B[2J");
        // Xor with 1 turns over the lowest bit, so the fingerprint differs from the good one
        // whatever its value.
        yield return ("other content", RunRecordingFormat.Write(good with { ContentFingerprint = good.ContentFingerprint ^ 1 }), "other content");
        var format = (byte[])bytes.Clone();
        format[4] = 9;
        yield return ("other format", Resealed(format), "recording format 9");
        yield return ("not a recording", "{\"score\": 99999}"u8.ToArray(), "not a Quorvane recording");
    }

    [Fact]
    public void A_hostile_cut_or_foreign_file_shows_one_line_and_the_death_screen_stays()
    {
        using var rig = DeathScreenRig.NewPlayerDies(_scope.Temp, seed: 11);
        var good = GameReplays.Last!;
        var shown = rig.DeathScreenText();
        var scene = rig.Driver.Scene;

        // One rig takes all the files in turn, so a file that disturbed the game would also show
        // in the checks after it.
        foreach (var (name, bytes, says) in Hostile(good))
        {
            var path = _scope.Temp.File("hostile.qrpl");
            File.WriteAllBytes(path, bytes);
            var line = rig.Host.Game.OpenReplay(path);
            rig.Driver.Frame();

            Assert.True(line is not null, $"{name}: the file was taken for a replay");
            Assert.StartsWith("The replay 'hostile.qrpl' cannot be played: ", line);
            Assert.Contains(says, line);
            Assert.DoesNotContain('\n', line);
            Assert.DoesNotContain('\u001b', line);
            Assert.Same(scene, rig.Driver.Scene);
            Assert.True(rig.Shows(Notice), name);
            Assert.Equal(line, rig.TextAt(Notice + "/Label"));
        }
        Assert.Null(ReplayWatch.Watching);
        Assert.Equal(shown, rig.DeathScreenText());
    }

    /// <summary>
    /// The folder case has an empty reason, so only the common start of its line is checked. The
    /// missing case creates nothing at the path.
    /// </summary>
    [Theory]
    [InlineData("missing", "there is no such file")]
    [InlineData("folder", "")]
    [InlineData("too large", "more than a recording's 1048576")]
    [InlineData("endless", "more than a recording's 1048576 bytes")]
    public void A_file_that_cannot_be_read_shows_one_line(string kind, string says)
    {
        if (kind == "endless" && !OperatingSystem.IsLinux()) Assert.Skip("/dev/zero is Linux's");
        using var rig = DeathScreenRig.NewPlayerDies(_scope.Temp, seed: 11);
        var path = _scope.Temp.File("x.qrpl");
        // A device reports no length and never ends: a link to it reads as the player's file would.
        if (kind == "endless") File.CreateSymbolicLink(path, "/dev/zero");
        if (kind == "folder") Directory.CreateDirectory(path);
        if (kind == "too large")
        {
            using var file = File.Create(path);
            // One byte past the limit is the smallest size that must be refused.
            file.SetLength(RunRecordingFormat.MaxBytes + 1);
        }

        var line = rig.Host.Game.OpenReplay(path);

        Assert.NotNull(line);
        Assert.StartsWith("The replay 'x.qrpl' cannot be played: ", line);
        Assert.Contains(says, line);
        Assert.Null(ReplayWatch.Watching);
    }

    [Fact]
    public void A_good_file_dropped_on_the_death_screen_is_watched_and_its_end_comes_back_to_that_screen()
    {
        using var rig = DeathScreenRig.NewPlayerDies(_scope.Temp, seed: 11);
        var played = GameReplays.Last!;
        var shown = rig.DeathScreenText();
        var path = _scope.Temp.File("good.qrpl");
        File.WriteAllBytes(path, RunRecordingFormat.Write(played));

        Assert.Null(rig.Host.Game.OpenReplay(path));
        // OpenReplay only accepts the file; the run starts in later frames, so both conditions are
        // waited for.
        Assert.True(rig.Driver.RunUntil(() => rig.Run.InProgress && ReplayWatch.Watching is not null, 120), "the dropped replay did not start");
        rig.Press(DeathScreenRig.Bar + "/Skip");
        rig.WatchToTheEnd();
        Assert.Equal(played.Result, GameReplays.Replayed);
        rig.BackToDeathScreen();

        Assert.Equal(shown, rig.DeathScreenText());
    }

    [Fact]
    public void A_file_dropped_during_a_run_waits_for_the_run_to_end()
    {
        using var rig = DeathScreenRig.NewPlayerDies(_scope.Temp, seed: 11);
        var path = _scope.Temp.File("good.qrpl");
        File.WriteAllBytes(path, RunRecordingFormat.Write(GameReplays.Last!));
        // A run can be started only by way of the menu here: Continue leaves the death screen,
        // then StartRun begins the run that the drop must not interrupt.
        rig.Press(DeathScreenRig.Panel + "/Continue");
        Assert.True(rig.Driver.RunUntil(() => rig.Run.Screen == RunScreen.Menu, 300), "Continue did not reach the menu");
        rig.Driver.Frames(60);
        Assert.True(rig.Host.Game.StartRun());
        Assert.True(rig.Driver.RunUntil(() => rig.Run.InProgress, 300));
        var scene = rig.Driver.Scene;

        var line = rig.Host.Game.OpenReplay(path);
        rig.Driver.Frame();

        // Waiting is a different answer from refusal: the line lacks the "cannot be played" start,
        // because the file itself is good.
        Assert.Equal("The replay 'good.qrpl' can be opened once this run is over.", line);
        Assert.Same(scene, rig.Driver.Scene);
        Assert.True(rig.Run.InProgress);
    }
}
