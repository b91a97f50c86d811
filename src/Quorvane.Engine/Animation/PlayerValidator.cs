/*
 * Gathers the problems of an Animator's clip list as text and returns them together, so an empty
 * list means these checks passed. Only a missing node ends the work early, since each clip is
 * validated against that node.
 */
namespace Quorvane.Engine.Animation;

/// <summary>Checks a player's list of clips and each clip against the player's node tree.</summary>
internal static class PlayerValidator
{
    public static List<string> Validate(Animator player, int defaultIndex)
    {
        var node = player.Node;
        if (node is null) return ["an Animator that belongs to no node"];
        var problems = new List<string>();
        var clips = player.Clips ?? [];
        if (clips.Length == 0) problems.Add($"Animator on {node} has no clips");
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < clips.Length; i++)
        {
            if (clips[i] is not { } clip)
            {
                problems.Add($"Animator on {node}: Clips[{i}] is empty");
                continue;
            }
            // Add returns false for a name already seen, so three clips sharing one name give two
            // messages.
            if (!names.Add(clip.Name)) problems.Add($"Animator on {node}: two clips are named \"{clip.Name}\"");
            problems.AddRange(clip.Validate(node).Select(p => $"Animator on {node}: {p}"));
        }
        // An empty list was reported above, so it is not blamed on the default clip too.
        if (clips.Length > 0 && defaultIndex < 0)
        {
            problems.Add($"Animator on {node}: the default clip (DefaultClip \"{player.DefaultClip}\", DefaultIndex {player.DefaultIndex}) is not among its clips");
        }
        return problems;
    }
}
