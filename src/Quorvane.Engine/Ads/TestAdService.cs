namespace Quorvane.Engine.Ads;

/// <summary>
/// A stand-in ad network for the desktop and tests: a loaded banner shows after a short delay (the desktop draws
/// it as a labelled test banner), and every call is recorded in order.
/// </summary>
/// <remarks>
/// The game asks for a new banner at every scene load and never destroys the old one; with <c>history</c> set, only
/// that many of the latest calls and banner views are kept (as a network shows one banner per slot and lets the
/// older ones go), so a long session does not grow. Tests leave it unset and see everything.
/// </remarks>
public sealed class TestAdService(TimeProvider? clock = null, TimeSpan? loadDelay = null, int? history = null) : IAdService
{
    /// <summary>How long a banner takes to load unless told otherwise.</summary>
    public static readonly TimeSpan DefaultLoadDelay = TimeSpan.FromSeconds(1);

    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly TimeSpan _loadDelay = loadDelay ?? DefaultLoadDelay;
    private readonly List<string> _calls = [];
    private readonly List<BannerView> _views = [];

    /// <summary>Every call so far, oldest first, such as "Load(unit-1)".</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>The app identifier given at initialisation.</summary>
    public string? AppId { get; private set; }

    /// <summary>The banner views made and not destroyed, with their states brought up to date.</summary>
    public IReadOnlyList<BannerView> Views
    {
        get
        {
            var now = _clock.GetUtcNow();
            foreach (var view in _views)
            {
                if (view.State == BannerState.Loading && now >= view.LoadsAt) view.State = BannerState.Shown;
            }
            return _views;
        }
    }

    /// <summary>The banner on screen now, if any.</summary>
    public BannerView? ShownBanner => Views.FirstOrDefault(v => v.State == BannerState.Shown);

    /// <inheritdoc />
    public void Initialize(string appId)
    {
        Record($"Initialize({appId})");
        AppId = appId;
    }

    /// <inheritdoc />
    public AdRequest BuildRequest()
    {
        Record("BuildRequest()");
        return new AdRequest();
    }

    /// <inheritdoc />
    public BannerView CreateBannerView(string adUnitId, BannerSize size, BannerPosition position)
    {
        Record($"CreateBannerView({adUnitId}, {size}, {position})");
        var view = new BannerView(adUnitId, size, position);
        _views.Add(view);
        if (history is { } keep && _views.Count > keep) _views.RemoveRange(0, _views.Count - keep);
        return view;
    }

    /// <inheritdoc />
    public void Load(BannerView view, AdRequest request)
    {
        Record($"Load({view.AdUnitId})");
        if (!_views.Contains(view)) return;
        // The failures a real network reports for these mistakes, so that they show up in tests.
        view.FailureReason = string.IsNullOrWhiteSpace(AppId) ? "the ad service was not initialised"
            : string.IsNullOrWhiteSpace(view.AdUnitId) ? "no ad unit id"
            : null;
        view.State = view.FailureReason is null ? BannerState.Loading : BannerState.Failed;
        view.LoadsAt = _clock.GetUtcNow() + _loadDelay;
    }

    /// <inheritdoc />
    public void Hide(BannerView view)
    {
        Record($"Hide({view.AdUnitId})");
        if (_views.Contains(view) && view.State != BannerState.None) view.State = BannerState.Hidden;
    }

    /// <inheritdoc />
    public void Destroy(BannerView view)
    {
        Record($"Destroy({view.AdUnitId})");
        view.State = BannerState.None;
        _views.Remove(view);
    }

    private void Record(string call)
    {
        _calls.Add(call);
        if (history is { } keep && _calls.Count > keep) _calls.RemoveRange(0, _calls.Count - keep);
    }
}
