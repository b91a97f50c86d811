/*
 * Turns the hook calls a behaviour receives into journal lines such as "A.create", and lets a test
 * run its own action from inside the create, start and update hooks.
 */
using Quorvane.Engine.Loop;
using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Tests.Support;

/// <summary>Records hook calls in one shared journal so tests can check their order across behaviours.</summary>
public class Probe : Behaviour, ICreate, IStart, IEnable, IDisable, IDestroy, IUpdate, IFixedUpdate, ILateUpdate
{
    /// <summary>
    /// Each probe starts with a list of its own; assign one list to several probes to compare their
    /// order.
    /// </summary>
    public List<string> Journal = [];
    public string Label = "";
    public Action<Probe>? OnCreateAction;
    public Action<Probe>? OnStartAction;
    public Action<Probe>? OnUpdateAction;

    /// <summary>
    /// The entry is added before the action runs, so whatever the action journals comes after it.
    /// </summary>
    public void OnCreate() { Journal.Add($"{Label}.create"); OnCreateAction?.Invoke(this); }
    public void OnStart() { Journal.Add($"{Label}.start"); OnStartAction?.Invoke(this); }
    public void OnEnable() => Journal.Add($"{Label}.enable");
    public void OnDisable() => Journal.Add($"{Label}.disable");
    public void OnDestroy() => Journal.Add($"{Label}.destroy");
    public void OnUpdate(in FrameTime time) { Journal.Add($"{Label}.update"); OnUpdateAction?.Invoke(this); }
    public void OnFixedUpdate(in FrameTime time) => Journal.Add($"{Label}.fixed");
    public void OnLateUpdate(in FrameTime time) => Journal.Add($"{Label}.late");
}
