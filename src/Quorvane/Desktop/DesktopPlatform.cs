using Quorvane.App.Hosting;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Platform;
using Quorvane.App.Settings;
using Quorvane.Engine.Vibration;

namespace Quorvane.App.Desktop;

/// <summary>Sound through raylib and vibration as a gamepad rumble or a jolt of the view.</summary>
internal sealed class DesktopPlatform : IHostPlatform
{
    /// <summary>The vibration made for the window, so the renderer can jolt the view.</summary>
    public DesktopVibration Vibration { get; } = new();

    /// <inheritdoc />
    public IAudio CreateAudio(GameSettings settings, ILog log, string contentRoot) =>
        new RaylibAudio(Path.Combine(contentRoot, "Sounds"), settings.Volume, log);

    /// <inheritdoc />
    public IVibration CreateVibration() => Vibration;

    private readonly TaskCompletionSource _firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <inheritdoc />
    public Task ServicesMayStart => _firstFrame.Task;

    /// <summary>Says that the first frame is on screen (or that none will be): what waited for it may start.</summary>
    public void FirstFrameShown() => _firstFrame.TrySetResult();
}
