namespace Quorvane.App.Desktop;

/// <summary>What of the device reaches the game during a replay: nothing but where the pointer is, so no tap, key or
/// loss of focus pauses or steers the recorded run.</summary>
internal static class ReplayInput
{
    /// <summary>The device input with every press, hold and text taken out.</summary>
    public static DeviceInput Without(in DeviceInput device) =>
        new(false, false, false, false, device.Pointer, false, false, false, "", false, false, device.ToggleFullscreen, "");
}
