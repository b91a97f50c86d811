using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quorvane.Engine.Audio;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Platform;
using Raylib_cs;

namespace Quorvane.App.Desktop;

/// <summary>
/// Plays the game's synthesized sounds through raylib. The device is opened and the recipes are rendered on a
/// worker thread while the window opens; sounds asked for before they are ready are skipped. Without a sound
/// device the game runs silent and says so in one line.
/// </summary>
internal sealed class RaylibAudio : IAudio, IDisposable
{
    // Copies per sound, so a fast run of shots overlaps instead of restarting one another.
    private const int VoicesPerSound = 4;

    private readonly ILog _log;
    private readonly Task<SoundBank?> _rendering;
    private readonly Dictionary<string, Sound[]> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _nextVoice = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private bool _uploaded;
    private bool _disposed;

    /// <summary>Starts opening the default sound device and rendering the recipes in <paramref name="soundsFolder"/>.</summary>
    public RaylibAudio(string soundsFolder, float outputGain, ILog log)
    {
        _log = log;
        _rendering = Task.Run(() => Open(soundsFolder, outputGain));
    }

    /// <summary>True once a sound device is open.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Sounds that can be played now.</summary>
    public int LoadedCount => _sounds.Count;

    /// <inheritdoc />
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Waits up to <paramref name="timeout"/> for the sounds to be ready (tests and tools).</summary>
    public bool WaitUntilLoaded(TimeSpan timeout)
    {
        try
        {
            _rendering.Wait(timeout);
        }
        catch (AggregateException)
        {
            // Reported by the upload below.
        }
        Upload();
        return _uploaded;
    }

    /// <inheritdoc />
    public void Play(string sound, float volume = 1f)
    {
        if (_disposed) return;
        Upload();
        var gain = Math.Clamp(volume, 0f, 1f) * Math.Clamp(MasterVolume, 0f, 1f);
        // Without a device every sound is silent, and that was said once when the device failed to open.
        if (!_uploaded || gain <= 0f || !IsReady) return;
        if (!_sounds.TryGetValue(sound, out var voices))
        {
            if (_reportedUnknown.Add(sound)) _log.Warning($"The sound '{sound}' does not exist; it is not played.");
            return;
        }
        var index = _nextVoice.GetValueOrDefault(sound);
        _nextVoice[sound] = (index + 1) % voices.Length;
        Raylib.SetSoundVolume(voices[index], gain * MixHeadroom.VoiceGain);
        Raylib.PlaySound(voices[index]);
    }

    /// <summary>Stops every sound and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A device still being opened is closed once it is.
        try
        {
            _rendering.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        if (!IsReady) return;
        foreach (var voices in _sounds.Values)
        {
            for (var i = voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        _sounds.Clear();
        unsafe
        {
            Raylib.DetachAudioMixedProcessor(&LimitMix);
        }
        Raylib.CloseAudioDevice();
    }

    // The device's mixer thread calls the processor with the whole mix, in raylib's float stereo format. One device per
    // process, so one limiter; only that thread touches it.
    private const int DeviceChannels = 2;
    private static readonly PeakLimiter Limiter = new(48000);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void LimitMix(void* buffer, uint frames) =>
        Limiter.Process(new Span<float>(buffer, checked((int)frames * DeviceChannels)), DeviceChannels);

    private SoundBank? Open(string soundsFolder, float outputGain)
    {
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            _log.Info("No sound device could be opened: the game runs silent.");
            return null;
        }
        Raylib.SetMasterVolume(Math.Clamp(outputGain, 0f, 1f));
        unsafe
        {
            Raylib.AttachAudioMixedProcessor(&LimitMix);
        }
        return SoundBank.LoadFolder(soundsFolder);
    }

    // Sounds are made from the PCM on the thread that plays them, so raylib's sound list is only touched there.
    private void Upload()
    {
        if (_uploaded || !_rendering.IsCompleted) return;
        _uploaded = true;
        if (_rendering.IsFaulted)
        {
            _log.Error($"The sounds could not be made ({_rendering.Exception?.GetBaseException().Message}); the game runs silent.");
            return;
        }
        if (_rendering.Result is not { } bank) return;
        foreach (var error in bank.Errors) _log.Warning($"Sound left out: {error}");
        foreach (var (name, pcm) in bank.Sounds)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(pcm));
            if (!Raylib.IsWaveValid(wave))
            {
                _log.Warning($"The sound '{name}' could not be decoded; it is left out.");
                continue;
            }
            var main = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            var voices = new Sound[VoicesPerSound];
            voices[0] = main;
            for (var i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(main);
            _sounds[name] = voices;
        }
    }
}
