namespace Quorvane.Engine.Storage;

/// <summary>The type of a stored value; the numbers are written to the store file and must not change.</summary>
internal enum PreferenceKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
