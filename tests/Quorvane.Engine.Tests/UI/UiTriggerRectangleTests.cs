/*
 * Checks that UI triggers begin and end contact according to where layout and scrolling have put
 * them. One test builds a scrollable row of five boxes behind a fixed centre trigger, runs a frame
 * at two scroll positions, and reads the contacts from a journal that the probes share.
 */
using System.Numerics;
using Quorvane.Engine.Physics;
using Quorvane.Engine.Scene;
using Quorvane.Engine.UI;
using static Quorvane.Engine.Tests.UI.UiKit;

namespace Quorvane.Engine.Tests.UI;

public class UiTriggerRectangleTests
{
    [Fact]
    public void Ui_triggers_meet_by_their_laid_out_rectangles_as_the_content_scrolls()
    {
        var journal = new List<string>();
        var content = Rect("Content", new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(1200, 200), new(0, 0.5f))
            .With<HorizontalLayoutGroup>(g =>
            {
                g.ChildForceExpandWidth = false;
                g.ChildAlignment = Alignment.MiddleLeft;
                g.PaddingLeft = 150;
                g.Spacing = 100;
            });
        // With padding 150, width 100 and spacing 100, box i starts at 150 + 200i inside the
        // content, so Gun0 covers 150 to 250 and Gun2 covers 550 to 650.
        for (var i = 0; i < 5; i++)
        {
            content.Holding(Box($"Gun{i}", 0, 0, 100, 100).With<UiTrigger>().With<UiTriggerProbe>(p => p.Journal = journal));
        }
        var view = Box("View", 540, 960, 400, 200).With<Image>().With<RectMask>().Holding(content, Box("Centre", 200, 100, 20, 20).With<UiTrigger>());
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.Rt();
        var world = new UiWorld(Canvas().Holding(view));

        world.Driver.Frame();
        Assert.Equal(["Gun0+"], journal);

        // Half of the scrollable 1200 - 400 = 800 shifts the content left by 400. Gun2 then starts
        // at 340 + 550 - 400 = 490, over the centre trigger, and Gun1 is jumped over without a
        // contact.
        scroll.HorizontalNormalizedPosition = 0.5f;
        world.Driver.Frame();
        Assert.Equal(["Gun0+", "Gun0-", "Gun2+"], journal);
        Assert.Equal(new System.Drawing.RectangleF(490, 910, 100, 100), UiSystem.TriggerRectangle(content.GetChild(2)));
        Assert.Null(UiSystem.TriggerRectangle(new Node("Loose")));
    }
}

public sealed class UiTriggerProbe : Behaviour, ITriggerHandler
{
    public List<string> Journal = [];

    public void OnTriggerBegan(Collider2D other) => Journal.Add($"{Node.Name}+");

    public void OnTriggerEnded(Collider2D other) => Journal.Add($"{Node.Name}-");
}
