using System.Globalization;
using System.Text;

namespace Quorvane.Leaderboard.Tests.Fuzz;

/// <summary>Seeded random uploads with every awkward kind of name and score, many names coming back with a new score.</summary>
internal sealed class FuzzInput(int seed)
{
    private static readonly string[] Controls = ["\0", "\t", "\n", "\r", "\r\n", "\u000b", "\u000c", "\u001b", "\u007f", "\u0085", "\u009f", "\u2028", "\u2029"];

    private static readonly string[] Specials =
    [
        "|", "/", "%", "+", "?", "#", "&", "=", ".", "..", "\\", "'", "\"", "<", ">", ":", ";", "~", "*", "@", "$", ",", "^", "`", "{", "}", "[", "]",
        "%2f", "%2F", "%zz", "%4", "%ff", "%c3", "%0a", "%7c", "%%", "+%2b", "%e2%80%a8", "%00",
    ];

    private static readonly string[] BadScores =
    [
        "", "12a", "1.5", "+5", "-0", "0x1F", "1e3", " 7", "7 ", "\u0663", "\uff11\uff12", "2147483648", "4294967296", "99999999999999999999",
        "--1", "NaN", "%35", "5%", "5/6", "\u221e", "1,000", "\t9", "0042x", "|3",
    ];

    // Letters of several scripts, marks that combine, emoji (surrogate pairs), joiners and the byte-order mark.
    private static readonly (int First, int Last)[] Scripts =
    [
        (0x00C0, 0x00FF), (0x0391, 0x03C9), (0x0410, 0x044F), (0x05D0, 0x05EA), (0x0627, 0x064A), (0x0300, 0x036F),
        (0x3041, 0x3096), (0x4E00, 0x9FFF), (0xAC00, 0xD7A3), (0x1F300, 0x1F64F), (0x1F900, 0x1F9FF), (0x200B, 0x200D), (0xFEFF, 0xFEFF),
    ];

    private readonly Random _random = new(seed);
    private readonly List<string> _names = [];

    /// <summary>The next upload; about a third reuse an earlier name.</summary>
    public FuzzUpload Next()
    {
        string name;
        if (_names.Count > 0 && _random.Next(100) < 35)
        {
            name = _names[_random.Next(_names.Count)];
        }
        else
        {
            name = NewName();
            _names.Add(name);
        }

        return new FuzzUpload(name, NextScore(), _random.Next(100) < 3);
    }

    private string NewName()
    {
        var shape = _random.Next(100);
        return shape switch
        {
            < 4 => "",
            < 7 => _random.Next(2) == 0 ? "." : "..",
            // Within Kestrel's 8 KiB request line even when every character is a four-byte emoji escaped to twelve.
            < 13 => Repeat(_random.Next(33, 400)),
            < 17 => Repeat(32),
            < 19 => _random.Next(2) == 0 ? "\ud800x" : "a\udfff",
            _ => Fragments(_random.Next(1, 5)),
        };
    }

    private string Fragments(int count)
    {
        var name = new StringBuilder();
        for (var i = 0; i < count; i++)
        {
            name.Append(_random.Next(100) switch
            {
                < 40 => Word(),
                < 50 => " ",
                < 70 => Script(_random.Next(1, 6)),
                < 80 => Controls[_random.Next(Controls.Length)],
                _ => Specials[_random.Next(Specials.Length)],
            });
        }

        return name.ToString();
    }

    // A name of exactly <paramref name="runes"/> characters (scalar values), so emoji count once.
    private string Repeat(int runes)
    {
        var name = new StringBuilder();
        for (var i = 0; i < runes; i++)
        {
            name.Append(_random.Next(3) == 0 ? Script(1) : Word(1));
        }

        return name.ToString();
    }

    private string Word(int? length = null)
    {
        const string Letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_";
        var word = new char[length ?? _random.Next(1, 9)];
        for (var i = 0; i < word.Length; i++)
        {
            word[i] = Letters[_random.Next(Letters.Length)];
        }

        return new string(word);
    }

    private string Script(int length)
    {
        var text = new StringBuilder();
        for (var i = 0; i < length; i++)
        {
            var (first, last) = Scripts[_random.Next(Scripts.Length)];
            text.Append(char.ConvertFromUtf32(_random.Next(first, last + 1)));
        }

        return text.ToString();
    }

    private string NextScore() => _random.Next(100) switch
    {
        // Small scores collide and beat each other often, which is what exercises "best kept" and the tie order.
        < 40 => _random.Next(0, 2_000).ToString(CultureInfo.InvariantCulture),
        < 62 => ((int)_random.NextInt64(int.MinValue, (long)int.MaxValue + 1)).ToString(CultureInfo.InvariantCulture),
        < 70 => new[] { 0, 1, int.MaxValue, int.MinValue, -1, 2_000 }[_random.Next(6)].ToString(CultureInfo.InvariantCulture),
        < 73 => "00" + _random.Next(0, 100).ToString(CultureInfo.InvariantCulture),
        _ => BadScores[_random.Next(BadScores.Length)],
    };
}
