namespace Quorvane.Engine.Platform;

/// <summary>What the game may ask of the running application.</summary>
public interface IApp
{
    /// <summary>Asks the app to end after the current frame.</summary>
    void Quit();

    /// <summary>Loads a scene by name at the end of the current frame; every scene node is rebuilt.</summary>
    void LoadScene(string name);

    /// <summary>Loads a scene by name at the end of the current frame, running <paramref name="betweenScenes"/> once the
    /// current scene has ended and before the next is built, when nothing of either scene can run.</summary>
    void LoadScene(string name, Action betweenScenes);

    /// <summary>How fast game time runs: 1 as it is, 2 twice as fast, 0 stopped (input and UI still run).</summary>
    double TimeScale
    {
        get => 1;
        set { }
    }

    /// <summary>The screen size in pixels.</summary>
    System.Numerics.Vector2 ScreenSize { get; }
}
