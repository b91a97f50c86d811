using System.Globalization;
using System.Text;
using Quorvane.Engine.Web;
using Quorvane.Leaderboard.Tests.Support;

namespace Quorvane.Leaderboard.Tests.Fuzz;

/// <summary>
/// Ten thousand seeded random uploads against a real service: every answer is one the service means to give
/// (never a 5xx), and the downloaded board, checked every 250 uploads, is exactly each accepted name's best
/// score, best first, earlier reach first. QUORVANE_FUZZ_SEED replaces the seeds to explore further.
/// </summary>
public abstract class UploadFuzzContract
{
    private const int Uploads = 10_000;
    private const int CheckEvery = 250;
    private const string AddPrefix = "/lb/" + LeaderboardTestHost.WriteCode + "/add/";
    private const string WrongAddPrefix = "/lb/not-the-write-code/add/";
    private static readonly byte[] PipeTarget = Encoding.ASCII.GetBytes("/lb/" + LeaderboardTestHost.ReadCode + "/pipe/");

    private static CancellationToken Ct => TestContext.Current.CancellationToken;

    /// <summary>A host on the store under test with these settings added.</summary>
    private protected abstract Task<LeaderboardTestHost> StartAsync(Dictionary<string, string?> settings);

    [Theory]
    [InlineData(Escaping.Game, 20260301)]
    [InlineData(Escaping.Raw, 20260302)]
    public async Task FuzzedUploadsGetOnlyIntendedAnswersAndLeaveAConsistentBoard(Escaping escaping, int seed)
    {
        if (int.TryParse(Environment.GetEnvironmentVariable("QUORVANE_FUZZ_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var chosen))
        {
            seed = chosen;
        }

        // Every row stays in the download, and the rate limit never hides an upload from the model.
        await using var host = await StartAsync(new Dictionary<string, string?> { ["MaxRows"] = "10000", ["UploadsPerWindow"] = "1000000" });
        await using var wire = new WireClient(host.Server);
        var input = new FuzzInput(seed);
        var model = new BoardModel();
        var answers = new Dictionary<int, int>();
        for (var i = 1; i <= Uploads; i++)
        {
            var upload = input.Next();

            // A millisecond per upload: each reach time names one upload, and the board the service keeps between
            // writes never ages out between two checks, so only its own writes can bring it up to date.
            host.Clock.Advance(TimeSpan.FromMilliseconds(1));
            var target = escaping == Escaping.Game ? GameTarget(upload) : RawTarget(upload);
            var (status, body) = await wire.GetAsync(target, Ct);
            answers[status] = answers.GetValueOrDefault(status) + 1;
            var context = $"seed {seed}, {escaping} upload {i}: name \"{Show(upload.Name)}\", score \"{Show(upload.ScoreText)}\"{(upload.WrongCode ? ", wrong code" : "")}; answered {status} \"{Show(body)}\"";

            var accepted = escaping == Escaping.Game ? CheckGameAnswer(upload, target, status, context) : CheckRawAnswer(upload, target, status, context);
            if (accepted is { } row)
            {
                model.Accept(row.Name, row.Score, host.Clock.Now);
            }

            if (i % CheckEvery == 0)
            {
                await AssertBoardAsync(wire, model, $"seed {seed}, {escaping}, after {i} uploads");
            }
        }

        // The input must really mix accepted, refused and forbidden uploads, or the run proved little.
        var summary = string.Join(", ", answers.OrderBy(a => a.Key).Select(a => $"{a.Key}: {a.Value}"));
        Assert.True(answers.GetValueOrDefault(200) > 1_000 && answers.GetValueOrDefault(400) > 2_000 && answers.GetValueOrDefault(403) > 100, summary);
        Assert.True(model.Names > 500, $"only {model.Names} names were stored ({summary})");
        TestContext.Current.SendDiagnosticMessage($"{escaping}, seed {seed}: {summary}; {model.Names} names on the board");
    }

    private static byte[] GameTarget(FuzzUpload upload) => Encoding.ASCII.GetBytes(
        (upload.WrongCode ? WrongAddPrefix : AddPrefix) + UrlEscape.Escape(upload.Name) + "/" + UrlEscape.Escape(upload.ScoreText));

    // Everything goes on the wire as typed, in UTF-8, but for what would make it another request: a raw line break
    // ends the request line (Kestrel then answers a cut-short line with 505, before any endpoint sees it), '?' and
    // '#' end the path, and "." or ".." segments are folded before routing.
    private static byte[] RawTarget(FuzzUpload upload) => Encoding.UTF8.GetBytes(
        (upload.WrongCode ? WrongAddPrefix : AddPrefix) + Unfoldable(upload.Name) + "/" + Unfoldable(upload.ScoreText));

    private static string Unfoldable(string text) => string.Join('/', text
        .Replace("\r", "%0d", StringComparison.Ordinal).Replace("\n", "%0a", StringComparison.Ordinal).Replace('?', '_').Replace('#', '_')
        .Split('/')
        .Select(part => part.Replace("%2e", ".", StringComparison.OrdinalIgnoreCase) is "." or ".." ? "_" : part));

    // Escaped by the game, every upload has exactly one right answer. Kestrel itself refuses an escaped NUL in a
    // path (400, before the code is looked at).
    private static (string Name, int Score)? CheckGameAnswer(FuzzUpload upload, byte[] target, int status, string context)
    {
        var name = BoardModel.Normal(BoardModel.AsSent(upload.Name));
        var takes = BoardModel.IsStorable(name) & BoardModel.TryScore(upload.ScoreText, out var score);
        var expected = Encoding.ASCII.GetString(target).Contains("%00", StringComparison.Ordinal) ? 400 : upload.WrongCode ? 403 : takes ? 200 : 400;
        Assert.True(status == expected, $"expected {expected}; {context}");
        return status == 200 ? (name, score) : null;
    }

    // Unescaped, the request line may not survive as sent: the target ends at the first space or tab. Whatever the server reads, it must never take what the rules refuse, nor refuse a plain name
    // with a good score.
    private static (string Name, int Score)? CheckRawAnswer(FuzzUpload upload, byte[] target, int status, string context)
    {
        Assert.True(status is 200 or 400 or 403, $"expected 200, 400 or 403; {context}");
        Assert.True(status != 403 || upload.WrongCode, $"a right code was refused; {context}");
        var received = target.TakeWhile(b => b is not ((byte)' ' or (byte)'\t')).ToArray();
        var segments = received.Length == target.Length || status == 200 ? Segments(received[AddPrefix.Length..]) : null;
        var score = 0;
        var decodes = BoardModel.TryDecode(segments?.Name ?? [], out var decoded);
        var name = BoardModel.Normal(decoded);
        var takes = !upload.WrongCode && segments is not null && decodes && BoardModel.IsStorable(name)
            && BoardModel.TryScore(Encoding.UTF8.GetString(segments.Value.Score), out score);
        if (status == 200)
        {
            Assert.True(takes, $"the service took an upload its rules refuse; {context}");
            return (name, score);
        }

        Assert.False(takes && received.Length == target.Length && segments!.Value.Name.All(IsPathCharacter), $"a plain name with a good score was refused; {context}");
        return null;
    }

    private static (byte[] Name, byte[] Score)? Segments(byte[] tail)
    {
        var slash = Array.IndexOf(tail, (byte)'/');
        return slash < 0 || Array.IndexOf(tail, (byte)'/', slash + 1) >= 0 ? null : (tail[..slash], tail[(slash + 1)..]);
    }

    // Characters a path segment may hold as they are: unreserved, sub-delimiters, ':', '@' and escapes.
    private static bool IsPathCharacter(byte b) => char.IsAsciiLetterOrDigit((char)b) || "-._~!$&'()*+,;=:@%".Contains((char)b, StringComparison.Ordinal);

    private static async Task AssertBoardAsync(WireClient wire, BoardModel model, string context)
    {
        var (status, text) = await wire.GetAsync(PipeTarget, Ct);
        Assert.True(status == 200, $"the download answered {status}; {context}");
        Assert.DoesNotContain('\r', text);
        Assert.True(text.Length == 0 || text.EndsWith('\n'), $"the download does not end its last line; {context}");
        var lines = text.Length == 0 ? [] : text[..^1].Split('\n');
        foreach (var line in lines)
        {
            var fields = line.Split('|');
            Assert.True(
                fields.Length == 3 && BoardModel.IsStorable(fields[0]) && BoardModel.TryScore(fields[1], out _)
                && long.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out _),
                $"the line \"{Show(line)}\" is not name|score|time; {context}");
        }

        var expected = model.Lines();
        var first = Enumerable.Range(0, Math.Min(expected.Count, lines.Length)).FirstOrDefault(i => expected[i] != lines[i], -1);
        if (first >= 0 || expected.Count != lines.Length)
        {
            var at = first >= 0 ? first : Math.Min(expected.Count, lines.Length);
            Assert.Fail($"the board differs from the uploads at row {at}: expected \"{Show(expected.ElementAtOrDefault(at) ?? "(end)")}\", "
                + $"downloaded \"{Show(lines.ElementAtOrDefault(at) ?? "(end)")}\" ({expected.Count} rows expected, {lines.Length} downloaded); {context}");
        }
    }

    private static string Show(string text)
    {
        var shown = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            shown.Append(Rune.IsControl(rune) || rune.Value is 0x2028 or 0x2029 ? $"\\u{rune.Value:x4}" : rune.ToString());
        }

        return shown.Length > 120 ? shown.ToString(0, 120) + $"… ({text.Length} chars)" : shown.ToString();
    }
}
