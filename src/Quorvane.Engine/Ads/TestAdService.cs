namespace Quorvane.Engine.Ads;

/// <summary>
/// A stand-in ad SDK: a requested banner shows after a load delay, measured on the given clock so that tests
/// control it; it records every call so that tests can check what the game passed and in which order.
/// </summary>
public sealed class TestAdService(TimeProvider? clock = null, TimeSpan? loadDelay = null) : IAdService
{
    /// <summary>The load delay when none is given.</summary>
    public static readonly TimeSpan DefaultLoadDelay = TimeSpan.FromSeconds(1);

    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly TimeSpan _loadDelay = loadDelay ?? DefaultLoadDelay;
    private readonly List<string> _calls = [];
    private DateTimeOffset _loadsAt;
    private bool _requested;
    private bool _hidden;

    /// <summary>Every call in order, such as "Initialize(app)", "RequestBanner(unit, Top)", "HideBanner()", "DestroyBanner()".</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>The identifier of the last initialisation, or null before it.</summary>
    public string? AppId { get; private set; }

    /// <summary>The unit of the current banner, or null when there is none.</summary>
    public string? AdUnitId { get; private set; }

    /// <summary>The position of the current banner.</summary>
    public BannerPosition Position { get; private set; }

    /// <summary>Why the current banner failed, or null.</summary>
    public string? FailureReason { get; private set; }

    /// <inheritdoc/>
    public BannerState BannerState
    {
        get
        {
            if (!_requested)
            {
                return BannerState.None;
            }

            if (FailureReason is not null)
            {
                return BannerState.Failed;
            }

            if (_hidden)
            {
                return BannerState.Hidden;
            }

            return _clock.GetUtcNow() >= _loadsAt ? BannerState.Shown : BannerState.Loading;
        }
    }

    /// <inheritdoc/>
    public void Initialize(string appId)
    {
        _calls.Add($"Initialize({appId})");
        AppId = appId;
    }

    /// <inheritdoc/>
    public void RequestBanner(string adUnitId, BannerPosition position)
    {
        _calls.Add($"RequestBanner({adUnitId}, {position})");
        _requested = true;
        _hidden = false;
        AdUnitId = adUnitId;
        Position = position;
        _loadsAt = _clock.GetUtcNow() + _loadDelay;

        // The failures a real network reports for these mistakes, so that they show up in tests.
        FailureReason = string.IsNullOrWhiteSpace(AppId) ? "the ad service was not initialised"
            : string.IsNullOrWhiteSpace(adUnitId) ? "no ad unit id"
            : null;
    }

    /// <inheritdoc/>
    public void HideBanner()
    {
        _calls.Add("HideBanner()");
        _hidden = _requested;
    }

    /// <inheritdoc/>
    public void DestroyBanner()
    {
        _calls.Add("DestroyBanner()");
        _requested = false;
        _hidden = false;
        AdUnitId = null;
        FailureReason = null;
    }
}
