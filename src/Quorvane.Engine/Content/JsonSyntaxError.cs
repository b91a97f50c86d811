using System.Text;
using System.Text.Json;

namespace Quorvane.Engine.Content;

/// <summary>Says where in a document the JSON reader gave up, as a JSON path and a line and column a person can find.</summary>
internal static class JsonSyntaxError
{
    private static readonly JsonReaderOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static ContentException Describe(string file, string text, JsonException error)
    {
        var place = $"line {(error.LineNumber ?? 0) + 1}, column {(error.BytePositionInLine ?? 0) + 1}";
        return new ContentException(file, PathAtFault(text), $"not valid JSON ({place}): {Reason(error.Message)}");
    }

    /// <summary>The reader's own message without the position it appends, which is given in a person's terms instead.</summary>
    private static string Reason(string message)
    {
        var at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return at < 0 ? message : message[..at];
    }

    /// <summary>Reads the document again, keeping track of the path, up to the token the reader refuses.</summary>
    private static string PathAtFault(string text)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), Options);
        var open = new Stack<Container>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        open.Peek().Key = reader.GetString();
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        open.Push(new Container(reader.TokenType == JsonTokenType.StartArray, Here(open)));
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        open.Pop();
                        ValueRead(open);
                        break;
                    default:
                        ValueRead(open);
                        break;
                }
            }
        }
        catch (JsonException)
        {
            return Here(open);
        }
        return "";
    }

    private static string Here(Stack<Container> open)
    {
        if (open.Count == 0) return "";
        var top = open.Peek();
        if (top.IsArray) return $"{top.Path}[{top.Count}]";
        return top.Key is null ? top.Path : ValueReader.Join(top.Path, top.Key);
    }

    private static void ValueRead(Stack<Container> open)
    {
        if (open.Count == 0) return;
        var top = open.Peek();
        if (top.IsArray) top.Count++;
        else top.Key = null;
    }

    private sealed class Container(bool isArray, string path)
    {
        public bool IsArray { get; } = isArray;
        public string Path { get; } = path;
        public int Count { get; set; }
        public string? Key { get; set; }
    }
}
