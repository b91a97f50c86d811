using System.Numerics;

namespace Quorvane.App.Hosting;

/// <summary>One step of an input script: an action over frames First..Last (counted from 1, both included), at a game-view pixel for pointer steps.</summary>
internal sealed record ScriptStep(ScriptAction Action, long First, long Last, Vector2? At);
