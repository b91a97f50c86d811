using System.Numerics;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Routines;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using Quorvane.Game.Run;

namespace Quorvane.Game.Menus;

/// <summary>The gun carousel: fills its content with one entry per menu gun and, when a drag ends, glides to the nearest snap point so one gun rests at the centre.</summary>
/// <remarks>
/// Node layout: a horizontal scroll view on this node; child 0 is the content (a rectangle with a horizontal layout
/// group, empty as authored), child 1 the background, which moves under the content a second after the start.
/// Snap point i is the normalized position i / (n − 1); the authored geometry must bring entry i to the centre marker there.
/// </remarks>
public class ScrollSnap : Behaviour, IStart, IUpdate, IRecyclable
{
    public void ResetForReuse() => _lastRead = float.NaN;

    /// <summary>The snap points, one per entry: points[i] = i × stepSize.</summary>
    public float[] points = [];

    /// <summary>The number of entries.</summary>
    public int screens;

    /// <summary>The distance between neighbouring snap points: 1 / (screens − 1).</summary>
    public float stepSize;

    /// <summary>The scroll view on this node.</summary>
    public ScrollRect? scroll;

    /// <summary>True while the view glides toward <see cref="targetH"/>.</summary>
    public bool LerpH;

    /// <summary>The snap point being approached.</summary>
    public float targetH;

    /// <summary>Whether releasing a drag snaps.</summary>
    public bool snapInH = true;

    /// <summary>The carousel entries by gun number.</summary>
    [ResetOnSceneLoad] public static Node[] guns = [];

    /// <summary>The width and height, in content units, of one entry's share of the content.</summary>
    public const float EntrySize = 100f;

    /// <summary>The seconds after the start at which the background joins the content.</summary>
    public const double BackgroundDelay = 1.0;

    private float _lastRead = float.NaN;

    internal static void ResetStatics(StaticsReset reset) => guns = [];

    public void OnStart()
    {
        screens = Data.gunsMenu.Length;
        guns = new Node[screens];
        var content = Content();
        if (content?.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = new Vector2(EntrySize * screens, EntrySize);
        for (var i = 0; i < screens; i++)
        {
            guns[i] = content is not null ? Instantiate(Data.gunsMenu[i], content) : Instantiate(Data.gunsMenu[i]);
        }
        if (content is null) Services.Log.Error($"{Node}: the carousel has no content (child 0); the entries are placed at the top of the scene.");
        StartCoroutine(EnableBackground(), nameof(EnableBackground));
        scroll = Node.GetComponent<ScrollRect>();
        if (scroll is not null) scroll.Inertia = false;
        else Services.Log.Error($"{Node}: the carousel has no scroll view; it cannot be dragged or snap.");
        points = new float[screens];
        // One entry gives a single point at 0 rather than a division by zero.
        stepSize = screens > 1 ? 1f / (screens - 1) : 0f;
        for (var i = 0; i < screens; i++) points[i] = i * stepSize;
    }

    public void OnUpdate(in FrameTime time)
    {
        if (!LerpH || scroll is null) return;
        var current = scroll.HorizontalNormalizedPosition;
        var t = Math.Clamp(scroll.Elasticity * 100f * time.DeltaF, 0f, 1f);
        scroll.HorizontalNormalizedPosition = current + (targetH - current) * t;
        var now = scroll.HorizontalNormalizedPosition;
        // A view that cannot move any further (content no wider than the view) ends the glide instead of trying for ever.
        if (Approximately(now, targetH) || now == _lastRead) LerpH = false;
        _lastRead = now;
    }

    /// <summary>A finger took hold of the carousel: stop gliding.</summary>
    public void OnDrag() => LerpH = false;

    /// <summary>The finger let go: glide to the nearest snap point, when snapping is on and the view scrolls sideways.</summary>
    public void DragEnd()
    {
        if (scroll is not { Horizontal: true } || !snapInH || points.Length == 0) return;
        targetH = points[FindNearest(scroll.HorizontalNormalizedPosition, points)];
        _lastRead = float.NaN;
        LerpH = true;
    }

    /// <summary>The index of the element nearest to f; ties go to the lowest index, and an empty array gives 0.</summary>
    public static int FindNearest(float f, float[] array)
    {
        var best = float.PositiveInfinity;
        var result = 0;
        for (var index = 0; index < array.Length; index++)
        {
            var distance = MathF.Abs(array[index] - f);
            if (distance < best)
            {
                best = distance;
                result = index;
            }
        }
        return result;
    }

    /// <summary>After a second, freezes the entries' layout and moves the background under the content so it scrolls with them.</summary>
    public IEnumerator<Wait> EnableBackground()
    {
        yield return Wait.Seconds(BackgroundDelay);
        var content = Content();
        if (content is null || Node.ChildCount < 2) yield break;
        if (content.GetComponent<HorizontalLayoutGroup>() is { } layout) layout.Enabled = false;
        var background = Node.GetChild(1);
        if (background.GetComponent<RectTransform>() is { } rect) rect.SetParentKeepingPlace(content);
        else background.SetParent(content);
    }

    /// <summary>True when a and b differ by less than a millionth of the larger magnitude, or by less than 8 times the smallest positive float.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    private Node? Content() => Node.ChildCount > 0 ? Node.GetChild(0) : null;
}
