namespace Quorvane.Engine.Scene;

/// <summary>A component that can be pressed like a button (UI buttons); tools and tests press it by node path.</summary>
public interface IClickable
{
    /// <summary>Whether a press would do anything now (active, enabled, interactable).</summary>
    bool CanClick { get; }

    /// <summary>Runs the press as if the player had clicked.</summary>
    void Click();
}
