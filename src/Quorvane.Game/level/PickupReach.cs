using Quorvane.Engine.Scene;

namespace Quorvane.Game.Level;

/// <summary>Takes a used pickup's trigger out of the gun's reach at the step it is touched, where its removal clip puts it first.</summary>
public static class PickupReach
{
    /// <summary>How far below its layer a used pickup goes (the removal clips' first key).</summary>
    public const float Away = -1000f;

    /// <summary>Moves the pickup's node out of reach.</summary>
    public static void TakeAway(Node pickup) => pickup.LocalPosition = pickup.LocalPosition with { Y = Away };
}
