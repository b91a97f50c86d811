namespace Quorvane.Engine.Animation;

/// <summary>A clip made ready for playing: empty entries dropped, keys and events in time order.</summary>
internal sealed class PreparedClip
{
    private PreparedClip(AnimationTrack[] tracks, AnimationEvent[] events)
    {
        SourceTracks = tracks;
        SourceEvents = events;
        var prepared = new List<PreparedTrack>(tracks.Length);
        for (var i = 0; i < tracks.Length; i++)
        {
            if (tracks[i] is not { } track) continue;
            // OrderBy is stable, so keys written at the same time keep their written order.
            var keys = (track.Keys ?? []).Where(k => k is not null).OrderBy(k => k.Time).ToArray();
            prepared.Add(new PreparedTrack(i, track.Path ?? "", track.Property, keys));
        }
        Tracks = [.. prepared];
        Events = [.. events.Where(e => e is not null).OrderBy(e => e.Time)];
    }

    public AnimationTrack[] SourceTracks { get; }

    public AnimationEvent[] SourceEvents { get; }

    public PreparedTrack[] Tracks { get; }

    public AnimationEvent[] Events { get; }

    public static PreparedClip For(AnimationClip clip, PreparedClip? cached)
    {
        var tracks = clip.Tracks ?? [];
        var events = clip.Events ?? [];
        return cached is not null && ReferenceEquals(cached.SourceTracks, tracks) && ReferenceEquals(cached.SourceEvents, events)
            ? cached
            : new PreparedClip(tracks, events);
    }
}
