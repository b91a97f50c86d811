namespace Quorvane.App.Hosting;

/// <summary>What one step of an input script does to the game's input.</summary>
internal enum ScriptAction
{
    /// <summary>Holds the fire key through the step's frames.</summary>
    HoldFire,

    /// <summary>Presses and releases the fire key within each of the step's frames.</summary>
    TapFire,

    /// <summary>Holds the pointer through the step's frames.</summary>
    HoldPointer,

    /// <summary>Presses and releases the pointer within each of the step's frames.</summary>
    TapPointer,

    /// <summary>Presses the back key.</summary>
    Back,

    /// <summary>Presses the pause key.</summary>
    Pause,

    /// <summary>Reports that the window lost focus.</summary>
    FocusLost,
}
