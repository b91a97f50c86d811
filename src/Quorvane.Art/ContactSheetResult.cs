namespace Quorvane.Art;

/// <summary>A rendered contact sheet and the sprites that could not be drawn on it.</summary>
public sealed record ContactSheetResult(RgbaImage Image, IReadOnlyList<SvgSpriteException> Failures);
