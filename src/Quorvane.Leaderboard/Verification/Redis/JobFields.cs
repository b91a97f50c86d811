using System.Globalization;
using StackExchange.Redis;

namespace Quorvane.Leaderboard.Verification.Redis;

/// <summary>A job as the fields of a stream entry, and back.</summary>
internal static class JobFields
{
    private const string Id = "id";
    private const string Name = "name";
    private const string Token = "token";
    private const string Received = "received";
    private const string Recording = "recording";

    public static NameValueEntry[] From(VerificationJob job)
    {
        var received = job.Received.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
        NameValueEntry[] common = [new(Id, job.Id), new(Name, job.Name), new(Received, received), new(Recording, job.Recording)];

        // No field at all for a missing token, so "no token" and "an empty token" stay apart.
        return job.Token is null ? common : [.. common, new(Token, job.Token)];
    }

    /// <summary>The job of an entry; null when the entry is not one of ours (written by hand, or by an older format).</summary>
    public static VerificationJob? ToJob(NameValueEntry[] fields)
    {
        string? id = null, name = null, token = null;
        byte[]? recording = null;
        long? received = null;
        foreach (var field in fields)
        {
            switch ((string?)field.Name)
            {
                case Id: id = field.Value; break;
                case Name: name = field.Value; break;
                case Token: token = field.Value; break;
                case Recording: recording = field.Value; break;
                case Received when long.TryParse((string?)field.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ms): received = ms; break;
            }
        }

        return id is null || name is null || recording is null || received is null
            ? null
            : new VerificationJob(id, recording, name, token, DateTimeOffset.FromUnixTimeMilliseconds(received.Value));
    }

    /// <summary>The job id of an entry, for log lines about entries that are not handed out.</summary>
    public static string IdOf(NameValueEntry[] fields) =>
        fields.FirstOrDefault(f => f.Name == Id).Value is { IsNull: false } id ? (string)id! : "(none)";
}
