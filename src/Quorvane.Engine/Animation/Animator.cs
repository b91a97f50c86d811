using Quorvane.Engine.Scene;

namespace Quorvane.Engine.Animation;

/// <summary>The animation player: plays one of its clips at a time on its node and the nodes below it.</summary>
/// <remarks>
/// A clip played shows its first frame at once when the player is running and starts moving in the next
/// animation step, which also fires its events at time 0. Each event fires once as the playhead passes its
/// time; a looping clip fires them again on every pass, and a clip that ends holds its last frame. A disabled
/// player keeps its place and changes nothing, and a clip played on it waits until it runs. Event handlers
/// may play other clips, disable the player or destroy nodes: the step stops where such a change happens.
/// </remarks>
public sealed class Animator : Component
{
    private const double TimeTolerance = 1e-6;
    // A long hitch on a short loop would otherwise fire its events hundreds of times in one frame.
    private const int MaxLoopPassesPerStep = 64;

    private AnimationClip? _clip;
    private ClipBinding? _binding;
    // A recycled copy is the same tree, so its bindings stay good; targets are found afresh at every play anyway.
    [KeepWhenRecycled]
    private ClipBinding?[] _bindings = [];
    private double _time;
    private int _nextEvent;
    private bool _playing;
    private bool _fresh;
    private int _generation;
    private bool _hasRun;
    private AnimationSystem? _system;
    [KeepWhenRecycled]
    private HashSet<string>? _warnings;

    /// <summary>The clips this player can play.</summary>
    public AnimationClip[] Clips { get; set; } = [];

    /// <summary>The name of the default clip; when empty, the clip at <see cref="DefaultIndex"/>.</summary>
    public string DefaultClip { get; set; } = "";

    /// <summary>The index in <see cref="Clips"/> of the default clip when <see cref="DefaultClip"/> is empty.</summary>
    public int DefaultIndex { get; set; }

    /// <summary>Plays the default clip when the player first runs, unless a clip was played before that.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>How fast time passes in the clips; 1 is normal, 0 or less freezes them.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The clip played last: the one playing, or the one that ended and holds its last frame; null before any or after Stop.</summary>
    public AnimationClip? CurrentClip => _clip;

    /// <summary>Seconds into the current clip; inside an event handler, the event's time.</summary>
    public float Time => (float)_time;

    /// <summary>True while a clip (or the clip of that name) is playing, even when a disabled player holds it still; false once it has ended.</summary>
    public bool IsPlaying(string? name = null) => _playing && _clip is not null && (name is null || _clip.Name == name);

    /// <summary>Plays the clip of that name from its start, restarting it if it is playing; an unknown name is logged and changes nothing.</summary>
    public void Play(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            WarnOnce($"Animator on {Node}: no clip named \"{name}\" (it has {Names()}).");
            return;
        }
        Start(index);
    }

    /// <summary>Plays the clip of that name unless it is already playing, in which case it carries on without rewinding.</summary>
    public void PlayIfNotPlaying(string name)
    {
        if (IsPlaying(name)) return;
        Play(name);
    }

    /// <summary>Plays the default clip from its start.</summary>
    public void PlayDefault()
    {
        var index = DefaultClipIndex();
        if (index < 0)
        {
            WarnOnce($"Animator on {Node}: no default clip (DefaultClip \"{DefaultClip}\", DefaultIndex {DefaultIndex}; it has {Names()}).");
            return;
        }
        Start(index);
    }

    /// <summary>Moves the playhead back to the start of the current clip and shows its first frame, even on a disabled player; events at 0 fire again when it plays on, and a clip that had ended stays ended.</summary>
    public void Rewind()
    {
        if (_clip is null || _binding is null) return;
        _generation++;
        _time = 0;
        _nextEvent = 0;
        _fresh = true;
        ApplyPose(_binding, 0, _generation);
    }

    /// <summary>Stops playing; the nodes keep the pose they have.</summary>
    public void Stop()
    {
        _generation++;
        _playing = false;
        _clip = null;
        _binding = null;
    }

    /// <summary>Every fault of the player and its clips against its node tree, for the content validator.</summary>
    public IEnumerable<string> Validate() => PlayerValidator.Validate(this, DefaultClipIndex());

    /// <inheritdoc />
    protected internal override void OnBecameRunning()
    {
        _system = Scene!.GetSystem<AnimationSystem>();
        _system.Add(this);
        if (_hasRun) return;
        _hasRun = true;
        if (PlayOnStart && _clip is null && (Clips?.Length ?? 0) > 0) PlayDefault();
    }

    /// <inheritdoc />
    protected internal override void OnBecameIdle()
    {
        _system?.Remove(this);
        _system = null;
    }

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        // A copy starts as a freshly loaded player: its bindings would point into the original's tree.
        _bindings = [];
        _warnings = null;
        ResetPlayback();
    }

    /// <inheritdoc />
    protected internal override void OnRecycled() => ResetPlayback();

    /// <inheritdoc />
    protected internal override bool SupportsRecycling => true;

    private void ResetPlayback()
    {
        _clip = null;
        _binding = null;
        _time = 0;
        _nextEvent = 0;
        _playing = false;
        _fresh = false;
        _generation = 0;
        _hasRun = false;
        _system = null;
    }

    /// <summary>Advances the current clip by the frame's seconds: its events first, then the pose at the new time.</summary>
    internal void Step(double delta)
    {
        if (!_playing || _clip is not { } clip || _binding is not { } binding) return;
        if (_fresh)
        {
            _fresh = false;
            delta = 0;
        }
        else
        {
            delta = Speed > 0 ? delta * Speed : 0;
        }
        var generation = _generation;
        var length = clip.Length > 0 ? (double)clip.Length : 0;
        var time = _time + delta;
        if (clip.Loop && length > 0)
        {
            for (var passes = 0; time >= length - TimeTolerance; passes++)
            {
                if (passes == MaxLoopPassesPerStep)
                {
                    time %= length;
                    break;
                }
                if (!FireEvents(binding, length, generation)) return;
                time = Math.Max(0, time - length);
                _nextEvent = 0;
            }
        }
        else if (time >= length - TimeTolerance)
        {
            time = length;
        }
        if (!FireEvents(binding, time, generation)) return;
        _time = time;
        if (!clip.Loop || length <= 0) _playing = time < length;
        ApplyPose(binding, time, generation);
    }

    private void Start(int index)
    {
        // A player not yet attached has no nodes to bind to.
        if (Node is null) return;
        var clip = Clips[index];
        var binding = Bind(index, clip);
        _generation++;
        _clip = clip;
        _binding = binding;
        _time = 0;
        _nextEvent = 0;
        _playing = true;
        _fresh = true;
        // A player that is not running changes nothing on screen until it runs.
        if (IsRunning) ApplyPose(binding, 0, _generation);
    }

    private bool FireEvents(ClipBinding binding, double upTo, int generation)
    {
        var events = binding.Prepared.Events;
        while (_nextEvent < events.Length && events[_nextEvent].Time <= upTo + TimeTolerance)
        {
            var index = _nextEvent++;
            _time = Math.Max(0, events[index].Time);
            Fire(binding, index);
            if (generation != _generation || !IsRunning) return false;
        }
        return true;
    }

    private void Fire(ClipBinding binding, int index)
    {
        var receiver = binding.Receivers[index];
        if (receiver is null || !receiver.Component.Exists())
        {
            var e = binding.Prepared.Events[index];
            receiver = binding.Receivers[index] = EventReceiver.Find(Node, e);
            if (receiver is null)
            {
                WarnOnce($"Animator on {Node}: {binding.Clip} calls {e.Method} at {e.Time} s, but no component of {Node} or its children has that public method.");
                return;
            }
        }
        receiver.Invoke();
    }

    private void ApplyPose(ClipBinding binding, double time, int generation)
    {
        var tracks = binding.Prepared.Tracks;
        var targets = binding.Targets;
        var t = (float)time;
        for (var i = 0; i < tracks.Length; i++)
        {
            TrackSampler.Apply(tracks[i], targets[i], t);
            // Switching a node on or off runs its hooks, which may play another clip on this player.
            if (generation != _generation) return;
        }
    }

    private ClipBinding Bind(int index, AnimationClip clip)
    {
        if (_bindings.Length != Clips.Length) Array.Resize(ref _bindings, Clips.Length);
        var prepared = clip.Prepared;
        var binding = _bindings[index];
        if (binding is null || binding.Clip != clip || binding.Prepared != prepared)
        {
            binding = _bindings[index] = new ClipBinding(clip, prepared);
        }
        // Nodes come and go between plays, so targets are found afresh each time.
        for (var i = 0; i < prepared.Tracks.Length; i++)
        {
            var track = prepared.Tracks[i];
            binding.Targets[i] = TrackTarget.Resolve(Node, track.Path, track.Property, out var problem);
            if (problem is not null) WarnOnce($"Animator on {Node}: {clip} Tracks[{track.SourceIndex}] is skipped: {problem}.");
        }
        return binding;
    }

    private int IndexOf(string name)
    {
        var clips = Clips ?? [];
        for (var i = 0; i < clips.Length; i++)
        {
            if (clips[i] is { } c && c.Name == name) return i;
        }
        return -1;
    }

    private int DefaultClipIndex()
    {
        if (!string.IsNullOrEmpty(DefaultClip)) return IndexOf(DefaultClip);
        var clips = Clips ?? [];
        return DefaultIndex >= 0 && DefaultIndex < clips.Length && clips[DefaultIndex] is not null ? DefaultIndex : -1;
    }

    private string Names() =>
        (Clips ?? []).Length == 0 ? "no clips" : "clips " + string.Join(", ", Clips!.Where(c => c is not null).Select(c => $"\"{c.Name}\""));

    private void WarnOnce(string message)
    {
        _warnings ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warnings.Add(message)) Scene?.Services.Log.Warning(message);
    }
}
