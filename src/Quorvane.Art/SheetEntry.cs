namespace Quorvane.Art;

/// <summary>One sprite on a contact sheet: its name, SVG text and world size.</summary>
public sealed record SheetEntry(string Name, string SvgText, float WorldWidth, float WorldHeight);
