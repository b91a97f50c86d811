/*
 * Supplies the components, records and settings that the JSON fixtures fill in and the content
 * tests read back. The field names double as JSON keys, as in "power" or "muzzleMarker", so
 * renaming a field or type here also means changing the fixtures and the expected error texts.
 */
using System.Numerics;
using Quorvane.Engine.Content;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Tests.Content;

public enum FireMode { Slow, Fast }

public class Marker : Behaviour
{
    public string label = "";
    public Node? up;
    public int squeezed;

    /// <summary>
    /// Adds instead of setting, so a binding that fired twice would show as a doubled count.
    /// </summary>
    public void Squeeze(int times) => squeezed += times;
}

public class GunSettings
{
    public float gravity;
}

public class Wired : Behaviour
{
    public float power;
    public int count;
    public FireMode mode;
    public Color tint;
    public Vector2 offset;
    public Node? self;
    public Node? barrel;
    public Node? second;
    public Marker? muzzleMarker;
    public Node[] parts = [];
    public Node? bullet;
    public MethodBinding? onFire;
    public GunSettings? settings;
}

public class Codes
{
    public string read = "";
    public string write = "";
}

public class TestRecord
{
    public string title = "";
    public Codes codes = new();
    public int[] levels = [];
}

public class FrameCounter : Behaviour, Quorvane.Engine.Scene.IUpdate
{
    /// <summary>
    /// Shared by all instances and untouched by a scene reload, unlike frames, so a test must reset
    /// it before counting.
    /// </summary>
    public static int totalFrames;
    public int frames;

    public void OnUpdate(in Quorvane.Engine.Loop.FrameTime time)
    {
        frames++;
        totalFrames++;
    }
}
