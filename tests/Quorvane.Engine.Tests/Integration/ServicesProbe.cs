using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Tests.Integration;

/// <summary>Writes what happens to its node (contacts, animation events, bound calls) into one shared journal.</summary>
public class ServicesProbe : Behaviour, ITriggerHandler
{
    public static readonly List<string> Journal = [];
    public string label = "";

    public void OnTriggerBegan(Collider2D other) => Journal.Add($"{label} began {other.Tag}");

    public void OnTriggerEnded(Collider2D other) => Journal.Add($"{label} ended {other.Tag}");

    public void Arrived() => Journal.Add($"{label} arrived");

    public void Mark(string what) => Journal.Add($"{label} {what}");
}
