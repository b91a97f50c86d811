/*
 * Loads JSON content through ContentResources and checks both what it builds and how it fails. The
 * first tests read the fixture folder next to the test binaries and compare loaded templates,
 * records and scenes with the cached originals, so that a change to a copy cannot reach what later
 * loads return. The failure tests write one broken file into a temporary folder, load it and
 * inspect the ContentException. The component and record types that the JSON names come from this
 * assembly, through the TypeCatalog that Resources passes in.
 */
using System.Numerics;
using Quorvane.Engine.Content;
using Quorvane.Engine.Rendering;
using Quorvane.Engine.Scene;
using Quorvane.Engine.Tests.Support;

namespace Quorvane.Engine.Tests.Content;

public class ContentLoadingTests
{
    /// <summary>
    /// Built from the binary's own folder, so the tests do not depend on the working directory they
    /// are started from.
    /// </summary>
    private static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "fixtures", "Content");

    /// <summary>
    /// Each call makes a new ContentResources, so nothing cached by one test is seen by another. A
    /// test that compares cached objects must therefore keep one instance and load through it
    /// twice.
    /// </summary>
    private static ContentResources Resources(string? root = null) =>
        new(root ?? FixtureRoot, new TypeCatalog(typeof(ContentLoadingTests).Assembly));

    [Fact]
    public void A_template_binds_values_references_nested_templates_and_method_bindings()
    {
        var resources = Resources();
        var gun = resources.Load<Node>("Prefabs/Gun")!;
        var wired = gun.GetComponent<Wired>()!;
        var barrel = gun.GetChild(0);
        var grip = gun.GetChild(1);
        var muzzle = barrel.GetChild(0);

        Assert.Equal(("Gun", "Gun", 270f, new Vector2(2, 2)), (gun.Name, gun.Tag, gun.LocalRotation, gun.LocalScale));
        Assert.Equal((3.5f, 4, FireMode.Fast, new Color(255, 215, 0), new Vector2(1, 2)), (wired.power, wired.count, wired.mode, wired.tint, wired.offset));
        Assert.Same(gun, wired.self);
        Assert.Same(barrel, wired.barrel);
        Assert.Same(grip, wired.second);
        Assert.Same(muzzle.GetComponent<Marker>(), wired.muzzleMarker);
        Assert.Equal([barrel, grip], wired.parts);
        // A field that refers to another template holds the very object Load returns, whereas a
        // template nested as a child is a separate copy.
        Assert.Same(resources.Load<Node>("Prefabs/Parts/Muzzle"), wired.bullet);
        Assert.Equal(-9.5f, wired.settings!.gravity);
        Assert.False(barrel.ActiveSelf);

        Assert.Equal(("Muzzle", "Muzzle", 2f), (muzzle.Name, muzzle.Tag, muzzle.LocalPosition.Y));
        Assert.Equal("moved", muzzle.GetComponent<Marker>()!.label);
        Assert.Single(muzzle.Components);
        // The nested muzzle was given the label "moved" above. Reading "muzzle" from the template
        // itself shows that the override was applied to the copy and not written back.
        Assert.Equal("muzzle", resources.Load<Node>("Prefabs/Parts/Muzzle")!.GetComponent<Marker>()!.label);
        Assert.Same(gun, grip.GetComponent<Marker>()!.up);
    }

    [Fact]
    public void An_instantiated_template_calls_its_bound_method_on_its_own_copy()
    {
        var resources = Resources();
        var world = World.Standalone();
        var copy = world.Scene.Instantiate(resources.Load<Node>("Prefabs/Gun")!);
        copy.GetComponent<Wired>()!.onFire!.Invoke();
        // The binding has to point at the grip inside the copy. Had it kept its target from the
        // template, this count would stay 0 and the next line would see 3 instead.
        Assert.Equal(3, copy.GetChild(1).GetComponent<Marker>()!.squeezed);
        Assert.Equal(0, resources.Load<Node>("Prefabs/Gun")!.GetChild(1).GetComponent<Marker>()!.squeezed);
    }

    [Fact]
    public void Resources_are_parsed_once_and_folders_list_in_ordinal_order()
    {
        var resources = Resources();
        Assert.Same(resources.Load<Node>("Prefabs/Gun"), resources.Load<Node>("Prefabs/Gun"));
        // Ordinal order compares character codes, so the list comes out the same under any culture
        // or file system order.
        Assert.Equal(["A", "B", "Muzzle"], resources.LoadAll<Node>("Prefabs/Parts").Select(n => n.Name));
        Assert.Null(resources.Load<Node>("Prefabs/Missing"));
        Assert.Null(resources.Load<Node>("../Elsewhere/Prefabs/Gun"));
        // The name begins with the root folder's own name, so a plain text prefix test of
        // "ContentX" against "Content" would accept it. Only a test that respects the folder
        // separator turns it down.
        Assert.Null(resources.Load<Node>("../ContentX/Gun"));
    }

    [Fact]
    public void Records_and_scenes_load_and_a_scene_copies_afresh_with_cross_references()
    {
        var resources = Resources();
        // One Load method serves nodes and plain records alike; the type argument only says what
        // the caller expects back.
        var record = resources.Load<TestRecord>("Data/Record")!;
        Assert.Equal(("Quorvane", "r", "w"), (record.title, record.codes.read, record.codes.write));
        Assert.Equal([1, 2, 3], record.levels);

        var doc = resources.LoadScene("Small");
        var world = World.Standalone();
        var scene = doc.Instantiate(world.Services);
        var scene2 = doc.Instantiate(world.Services);
        var ground = scene.Roots[1].GetChild(0);
        // The reference crosses from the first root into a child of the second, so it must resolve
        // within the scene being built, whatever order the roots are made in.
        Assert.Same(ground, scene.Roots[0].GetComponent<Marker>()!.up);
        Assert.NotSame(ground, scene2.Roots[1].GetChild(0));
    }

    /// <summary>
    /// Each row holds the file's text, the start of the JSON path to report and a part of the
    /// problem text. In the row that breaks off after the name, the text is 15 characters long, so
    /// column 16 is the position just past its end.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { """{ "name": "X", "components": [ { "type": "NoSuchThing" } ] }""", "components[0].type", "no component type named NoSuchThing" },
        { """{ "name": "X", "components": [ { "type": "Wired", "powr": 1 } ] }""", "components[0].powr", "Wired has no field named powr" },
        { """{ "name": "X", "components": [ { "type": "Wired", "power": "high" } ] }""", "components[0].power", "expected a number" },
        { """{ "name": "X", "components": [ { "type": "Wired", "count": 1.5 } ] }""", "components[0].count", "expected a 32-bit integer" },
        { """{ "name": "X", "components": [ { "type": "Wired", "mode": "Medium" } ] }""", "components[0].mode", "expected one of Slow|Fast" },
        { """{ "name": "X", "components": [ { "type": "Wired", "barrel": "Nope" } ] }""", "components[0].barrel", "no node at path \"Nope\"" },
        { """{ "name": "X", "components": [ { "type": "Wired", "second": "[3]" } ] }""", "components[0].second", "no node at path \"[3]\"" },
        { """{ "name": "X", "components": [ { "type": "Wired", "onFire": ".#Missing" } ] }""", "components[0].onFire", "no component of X has a public method Missing" },
        { """{ "name": "X", "components": [ { "type": "Wired", "muzzleMarker": "." } ] }""", "components[0].muzzleMarker", "X has no Marker" },
        { """{ "name": "X", "components": [ { "type": "Wired", "tint": "gold" } ] }""", "components[0].tint", "expected a colour" },
        { """{ "name": "X", "components": [ { "type": "Wired", "parts": [".", 4] } ] }""", "components[0].parts[1]", "expected a node path" },
        { """{ "name": "X", "children": [ { "$template": "Prefabs/None" } ] }""", "children[0].$template", "no template at \"Prefabs/None\"" },
        { """{ "name": "X", "children": [ { "tag": "T" } ] }""", "children[0]", "a node needs a name" },
        { """{ "name": "X", "colour": 1 }""", "colour", "unknown node key colour" },
        { """{ "name": "X", "position": [1] }""", "position", "expected [x, y] or [x, y, z]" },
        { """{ "$type": "Nothing" }""", "$type", "no record type named Nothing" },
        { """{ "name": "X", "components": [ { "type": "Rigidbody2D", "Mass": -1 } ] }""", "components[0].Mass", "mass must be a positive number" },
        { """{ "name": "X", """, "", "not valid JSON (line 1, column 16)" },
        { """{ "name": "X", "components": [ { "type": "Wired" "power": 1 } ] }""", "components[0]", "not valid JSON (line 1, column 50): '\"' is invalid after a value" },
        { """{ "name": "X", "position": [1e39, 0] }""", "position[0]", "expected a finite number, not 1e39" },
        { """{ "name": "X", "components": [ { "type": "Wired", "power": 1e39 } ] }""", "components[0].power", "expected a finite number, not 1e39" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_reported_with_its_file_its_json_path_and_the_problem(string json, string path, string problem)
    {
        // A fresh GUID gives each row its own folder, so rows cannot read or delete each other's
        // Broken.json.
        var root = Path.Combine(Path.GetTempPath(), "quorvane-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Prefabs"));
        try
        {
            File.WriteAllText(Path.Combine(root, "Prefabs", "Broken.json"), json);
            // Loading as object suits all the rows, since some describe a node and one a record.
            // Resources is built inside the lambda, so an exception from there would count as
            // well.
            var ex = Assert.Throws<ContentException>(() => Resources(root).Load<object>("Prefabs/Broken"));
            // Only the end is compared, because the front is a temporary folder that differs on
            // each run. The forward slash is expected on every platform.
            Assert.EndsWith("Prefabs/Broken.json", ex.File);
            Assert.StartsWith(path, ex.JsonPath);
            Assert.Contains(problem, ex.Problem);
            Assert.Contains(ex.File, ex.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_template_that_includes_itself_is_an_error_not_a_stack_overflow()
    {
        var root = Path.Combine(Path.GetTempPath(), "quorvane-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Prefabs"));
        try
        {
            // The only child includes the template being loaded, so expansion without a check
            // would never end. A stack overflow cannot be caught in .NET and would take the whole
            // test process down instead of failing this test.
            File.WriteAllText(Path.Combine(root, "Prefabs", "Loop.json"), """{ "name": "L", "children": [ { "$template": "Prefabs/Loop" } ] }""");
            var ex = Assert.Throws<ContentException>(() => Resources(root).Load<Node>("Prefabs/Loop"));
            Assert.Contains("refers to itself", ex.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
