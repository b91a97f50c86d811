using Quorvane.Engine.Logging;
using Quorvane.Engine.Platform;
using Quorvane.App.Settings;
using Quorvane.Engine.Vibration;

namespace Quorvane.App.Hosting;

/// <summary>Silent audio and no vibration: simulation, soak runs and tests.</summary>
internal sealed class HeadlessPlatform : IHostPlatform
{
    /// <inheritdoc />
    public IAudio CreateAudio(GameSettings settings, ILog log, string contentRoot) => new SilentAudio();

    /// <inheritdoc />
    public IVibration CreateVibration() => new NullVibration();

    /// <inheritdoc />
    public Task ServicesMayStart => Task.CompletedTask;
}
