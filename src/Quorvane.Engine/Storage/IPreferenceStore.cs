namespace Quorvane.Engine.Storage;

/// <summary>
/// The persistent key-value store of 32-bit ints, 32-bit floats and strings that outlives the app.
/// </summary>
/// <remarks>
/// Every key holds one value of one type. Writing a key replaces both its value and its type, so a key
/// written as an int and read as a float or string reads as the absent default (0f or ""), exactly as if it
/// were absent for that type; <see cref="HasKey"/> is true for a key of any type. Reads never fail and writes
/// never throw: a store that cannot write any more keeps the values for the session and logs why.
/// A write may reach the disk a moment later; <see cref="Flush"/> asks for it now (pause, death, quit).
/// Keys are exact, case-sensitive strings. Use from the main thread.
/// </remarks>
public interface IPreferenceStore
{
    /// <summary>The int stored under <paramref name="key"/>, or 0 when absent or of another type.</summary>
    int GetInt(string key);

    /// <summary>The float stored under <paramref name="key"/>, or 0 when absent or of another type.</summary>
    float GetFloat(string key);

    /// <summary>The string stored under <paramref name="key"/>, or "" when absent or of another type.</summary>
    string GetString(string key);

    /// <summary>Stores an int under <paramref name="key"/>, replacing any value of any type.</summary>
    void SetInt(string key, int value);

    /// <summary>Stores a float under <paramref name="key"/>, replacing any value of any type.</summary>
    void SetFloat(string key, float value);

    /// <summary>Stores a string under <paramref name="key"/>, replacing any value of any type.</summary>
    void SetString(string key, string value);

    /// <summary>Whether <paramref name="key"/> holds a value of any type.</summary>
    bool HasKey(string key);

    /// <summary>Removes <paramref name="key"/> and its value, if present.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>Why this session's progress is not being saved (<see cref="SaveProblem.None"/> when it is), for the game to tell the player.</summary>
    SaveProblem Problem => SaveProblem.None;

    /// <summary>Asks for every change so far to be saved now rather than with the next batch; returns without waiting for the disk.</summary>
    void Flush()
    {
    }
}
