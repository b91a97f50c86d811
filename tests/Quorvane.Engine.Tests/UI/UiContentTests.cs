/*
 * Checks that UI written as JSON content loads into working widgets, and that a bad binding is
 * refused at load time. Both tests write a template to a temporary directory and load it through
 * ContentResources, with a type catalog that knows the test assembly. The first then puts a copy
 * of the menu in a scene and works it with the headless driver, reading the labels that its
 * bindings leave in the probe's journal.
 */
using System.Numerics;
using Quorvane.Engine.Content;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Storage;
using Quorvane.Engine.Tests.Support;
using Quorvane.Engine.UI;

namespace Quorvane.Engine.Tests.UI;

public class UiContentTests
{
    /// <summary>
    /// Bindings have the form path#Method(argument), with the path starting at the widget's own
    /// node: "..#Mark(play)" calls Mark("play") on the parent, where the UiProbe sits. Content,
    /// TextComponent and Placeholder name child nodes in the same way. The comment and the trailing
    /// commas belong to the test, as the loader must accept them.
    /// </summary>
    private const string Menu = """
        // A menu as a content author writes it.
        {
          "name": "Menu",
          "components": [ { "type": "Canvas", "SortOrder": 2 }, { "type": "UiProbe" } ],
          "children": [
            {
              "name": "Play",
              "components": [
                { "type": "RectTransform", "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "SizeDelta": [300, 120], "AnchoredPosition": [0, 200] },
                { "type": "Image", "Color": "#FFD700", "CornerRadius": 24 },
                { "type": "Button", "OnClick": ["..#Mark(play)"], "OnPress": ["..#Mark(down)"], "PressedScale": 0.9 },
              ],
              "children": [
                { "name": "Label", "components": [
                  { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                  { "type": "Text", "Value": "PLAY", "Alignment": "MiddleCenter", "Bold": true, "Color": [20, 20, 20, 255] } ] },
              ],
            },
            {
              "name": "Carousel",
              "position": [0, 100],
              "components": [
                { "type": "RectTransform", "SizeDelta": [400, 200] },
                { "type": "Image" }, { "type": "RectMask" },
                { "type": "ScrollRect", "Content": "Content", "Vertical": false, "Elasticity": 0.2, "OnEndDrag": ["..#Mark(end)"] },
              ],
              "children": [
                { "name": "Content", "components": [
                  { "type": "RectTransform", "AnchorMin": [0, 0.5], "AnchorMax": [0, 0.5], "Pivot": [0, 0.5], "SizeDelta": [1200, 200] },
                  { "type": "HorizontalLayoutGroup", "Spacing": 10, "ChildAlignment": "MiddleCenter", "ControlChildSize": true } ] },
              ],
            },
            {
              "name": "Name",
              "components": [
                { "type": "RectTransform", "AnchorMin": [0.5, 1], "AnchorMax": [0.5, 1], "SizeDelta": [600, 100], "AnchoredPosition": [0, -200] },
                { "type": "Image" },
                { "type": "InputField", "CharacterLimit": 12, "TextComponent": "Text", "Placeholder": "Hint", "OnEndEdit": ["..#Mark(named)"] },
              ],
              "children": [
                { "name": "Text", "components": [ { "type": "Text" } ] },
                { "name": "Hint", "components": [ { "type": "Text", "Value": "Your name" } ] },
              ],
            },
          ],
        }
        """;

    [Fact]
    public void A_menu_template_loads_and_its_copy_works_on_its_own_nodes()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("Menu.json"), Menu);
        // The catalog is given the assembly that holds UiProbe, so the template can name that
        // type.
        var template = new ContentResources(dir.Path, new TypeCatalog(typeof(UiProbe).Assembly)).Load<Node>("Menu")!;
        var world = World.Standalone();
        var menu = world.Scene.Instantiate(template);
        var journal = menu.GetComponent<UiProbe>()!.Journal;

        Assert.True(world.Driver.Click("Menu/Play"));
        Assert.Equal(["down", "play"], journal);
        // The copy's bindings must point at the copy's own nodes; a mark in the template's journal
        // would mean that they still reached back to it.
        Assert.Empty(template.GetComponent<UiProbe>()!.Journal);

        var scroll = menu.Find("Carousel")!.GetComponent<ScrollRect>()!;
        Assert.Same(menu.Find("Carousel/Content"), scroll.Content!.Node);
        // The template sets the elasticity and the vertical flag but no movement type, so Elastic
        // here is the default.
        Assert.Equal((ScrollMovement.Elastic, 0.2f, false), (scroll.MovementType, scroll.Elasticity, scroll.Vertical));
        // The anchor is the middle of the bottom edge, which puts the centre at canvas (540, 200).
        // The top edge is at 260, so screen y is 1920 - 260 = 1660.
        Assert.Equal(new UiRect(390, 1660, 300, 120), menu.Find("Play")!.GetComponent<RectTransform>()!.GetScreenRect());

        var field = menu.Find("Name")!.GetComponent<InputField>()!;
        Assert.Same(menu.Find("Name/Text")!.GetComponent<Text>(), field.TextComponent);
        // The field's centre is 200 below the top of the canvas, so this tap lands on it. The
        // frame that follows gives it the focus before any typing arrives.
        world.Driver.TapPointer(new Vector2(540, 200));
        world.Driver.Frame();
        world.Driver.Type("Zed", enter: true);
        world.Driver.Frame();
        // The hint node is switched off as soon as the field holds text.
        Assert.Equal(("Zed", false), (field.TextComponent!.Value, menu.Find("Name/Hint")!.ActiveSelf));
        // Enter ends the edit, and its label comes last in a journal that already holds the ones
        // from the click.
        Assert.Equal("named", journal[^1]);
    }

    [Fact]
    public void A_widget_binding_to_a_missing_method_is_a_content_error_naming_the_place()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("Broken.json"), """
            { "name": "Broken", "components": [ { "type": "UiProbe" }, { "type": "Button", "OnClick": [".#Nope"] } ] }
            """);
        var resources = new ContentResources(dir.Path, new TypeCatalog(typeof(UiProbe).Assembly));

        // The node does have a UiProbe, so the method name is the one thing wrong. The error must
        // come from loading, long before anyone clicks the button.
        var ex = Assert.Throws<ContentException>(() => resources.Load<Node>("Broken"));

        // The message has to name both the widget's property and the missing method, so that a
        // content author can find the mistake.
        Assert.Contains("OnClick", ex.Message);
        Assert.Contains("Nope", ex.Message);
    }
}
