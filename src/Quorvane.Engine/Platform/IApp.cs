namespace Quorvane.Engine.Platform;

/// <summary>What the game may ask of the running application.</summary>
public interface IApp
{
    /// <summary>Asks the app to end after the current frame.</summary>
    void Quit();

    /// <summary>Loads a scene by name at the end of the current frame; every scene node is rebuilt.</summary>
    void LoadScene(string name);

    /// <summary>The screen size in pixels.</summary>
    System.Numerics.Vector2 ScreenSize { get; }
}
