using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Game.Replay;

namespace Quorvane.Game.Online;

/// <summary>A row of the daily board: its Watch button downloads the row's recording and watches it (<see cref="WatchedRuns"/>).</summary>
public class DailyRunRow : Behaviour
{
    /// <summary>The service's id of the row's run; empty while the row shows no run.</summary>
    public string runId = "";

    private bool _fetching;

    /// <summary>The Watch button.</summary>
    public void Watch()
    {
        if (runId.Length == 0 || _fetching) return;
        _fetching = true;
        StartCoroutine(Fetch(runId), nameof(Fetch));
    }

    /// <summary>Downloads the recording; one that does not read is logged and dropped.</summary>
    public IEnumerator<Wait> Fetch(string id)
    {
        try
        {
            var request = Services.Web.Get(ServiceUrls.Recording(id));
            yield return Wait.Until(request);
            if (!request.Succeeded)
            {
                Services.Log.Info("Recording download failed: " + request.Error);
                yield break;
            }
            if (!RunRecordingFormat.TryRead(request.Bytes, out var recording, out var problem))
            {
                Services.Log.Info("The downloaded recording does not read: " + problem);
                yield break;
            }
            WatchedRuns.Watch(Services, recording!);
        }
        finally
        {
            _fetching = false;
        }
    }
}
