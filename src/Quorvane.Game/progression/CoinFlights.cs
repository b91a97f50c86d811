using System.Numerics;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Run;

namespace Quorvane.Game.Progression;

/// <summary>Coins that fly along an arc into the coin counter (a pickup, a claim, a gift) or out of it (a purchase).</summary>
/// <remarks>
/// Its node is a canvas rectangle anchored at the canvas's bottom-left corner whose children are the flying coins,
/// inactive as authored; a flight takes a free one, so launching allocates nothing. With every coin in the air a further
/// launch is dropped: the counter already shows the balance, the flight only shows where it came from.
/// Drawing only: the wallet's balance changes at once, whatever flies.
/// </remarks>
public class CoinFlights : Behaviour, IStart, IUpdate, IRecyclable
{
    public void ResetForReuse()
    {
        _flights = [];
        _canvas = null;
    }

    /// <summary>The run's camera, to place a coin picked up in the world.</summary>
    public Camera? worldCamera;

    /// <summary>The counter the coins fly to and from.</summary>
    public RectTransform? counter;

    /// <summary>The flights of the current scene; set when it starts (a scene reload keeps the last one, which then no longer exists).</summary>
    [ResetOnSceneLoad] public static CoinFlights? flights;

    internal static void ResetStatics(StaticsReset reset) => flights = null;

    /// <summary>The coins shown for a claim, a gift or a purchase, whatever the amount.</summary>
    public const int Handful = 8;

    /// <summary>Seconds a coin takes to arrive.</summary>
    public const float FlightSeconds = 0.55f;

    /// <summary>Seconds between the departures of coins launched together.</summary>
    public const float Stagger = 0.06f;

    /// <summary>The counter's size the moment a coin lands on it.</summary>
    public const float LandedBounce = 1.15f;

    /// <summary>Seconds the counter's bounce takes to settle.</summary>
    public const float BounceSeconds = 0.15f;

    private Flight[] _flights = [];
    private Canvas? _canvas;

    private struct Flight
    {
        public Vector2 From;
        public Vector2 Bend;
        public Vector2 To;
        public float Age;
        public bool Flying;
        public bool ToCounter;
    }

    /// <summary>Coins now in the air.</summary>
    public int InFlight
    {
        get
        {
            var n = 0;
            foreach (var f in _flights) if (f.Flying) n++;
            return n;
        }
    }

    public void OnStart()
    {
        flights = this;
        _canvas = Node.GetComponentInParent<Canvas>();
        _flights = new Flight[Node.ChildCount];
        for (var i = 0; i < Node.ChildCount; i++) Node.GetChild(i).SetActive(false);
    }

    /// <summary>A coin picked up at a world point flies to the counter.</summary>
    public static void FromWorld(Vector3 world)
    {
        if (flights.Exists() && flights.worldCamera is { } camera) flights.Launch(camera.ScreenFromWorld(new Vector2(world.X, world.Y)), 1, toCounter: true);
    }

    /// <summary><paramref name="count"/> coins fly from a screen point (pixels, y down) to the counter.</summary>
    public static void FromScreen(Vector2 screen, int count)
    {
        if (flights.Exists()) flights.Launch(screen, count, toCounter: true);
    }

    /// <summary><paramref name="count"/> coins fly from the counter to a screen point (a price paid).</summary>
    public static void ToScreen(Vector2 screen, int count)
    {
        if (flights.Exists()) flights.Launch(screen, count, toCounter: false);
    }

    private void Launch(Vector2 screen, int count, bool toCounter)
    {
        if (_canvas is null || counter is null) return;
        var here = _canvas.ScreenToCanvas(screen);
        var bank = _canvas.ScreenToCanvas(counter.GetScreenRect().Center);
        for (var i = 0; i < _flights.Length && count > 0; i++)
        {
            if (_flights[i].Flying) continue;
            count--;
            ref var f = ref _flights[i];
            f.From = toCounter ? here : bank;
            f.To = toCounter ? bank : here;
            // The arc bows sideways by a share of the way, a little differently for each coin of a handful.
            var way = f.To - f.From;
            var side = new Vector2(-way.Y, way.X) * (0.25f + 0.08f * (i % 3 - 1));
            f.Bend = (f.From + f.To) / 2 + side;
            f.Age = -Stagger * count;
            f.ToCounter = toCounter;
            f.Flying = true;
            Place(i, f.From, 0f);
        }
    }

    public void OnUpdate(in FrameTime time)
    {
        for (var i = 0; i < _flights.Length; i++)
        {
            ref var f = ref _flights[i];
            if (!f.Flying) continue;
            f.Age += time.DeltaF;
            if (f.Age < 0f) continue;
            var t = Math.Min(1f, f.Age / FlightSeconds);
            // Eased in, so the coin leaves gently and lands with a snap.
            var e = t * t * (3f - 2f * t);
            var a = Vector2.Lerp(f.From, f.Bend, e);
            var b = Vector2.Lerp(f.Bend, f.To, e);
            Place(i, Vector2.Lerp(a, b, e), f.ToCounter ? 1f - 0.4f * e : 0.6f + 0.4f * e);
            if (t < 1f) continue;
            f.Flying = false;
            Node.GetChild(i).SetActive(false);
            if (f.ToCounter && counter?.Node is { } landed) landed.LocalScale = new Vector2(LandedBounce, LandedBounce);
        }
        // The counter's bounce settles back to its size.
        if (counter?.Node is { LocalScale.X: > 1f } bouncing)
        {
            var size = MathF.Max(1f, bouncing.LocalScale.X - (LandedBounce - 1f) / BounceSeconds * time.DeltaF);
            bouncing.LocalScale = new Vector2(size, size);
        }
    }

    private void Place(int index, Vector2 canvasPoint, float scale)
    {
        var coin = Node.GetChild(index);
        if (!coin.ActiveSelf) coin.SetActive(true);
        if (coin.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = canvasPoint;
        coin.LocalScale = new Vector2(scale, scale);
    }
}
