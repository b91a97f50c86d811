/*
 * Open checks the object's kind and field names before any value is read, and the private
 * constructor makes it the only way in. The readers then fetch fields by name, check them and
 * throw SoundRecipeException with the field's path. An absent field gives the fallback or null, or
 * an error when it is required. A field written as JSON null counts as present, so the typed
 * readers refuse it.
 */
using System.Text.Json;

namespace Quorvane.Engine.Audio;

/// <summary>Reads the fields of one JSON object of a recipe, turning every mistake into an error that names the field's path.</summary>
/// <remarks>Unknown and repeated fields are errors: a misspelt "atack" silently ignored would ship a wrong sound.</remarks>
internal sealed class RecipeObject
{
    private readonly JsonElement _element;

    private RecipeObject(JsonElement element, string path)
    {
        _element = element;
        Path = path;
    }

    public string Path { get; }

    public static RecipeObject Open(JsonElement element, string path, params string[] allowed)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new SoundRecipeException(NameOrDocument(path), $"expected an object, got {Describe(element)}");
        }

        // JsonElement keeps repeated fields and a lookup by name returns the last, so without this
        // set the earlier ones would be dropped silently.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            var field = Join(path, property.Name);
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                throw new SoundRecipeException(field, $"unknown field; expected one of {string.Join("|", allowed)}");
            }

            if (!seen.Add(property.Name))
            {
                throw new SoundRecipeException(field, "appears more than once");
            }
        }

        return new RecipeObject(element, path);
    }

    public string FieldPath(string name) => Join(Path, name);

    public bool TryGet(string name, out JsonElement value) => _element.TryGetProperty(name, out value);

    public JsonElement Required(string name) =>
        TryGet(name, out var value) ? value : throw new SoundRecipeException(FieldPath(name), "is required");

    public double Number(string name, NumberRange range, double fallback) =>
        TryGet(name, out var value) ? ReadNumber(value, FieldPath(name), range) : fallback;

    /// <summary>
    /// Null means the field is absent; a present but bad value still throws.
    /// </summary>
    public double? OptionalNumber(string name, NumberRange range) =>
        TryGet(name, out var value) ? ReadNumber(value, FieldPath(name), range) : null;

    public double RequiredNumber(string name, NumberRange range) => ReadNumber(Required(name), FieldPath(name), range);

    public bool Boolean(string name, bool fallback)
    {
        if (!TryGet(name, out var value))
        {
            return fallback;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new SoundRecipeException(FieldPath(name), $"expected true or false, got {Describe(value)}"),
        };
    }

    /// <summary>
    /// Option names match exactly, including case. With neither a fallback nor required set, an
    /// absent field gives the default of T, which is null for a reference type.
    /// </summary>
    public T Choice<T>(string name, IReadOnlyList<(string Name, T Value)> options, T? fallback = default, bool required = false)
    {
        if (!TryGet(name, out var value))
        {
            return required ? throw new SoundRecipeException(FieldPath(name), "is required") : fallback!;
        }

        // A value that is not a string leaves text null, matches no option name and falls through
        // to the error below, which then describes its kind.
        var text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        foreach (var option in options)
        {
            if (string.Equals(option.Name, text, StringComparison.Ordinal))
            {
                return option.Value;
            }
        }

        var got = text is null ? Describe(value) : $"\"{text}\"";
        throw new SoundRecipeException(
            FieldPath(name), $"expected one of {string.Join("|", options.Select(option => option.Name))}, got {got}");
    }

    public static double ReadNumber(JsonElement value, string path, NumberRange range)
    {
        // The kind is tested first because TryGetDouble throws on anything but a number. The
        // finite test refuses a literal too large for a double, such as 1e999.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
        {
            throw new SoundRecipeException(path, $"expected a number {range}, got {Describe(value)}");
        }

        if (!range.Contains(number))
        {
            throw new SoundRecipeException(path, $"expected a number {range}, got {NumberRange.Format(number)}");
        }

        return number;
    }

    /// <summary>
    /// Raw text shows a number as the recipe wrote it, not as it was parsed.
    /// </summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// The document's root has an empty path, so its fields get no leading dot: "" and "b" give
    /// "b", while "a" and "b" give "a.b".
    /// </summary>
    private static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    /// <summary>
    /// Null tells the exception that the error concerns the whole document, not one field.
    /// </summary>
    private static string? NameOrDocument(string path) => path.Length == 0 ? null : path;
}
