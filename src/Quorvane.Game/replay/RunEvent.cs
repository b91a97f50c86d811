namespace Quorvane.Game.Replay;

/// <summary>The events of a run's recording, by their code in the step log.</summary>
public enum RunEvent
{
    /// <summary>The trigger (fire key or finger) went down for the step.</summary>
    FireDown = 0,

    /// <summary>The trigger came up for the step.</summary>
    FireUp = 1,

    /// <summary>The pause menu froze the gun and the camera follow.</summary>
    Pause = 2,

    /// <summary>The pause menu closed: the camera follows again while the gun waits to be released.</summary>
    CameraOn = 3,

    /// <summary>The gun moves again (the release wait ended, or a tap cut it short).</summary>
    Release = 4,
}
