using System.Text;

namespace Quorvane.Leaderboard.Tests.Support;

/// <summary>Escapes a name the way the game does before it puts it in the upload URL.</summary>
internal static class GameEscaping
{
    private const string Escaped = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    public static string Escape(string name)
    {
        var text = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(name))
        {
            if (b == ' ')
            {
                text.Append('+');
            }
            else if (b < 0x20 || b > 0x7E || Escaped.Contains((char)b))
            {
                text.Append('%').Append(b.ToString("x2"));
            }
            else
            {
                text.Append((char)b);
            }
        }

        return text.ToString();
    }
}
