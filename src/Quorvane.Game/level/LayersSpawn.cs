using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Game.Online;
using Quorvane.Game.Replay;
using Quorvane.Game.Run;

namespace Quorvane.Game.Level;

/// <summary>The layer spawner: lays the opening stack and, riding ahead of the view, adds one layer on top for every layer it meets.</summary>
/// <remarks>
/// The template follows the running layer count: every 40th, 15th, 10th and 5th layer draws from its own group,
/// tested in that order; template 16 is never drawn.
/// </remarks>
public class LayersSpawn : Behaviour, IStart, IDestroy, ITriggerHandler, IRecyclable
{
    // Nothing of its own changes while it lives: its content fields come back from the original.
    public void ResetForReuse()
    {
    }

    /// <summary>Layers placed since the spawner started in this scene; also the index of the next layer.</summary>
    [ResetOnSceneLoad] public static int amount;

    /// <summary>The raw draw of the latest layer placed by the tenth, fifth or ordinary rule; kept for inspection.</summary>
    public int n;

    /// <summary>Vertical distance between two layers.</summary>
    public const float LayerSpacing = 1.5f;

    /// <summary>Layers laid when the spawner starts.</summary>
    public const int OpeningLayers = 10;

    // The static SpawnHighscoreLine needs a scene to place the line in: the spawner of the loaded scene.
    [ResetOnSceneLoad] private static LayersSpawn? _current;

    internal static void ResetStatics(StaticsReset reset)
    {
        amount = 0;
        _current = null;
    }

    public void OnStart()
    {
        _current = this;
        amount = 0;
        // The run's draws start from the scene's own seed, which its recording keeps.
        Services.Random.Reseed(RunTape.SeedForScene(Services.Random, RunTape.Playing is null ? DailyClimb.SeedForScene() : null));
        PrepareLayerCopies();
        while (amount < OpeningLayers) Place(StreamDraw.Opening.Template(Draw(StreamDraw.Opening.Min, StreamDraw.Opening.MaxInclusive)));
    }

    // Every template gets, once in a session, as many copies as a run can hold of it at once, so later runs take
    // theirs from the pool and never make new ones mid-session.
    private void PrepareLayerCopies()
    {
        var templates = Data.layers;
        Span<int> most = stackalloc int[templates.Length];
        Span<int> count = stackalloc int[templates.Length];
        LayerStreamBound.MostAtOnce(most, count);
        for (var t = 0; t < templates.Length; t++) Scene!.PrepareCopies(templates[t], most[t]);
    }

    public void OnDestroy()
    {
        if (_current == this) _current = null;
    }

    public void OnTriggerBegan(Collider2D other)
    {
        if (other.Node.Tag != "Layer") return;
        Place(ChooseStreamTemplate(amount));
    }

    public void OnTriggerEnded(Collider2D other)
    {
    }

    /// <summary>Places the best-score line where the gun beats <paramref name="best"/>.</summary>
    /// <remarks>The height comes from the best score alone, not from how far the layer stream reaches ahead of the view.</remarks>
    public static void SpawnHighscoreLine(int best)
    {
        if (!_current.Exists() || _current.Scene is not { } scene) return;
        if (Data.highscoreLine is not { } template)
        {
            scene.Services.Log.Error("The best-score line template is missing; no line is placed.");
            return;
        }
        var line = scene.Instantiate(template);
        line.Position = new Vector3(0, HighscoreLine.HeightFor(best), 0);
    }

    /// <summary>The stream rule that decides the template of layer <paramref name="a"/>.</summary>
    public static StreamRule RuleFor(int a) =>
        a % 40 == 0 ? StreamRule.Fortieth
        : a % 15 == 0 ? StreamRule.Fifteenth
        : a % 10 == 0 ? StreamRule.Tenth
        : a % 5 == 0 ? StreamRule.Fifth
        : StreamRule.Ordinary;

    private int ChooseStreamTemplate(int a)
    {
        var rule = RuleFor(a);
        var draw = StreamDraw.For(rule);
        var raw = Draw(draw.Min, draw.MaxInclusive);
        // The raw draw of the rules that can fall back to template 0 is kept for inspection.
        if (rule is not (StreamRule.Fortieth or StreamRule.Fifteenth)) n = raw;
        return draw.Template(raw);
    }

    private int Draw(int min, int maxInclusive) => Services.Random.Range(min, maxInclusive + 1);

    private void Place(int template)
    {
        var a = amount;
        // Counting the slot even when nothing can be placed keeps every later layer at its height and ends the opening loop.
        amount = a + 1;
        var templates = Data.layers;
        if (templates.Length == 0)
        {
            Services.Log.Error("No layer templates are loaded; layer " + a + " is left empty.");
            return;
        }
        if (template >= templates.Length)
        {
            Services.Log.Error($"Layer template {template} is missing ({templates.Length} loaded); layer {a} uses template 0.");
            template = 0;
        }
        var layer = Instantiate(templates[template]);
        layer.Position = new Vector3(0, a * LayerSpacing, 0);
    }
}
