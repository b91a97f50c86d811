using System.Numerics;

namespace Quorvane.Engine.UI;

/// <summary>A top canvas's mapping to the screen: pixels per unit, size in units, and the canvas-to-screen matrix.</summary>
internal readonly record struct CanvasFit(float Scale, Vector2 Size, Matrix3x2 ToScreen);
