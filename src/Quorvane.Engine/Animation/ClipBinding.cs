namespace Quorvane.Engine.Animation;

/// <summary>One clip as bound to one player: the target of each track and the receiver of each event.</summary>
internal sealed class ClipBinding(AnimationClip clip, PreparedClip prepared)
{
    public AnimationClip Clip { get; } = clip;

    public PreparedClip Prepared { get; } = prepared;

    public TrackTarget[] Targets { get; } = new TrackTarget[prepared.Tracks.Length];

    public EventReceiver?[] Receivers { get; } = new EventReceiver?[prepared.Events.Length];
}
