using Quorvane.Engine.Logging;

namespace Quorvane.Verification.Isolated;

/// <summary>The log of a replay being verified: what the game says while it replays an upload helps no one and must not
/// grow with the uploads.</summary>
internal sealed class SilentLog : ILog
{
    public static readonly SilentLog Instance = new();

    public void Info(string message)
    {
    }

    public void Warning(string message)
    {
    }

    public void Error(string message)
    {
    }
}
