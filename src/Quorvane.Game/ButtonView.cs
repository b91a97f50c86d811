using System.Numerics;

namespace Quorvane.Game;

/// <summary>Where a button is: its node's name, whether it is on show and the centre of its screen rectangle (in screen pixels).</summary>
public readonly record struct ButtonView(string Name, bool OnShow, Vector2 Centre);
