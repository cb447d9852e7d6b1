/*
 * Loads small JSON levels through SceneLoader and inspects the objects built from their templates.
 * An instance starts as a copy of its template, gains its own components and children, and has
 * single fields changed by the keys of its "set". Such a key names a path of children, then a
 * component type after "#", then a field after the dot. Keys that match nothing in the copy, or
 * are badly formed, end the load with a SceneDataException.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;

namespace Shopkeeper.Engine.Tests;

/// <summary>What an instance's own parts and its "set" do to the copy of its template, read from small levels.</summary>
public sealed class TemplateExpansionTests
{
    /// <summary>
    /// The JSON below refers to this class and its field by name, so renaming either means changing
    /// the level texts as well.
    /// </summary>
    private sealed class ExpandSeat : Component
    {
        [SceneField] private float _height;

        public float Height => _height;
    }

    private sealed class ExpandTimer : Component
    {
        [SceneField] private float _seconds;

        public float Seconds => _seconds;
    }

    /// <summary>
    /// Built from the test assembly, which is how the loader finds the private component classes
    /// above.
    /// </summary>
    private static readonly ComponentTypes Types = new(typeof(TemplateExpansionTests).Assembly);

    private static SceneLoader.Result Load(string json) => SceneLoader.Load(json, "level.json", Types);

    [Fact]
    public void An_instances_own_components_and_children_come_after_its_templates_and_the_template_keeps_its_own()
    {
        var level = Load("""
            {"templates": {"Box": {"components": [{"type": "ExpandSeat", "_height": 1}], "children": [{"name": "Lid"}]}},
             "objects": [{"name": "B", "instanceOf": "Box",
                          "components": [{"type": "ExpandTimer", "_seconds": 2}],
                          "children": [{"name": "Tag", "components": [{"type": "ExpandSeat", "_height": 5}]}]}]}
            """);
        var box = level.Roots.Single();

        // The order matters: the template's seat comes first, then the timer the instance adds.
        Assert.Equal([typeof(ExpandSeat), typeof(ExpandTimer)], box.Components.Select(c => c.GetType()));
        Assert.Equal(2f, box.GetComponent<ExpandTimer>()!.Seconds);
        Assert.Equal(["Lid", "Tag"], box.Children.Select(c => c.Name));
        Assert.Equal(5f, box.FindChild("Tag")!.GetComponent<ExpandSeat>()!.Height);
        // The template still has one component and one child, so the instance's additions went to
        // a copy.
        Assert.Single(level.Templates["Box"].Components);
        Assert.Equal(["Lid"], level.Templates["Box"].Children.Select(c => c.Name));
    }

    [Fact]
    public void A_wildcard_reaches_every_child_and_a_childs_component_is_found_among_its_others()
    {
        // In A the seat stands second, after a timer, so the override has to pick the component by
        // type and not by position.
        var level = Load("""
            {"templates": {"Row": {"children": [
                {"name": "A", "components": [{"type": "ExpandTimer", "_seconds": 1}, {"type": "ExpandSeat", "_height": 1}]},
                {"name": "B", "components": [{"type": "ExpandSeat", "_height": 1}]}]}},
             "objects": [{"name": "R", "instanceOf": "Row", "set": {"*#ExpandSeat._height": 7, "A#ExpandTimer._seconds": 3}}]}
            """);
        var row = level.Roots.Single();

        // Both seats started at 1, and the single "*" key set them both to 7.
        Assert.Equal([7f, 7f], row.Children.Select(c => c.GetComponent<ExpandSeat>()!.Height));
        Assert.Equal(3f, row.FindChild("A")!.GetComponent<ExpandTimer>()!.Seconds);
    }

    [Fact]
    public void A_components_override_goes_to_the_first_of_its_type_only()
    {
        var level = Load("""
            {"templates": {"Pair": {"components": [{"type": "ExpandSeat", "_height": 1}, {"type": "ExpandSeat", "_height": 1}]}},
             "objects": [{"name": "P", "instanceOf": "Pair", "set": {"ExpandSeat._height": 9}}]}
            """);

        // The key cannot say which of two seats is meant, so the first takes the 9 and the second
        // keeps the template's 1.
        Assert.Equal([9f, 1f], level.Roots.Single().Components.Cast<ExpandSeat>().Select(c => c.Height));
    }

    [Fact]
    public void A_childs_new_template_is_given_before_the_other_overrides_that_reach_into_it()
    {
        // The key for Cap is written first on purpose. Slot starts as a Plain, which has no Cap,
        // so applying the keys in written order would fail. The loader has to handle
        // "Slot.instanceOf" first, and Cap then comes with Tall.
        var level = Load("""
            {"templates": {
                "Plain": {"components": [{"type": "ExpandSeat", "_height": 1}]},
                "Tall": {"components": [{"type": "ExpandSeat", "_height": 2}], "children": [{"name": "Cap"}]},
                "Holder": {"children": [{"name": "Slot", "instanceOf": "Plain"}]}},
             "objects": [{"name": "H", "instanceOf": "Holder", "set": {"Slot/Cap.position": [0, 5, 0], "Slot.instanceOf": "Tall"}}]}
            """);
        var slot = level.Roots.Single().FindChild("Slot")!;

        // The height is Tall's 2 and not Plain's 1, so the new template's seat took the place of
        // the old one.
        Assert.Equal(2f, slot.GetComponent<ExpandSeat>()!.Height);
        Assert.Equal(new Vector3(0, 5, 0), slot.FindChild("Cap")!.LocalPosition);
    }

    /// <summary>
    /// The cases are a missing child, a child with other components only, a child with none, a key
    /// with no type after "#", and a path that breaks at its second step. In the last, the message
    /// names /R/E, the object where the search stopped, and not the root.
    /// </summary>
    [Theory]
    [InlineData("C#ExpandSeat._height", "expected a child named \"C\" under /R for the override \"C#ExpandSeat._height\", found none")]
    [InlineData("B#ExpandTimer._seconds", "expected a ExpandTimer component to override, found none on that object")]
    [InlineData("E#ExpandSeat._height", "expected a ExpandSeat component to override, found none on that object")]
    [InlineData("A#._height", "expected an override key such as \"Child#Type.field\", found \"A#._height\"")]
    [InlineData("E/X#ExpandSeat._height", "expected a child named \"X\" under /R/E for the override \"E/X#ExpandSeat._height\", found none")]
    public void A_set_that_names_what_the_copy_lacks_is_refused(string key, string expected)
    {
        // Three dollar signs make {{{key}}} the placeholder, so the single and double braces of
        // the JSON stay plain text.
        var e = Assert.Throws<SceneDataException>(() => Load($$$"""
            {"templates": {"Row": {"children": [
                {"name": "A", "components": [{"type": "ExpandSeat", "_height": 1}]},
                {"name": "B", "components": [{"type": "ExpandSeat", "_height": 1}]},
                {"name": "E"}]}},
             "objects": [{"name": "R", "instanceOf": "Row", "set": {"{{{key}}}": 1}}]}
            """));

        Assert.Contains(expected, e.Message);
    }
}
