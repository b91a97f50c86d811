using Quorvane.Engine.Loop;

namespace Quorvane.Engine.Scene;

/// <summary>Creation: runs once, when the node first becomes live, before any start of a loaded scene.</summary>
public interface ICreate { void OnCreate(); }

/// <summary>Start: runs once before the first update, when enabled.</summary>
public interface IStart { void OnStart(); }

/// <summary>Runs each time the component starts running.</summary>
public interface IEnable { void OnEnable(); }

/// <summary>Runs each time the component stops running.</summary>
public interface IDisable { void OnDisable(); }

/// <summary>Runs once when the node is destroyed, if creation ran.</summary>
public interface IDestroy { void OnDestroy(); }

/// <summary>Runs every physics step, before the world steps.</summary>
public interface IFixedUpdate { void OnFixedUpdate(in FrameTime time); }

/// <summary>Runs every frame.</summary>
public interface IUpdate { void OnUpdate(in FrameTime time); }

/// <summary>Runs every frame after every update and routine (camera follow).</summary>
public interface ILateUpdate { void OnLateUpdate(in FrameTime time); }

/// <summary>Runs every physics step, after the world has stepped: what follows a body and must move with the simulation (camera follow).</summary>
public interface IFixedLateUpdate { void OnFixedLateUpdate(in FrameTime time); }
