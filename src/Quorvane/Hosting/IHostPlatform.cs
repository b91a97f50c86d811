using Quorvane.Engine.Logging;
using Quorvane.Engine.Platform;
using Quorvane.App.Settings;
using Quorvane.Engine.Vibration;

namespace Quorvane.App.Hosting;

/// <summary>The parts of the services that differ between the window and headless runs.</summary>
internal interface IHostPlatform
{
    /// <summary>The sound output, with the game's sounds read from the content folder.</summary>
    IAudio CreateAudio(GameSettings settings, ILog log, string contentRoot);

    /// <summary>Device vibration.</summary>
    IVibration CreateVibration();

    /// <summary>
    /// Done when the game's own leaderboard service may start: the window holds it until its first frame is shown,
    /// which the service's start (most of a core for a third of a second) would only delay.
    /// </summary>
    Task ServicesMayStart { get; }
}
