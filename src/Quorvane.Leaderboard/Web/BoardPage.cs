/*
 * Builds the leaderboard's HTML page as one string, in a single pass and without touching the
 * store. Render writes the rows in the order it receives them, so sorting and limiting are the
 * caller's job. The style sheet is both written into the page and hashed for
 * ContentSecurityPolicy, which ties the two together: a browser applies the styles only while the
 * hash matches the text between the style tags.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using Quorvane.Leaderboard.Storage;

namespace Quorvane.Leaderboard.Web;

/// <summary>A readable HTML table of a board.</summary>
internal static class BoardPage
{
    /// <summary>
    /// The policy hashes this same constant, so an edit here updates both. Whitespace counts:
    /// Render must put nothing else between the style tags, and the page must be sent as UTF-8, the
    /// encoding that is hashed.
    /// </summary>
    private const string Style = """
        body { margin: 0; background: #10131a; color: #e8ecf4; font: 16px/1.4 system-ui, sans-serif; }
        main { max-width: 34rem; margin: 2rem auto; padding: 0 1rem; }
        h1 { font-size: 1.6rem; font-weight: 600; margin: 0 0 1rem; }
        table { width: 100%; border-collapse: collapse; }
        th, td { padding: .45rem .75rem; text-align: left; border-bottom: 1px solid #2a3040; }
        th { color: #9aa3b5; font-weight: 500; font-size: .85rem; text-transform: uppercase; letter-spacing: .05em; }
        td.rank, th.rank, td.score, th.score { text-align: right; font-variant-numeric: tabular-nums; }
        td.rank { width: 3rem; color: #9aa3b5; }
        tbody tr:nth-child(-n+3) td.rank { color: #ffd700; font-weight: 600; }
        td.name { overflow-wrap: anywhere; }
        p.empty { color: #9aa3b5; }
        a.verified { color: #7fd17f; text-decoration: none; margin-right: .4rem; }
        """;

    /// <summary>
    /// Allowing all ranges keeps accented and non-Latin letters readable in the source, while
    /// HTML-sensitive characters are still escaped: "&lt;b&gt;" becomes "&amp;lt;b&amp;gt;".
    /// </summary>
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    /// <summary>Content-Security-Policy of the page: its one inline style sheet and nothing else.</summary>
    public static readonly string ContentSecurityPolicy =
        $"default-src 'none'; style-src 'sha256-{Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(Style)))}'; frame-ancestors 'none'";

    /// <summary>The page; a verified row's score carries a mark linking its recording under <paramref name="recordingsPath"/> ("../runs/{readCode}/").</summary>
    public static string Render(IReadOnlyList<ScoreEntry> entries, string? recordingsPath = null)
    {
        // Only a starting capacity, 2304 characters for 10 rows; the builder grows if names or
        // links need more.
        var html = new StringBuilder(1024 + entries.Count * 128);
        html.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>Quorvane leaderboard</title>\n<style>").Append(Style).Append("</style>\n</head>\n<body>\n<main>\n")
            .Append("<h1>Leaderboard</h1>\n");
        if (entries.Count == 0)
        {
            html.Append("<p class=\"empty\">No scores yet.</p>\n");
        }
        else
        {
            html.Append("<table>\n<thead><tr><th scope=\"col\" class=\"rank\">Rank</th><th scope=\"col\">Name</th><th scope=\"col\" class=\"score\">Score</th></tr></thead>\n<tbody>\n");
            for (var i = 0; i < entries.Count; i++)
            {
                // Rank is the position in the list, so equal scores still get different ranks.
                html.Append("<tr><td class=\"rank\">").Append((i + 1).ToString(CultureInfo.InvariantCulture))
                    .Append("</td><td class=\"name\">").Append(Encoder.Encode(entries[i].Name))
                    .Append("</td><td class=\"score\">");
                // Needs a path, a verified entry and a run id; otherwise the score stands alone.
                // Path "../runs/abc/" and run "x1" give "../runs/abc/x1/recording", resolved
                // against the page's own address.
                if (recordingsPath is not null && entries[i] is { Verified: true, RunId: { } run })
                {
                    // Run ids are base64url, so they need no escaping in the link.
                    html.Append("<a class=\"verified\" href=\"").Append(recordingsPath).Append(run)
                        .Append("/recording\" title=\"Verified by replay: download the run's recording\">✓</a>");
                }

                html.Append(entries[i].Score.ToString(CultureInfo.InvariantCulture))
                    .Append("</td></tr>\n");
            }

            html.Append("</tbody>\n</table>\n");
        }

        return html.Append("</main>\n</body>\n</html>\n").ToString();
    }
}
