namespace Quorvane.Art;

/// <summary>One pixel: red, green, blue and straight alpha bytes.</summary>
public readonly record struct Rgba8(byte R, byte G, byte B, byte A);
