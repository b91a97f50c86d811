namespace Quorvane.Engine.Scene;

/// <summary>
/// A behaviour that can live on a copy of a recycled template. When a destroyed copy is used again the engine puts back
/// what every copy has (the nodes' transforms and activation, the behaviour's enabled state and its content fields, taken
/// from the template as a copy would take them, with references into the copy's own tree); the behaviour puts back the
/// rest itself, here, beside the fields it keeps for its own use.
/// </summary>
/// <remarks>
/// A behaviour on a template marked <c>"recycle": true</c> that does not implement this interface makes the template's
/// copies be made anew, with one warning.
/// </remarks>
public interface IRecyclable
{
    /// <summary>
    /// Gives every field that is not a content field the value a newly made instance holds; an object the behaviour
    /// made for itself (a reusable routine, a list it empties) may stay, emptied. Runs before the copy's hooks run again.
    /// </summary>
    void ResetForReuse();
}
