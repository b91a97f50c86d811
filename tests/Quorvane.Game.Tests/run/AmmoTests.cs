/*
 * Drives the ammo gauge through whole countdowns and compares what it shows after each shot. Gauge
 * builds the node tree by hand and loads it in a scene; CountDown then sets Ammo.fullAmmo, lowers
 * the count in GameState and calls the static Ammo.AmmoUpdate, recording one line of text per
 * state. Full load and ammo are class-wide values, so the tests share the "Game statics"
 * collection, and CountDown sets both before it reads the gauge.
 */
using Quorvane.Engine.Logging;
using Quorvane.Engine.Loop;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Storage;
using Quorvane.Engine.UI;
using Quorvane.Engine.Web;
using Quorvane.Game.Run;
using Quorvane.Harness.Doubles;

namespace Quorvane.Game.Tests.Run;

[Collection("Game statics")]
public class AmmoTests
{
    private static readonly Color Green = new(22, 188, 55);
    private static readonly Color Red = new(212, 21, 21);
    private static readonly Color Grey = new(60, 60, 60);

    private static (Node gauge, Image[] icons, Text text) Gauge()
    {
        var services = new EngineServices { Log = new MemoryLog(), Store = new MemoryPreferenceStore(), Web = new FakeWebClient() };
        var scene = new GameScene("Test", services) { Strict = true };
        var gauge = new Node("Ammo");
        var text = gauge.AddComponent<Text>();
        gauge.AddComponent<Ammo>();
        // The warning must stay the first child, as the tests read it with GetChild(0), and the
        // row of icons the second.
        new Node("Warning").SetParent(gauge);
        var row = new Node("Icons");
        row.SetParent(gauge);
        var icons = new Image[10];
        for (var i = 0; i < 10; i++)
        {
            var icon = new Node($"Icon{i}");
            icon.SetParent(row);
            icons[i] = icon.AddComponent<Image>();
        }
        scene.Add(gauge);
        // Loading comes last, when the tree is complete, so that the gauge's component finds the
        // text, the warning and the ten icons in place.
        scene.Load();
        return (gauge, icons, text);
    }

    /// <summary>
    /// One letter per icon from left to right. A colour that is none of the three gives '?', so an
    /// unexpected shade fails the comparison instead of passing for a near one.
    /// </summary>
    private static string Row(Image[] icons) =>
        string.Concat(icons.Select(i => i.Color == Green ? 'G' : i.Color == Red ? 'R' : i.Color == Grey ? '.' : '?'));

    private static List<string> CountDown(int fullAmmo, Image[] icons, Text text, Node gauge)
    {
        Ammo.fullAmmo = fullAmmo;
        var states = new List<string>();
        // Runs down to and including zero, so a load of n gives n + 1 states and the state for a
        // given ammo sits at index fullAmmo - ammo: with 20, seven shots left are states[13].
        for (var ammo = fullAmmo; ammo >= 0; ammo--)
        {
            GameState.SetAmmo(ammo);
            Ammo.AmmoUpdate();
            var colour = text.Color == Green ? "green" : text.Color == Red ? "red" : "?";
            states.Add($"{ammo}:{Row(icons)}:{(gauge.GetChild(0).ActiveSelf ? "warn" : "-")}:{colour}:{text.Value}");
        }
        return states;
    }

    [Fact]
    public void A_full_load_of_ten_greys_one_icon_per_shot_and_warns_at_three()
    {
        var (gauge, icons, text) = Gauge();
        Assert.Equal(
        [
            "10:GGGGGGGGGG:-:green:10",
            "9:GGGGGGGGG.:-:green:9",
            "8:GGGGGGGG..:-:green:8",
            "7:GGGGGGG...:-:green:7",
            "6:GGGGGG....:-:green:6",
            "5:GGGGG.....:-:green:5",
            "4:GGGG......:-:green:4",
            "3:RRR.......:warn:red:3",
            "2:RR........:warn:red:2",
            "1:R.........:warn:red:1",
            "0:..........:warn:red:0",
        ], CountDown(10, icons, text, gauge));
    }

    [Fact]
    public void A_full_load_of_twenty_steps_every_two_shots_and_warns_at_seven_and_six()
    {
        var (gauge, icons, text) = Gauge();
        var states = CountDown(20, icons, text, gauge);
        Assert.Equal("18:GGGGGGGGG.:-:green:18", states[2]);
        Assert.Equal("16:GGGGGGGG..:-:green:16", states[4]);
        Assert.Equal("8:GGGG......:-:green:8", states[12]);
        Assert.Equal("7:RRR.......:warn:red:7", states[13]);
        Assert.Equal("6:RRR.......:warn:red:6", states[14]);
        Assert.Equal("4:RR........:warn:red:4", states[16]);
        Assert.Equal("1:R.........:warn:red:1", states[19]);
        Assert.Equal("0:..........:warn:red:0", states[20]);
    }

    [Fact]
    public void A_full_load_of_five_never_reaches_the_warning()
    {
        var (gauge, icons, text) = Gauge();
        // With five shots for ten icons, a shot greys only the icon at index twice the ammo left:
        // 8 at four shots, 6 at three, 0 at none. The five icons between stay green even when the
        // gun is empty.
        Assert.Equal(
        [
            "5:GGGGGGGGGG:-:green:5",
            "4:GGGGGGGG.G:-:green:4",
            "3:GGGGGG.G.G:-:green:3",
            "2:GGGG.G.G.G:-:green:2",
            "1:GG.G.G.G.G:-:green:1",
            "0:.G.G.G.G.G:-:green:0",
        ], CountDown(5, icons, text, gauge));
    }

    [Fact]
    public void A_refill_restores_every_icon_the_colour_and_hides_the_warning()
    {
        var (gauge, icons, text) = Gauge();
        // Leaves the gauge at zero, with grey icons, red text and the warning shown, so that each
        // check below sees a real change.
        CountDown(10, icons, text, gauge);
        GameState.SetAmmo(10);
        Ammo.AmmoUpdate();
        Assert.Equal("GGGGGGGGGG", Row(icons));
        Assert.Equal(Green, text.Color);
        Assert.False(gauge.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void A_zero_full_load_changes_only_the_number()
    {
        var (gauge, icons, text) = Gauge();
        Ammo.fullAmmo = 10;
        GameState.SetAmmo(10);
        // Paints the row green first, to give the update with a zero load a known state that it
        // must leave alone.
        Ammo.AmmoUpdate();
        Ammo.fullAmmo = 0;
        GameState.SetAmmo(0);
        Ammo.AmmoUpdate();
        Assert.Equal("0", text.Value);
        Assert.Equal("GGGGGGGGGG", Row(icons));
    }
}
