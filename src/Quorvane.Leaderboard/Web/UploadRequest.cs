namespace Quorvane.Leaderboard.Web;

/// <summary>An upload's name and score, or why it was refused.</summary>
internal readonly record struct UploadRequest(string Name, int Score, string? Problem)
{
    public static UploadRequest Accepted(string name, int score) => new(name, score, null);

    public static UploadRequest Refused(string problem) => new("", 0, problem);
}
