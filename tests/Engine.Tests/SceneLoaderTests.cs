/*
 * Loads JSON scene fixtures through SceneLoader and checks the objects, components, references,
 * templates and action lists that come out, and the message given when a file is refused. The
 * private Loader components are the types the fixtures name, and their fields marked SceneField
 * are what the data fills in. Load builds a fresh scene from one fixture and leaves it not begun,
 * so most tests look at loaded state before any component step has run. Class names, field names
 * and method names here are matched by the fixtures as text, so renaming one means changing the
 * JSON and the expected messages with it.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Events;

namespace Shopkeeper.Engine.Tests;

public sealed class SceneLoaderTests
{
    private sealed class LoaderStall : Component
    {
        [SceneField] private float _timeToPickUp = 1f;

        public float TimeToPickUp => _timeToPickUp;
        public int Opened { get; private set; }

        /// <summary>
        /// Adds instead of assigning, so a call made twice shows up as a larger total.
        /// </summary>
        public void Open(int times) => Opened += times;
    }

    private sealed class LoaderSeat : Component
    {
        [SceneField] private float _height;

        public float Height => _height;
    }

    private sealed class LoaderNest : Component
    {
        public int Hatched { get; private set; }

        /// <summary>
        /// Takes no argument, so together with Open it covers action list calls with and without
        /// one.
        /// </summary>
        public void Hatch() => Hatched++;

        // Not for the scene data: only public methods may be called from an action list.
        internal void Hide() => Hatched = 0;
    }

    /// <summary>
    /// The reference is declared non-nullable, which makes it required: a file that leaves it out
    /// is refused with "expected a reference to LoaderNest". The nullable references of LoaderBird
    /// may be left out and stay null.
    /// </summary>
    private sealed class LoaderNeedy : Component
    {
        [SceneField] private LoaderNest _nest = null!;

        public LoaderNest Nest => _nest;
    }

    /// <summary>
    /// Holds one field for each kind of value the loader fills: numbers, text, a vector, object and
    /// component references, an action list and a property.
    /// </summary>
    private sealed class LoaderBird : Component
    {
        [SceneField] private float _flySpeed;
        /// <summary>
        /// The spelling is part of the data format here: the fixtures and the expected message for
        /// an out-of-range whole number use this exact name.
        /// </summary>
        [SceneField] private int _capasity;
        [SceneField] private string _label = "";
        [SceneField] private Vector3 _offset;
        [SceneField] private LoaderStall? _stall;
        [SceneField] private SceneObject? _home;
        [SceneField] private LoaderSeat? _seat;
        [SceneField] private LoaderNest? _nest;
        [SceneField] private SceneObject? _egg;
        [SceneField] private LoaderSeat? _arrow;
        [SceneField] private ActionList _onLand = new();

        /// <summary>
        /// A property can carry the attribute as well as a field; the loaded value replaces "box".
        /// </summary>
        [SceneField] public string Shape { get; set; } = "box";

        /// <summary>
        /// Bundled in declaration order, so one tuple comparison checks all four.
        /// </summary>
        public (float, int, string, Vector3) Values => (_flySpeed, _capasity, _label, _offset);
        /// <summary>
        /// The test takes this tuple apart by position, so a change of order here must be made
        /// there too.
        /// </summary>
        public (LoaderStall?, SceneObject?, LoaderSeat?, LoaderNest?, SceneObject?, LoaderSeat?) References => (_stall, _home, _seat, _nest, _egg, _arrow);
        public ActionList OnLand => _onLand;
    }

    /// <summary>
    /// Built once for all tests from this assembly. Engine components such as MeshRenderer and
    /// ParticleSystem are recognised as well, as the refusal cases for their fields show.
    /// </summary>
    private static readonly ComponentTypes Types = new(typeof(SceneLoaderTests).Assembly);

    /// <summary>
    /// Looks beside the built test assembly, so a new fixture must be copied to the output
    /// directory to be found.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "scenes", name);

    /// <summary>
    /// Begin is left to the caller. A refused file throws out of here and the scene is lost with
    /// it, so a test that inspects the scene after a refusal calls LoadInto itself.
    /// </summary>
    private static Scene Load(string fixture)
    {
        var scene = CoreTestKit.NewScene();
        SceneLoader.LoadInto(scene, Fixture(fixture), Types);
        return scene;
    }

    [Fact]
    public void Objects_take_their_transform_flags_and_scene_fields()
    {
        var scene = Load("every-feature.json");
        var bird = scene.Find("/Bird")!;
        var c = bird.GetComponent<LoaderBird>()!;

        Assert.Equal(new Vector3(1, 2, 3), bird.LocalPosition);
        Assert.Equal(90f, bird.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2), bird.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), bird.FindChild("Seat")!.LocalScale);
        Assert.False(bird.ActiveSelf);
        Assert.False(bird.GetComponent<LoaderNest>()!.Enabled);
        Assert.Equal((6.5f, 4, "tit", new Vector3(0, 1, 0.5f)), c.Values);
        Assert.Equal("sphere", c.Shape);
        Assert.Equal(new[] { "Hall", "Bird" }, scene.Roots.Select(r => r.Name));
        // Templates are kept apart in scene.Templates and must not appear among the roots.
        Assert.All(scene.Roots, r => Assert.False(r.IsTemplate));
    }

    [Fact]
    public void References_resolve_by_path_type_relative_path_and_template()
    {
        var scene = Load("every-feature.json");
        var bird = scene.Find("/Bird")!;
        // The six cover a component on another object, an object, a component on a child, a
        // component on the bird itself, a template, and a component inside a template.
        var (stall, home, seat, nest, egg, arrow) = bird.GetComponent<LoaderBird>()!.References;

        // Compared by identity: the reference must be the very component in the scene, not an
        // equal copy.
        Assert.Same(scene.Find("/Hall/Stall2")!.GetComponent<LoaderStall>(), stall);
        Assert.Same(scene.Find("/Hall"), home);
        Assert.Same(scene.Find("/Bird/Seat")!.GetComponent<LoaderSeat>(), seat);
        Assert.Same(bird.GetComponent<LoaderNest>(), nest);
        // A reference to a template gives the template itself, not an instance made from it.
        Assert.Same(scene.Templates["Egg"], egg);
        Assert.Same(scene.Templates["Stall"].FindChild("Arrow")!.GetComponent<LoaderSeat>(), arrow);
        // Optional references left out stay empty.
        Assert.Equal((null, null, null, null, null, null), scene.Find("/Hall")!.GetComponent<LoaderBird>()!.References);
    }

    [Fact]
    public void An_instance_copies_its_template_with_overrides()
    {
        var scene = Load("every-feature.json");
        var stall = scene.Find("/Hall/Stall2")!;
        var arrow = stall.FindChild("Arrow")!;

        Assert.Equal(new Vector3(6, 0, 4), stall.LocalPosition);
        Assert.Equal(1.5f, stall.GetComponent<LoaderStall>()!.TimeToPickUp);
        // Overrides reach into the instance's children too, not just its top object.
        Assert.Equal(2.5f, arrow.GetComponent<LoaderSeat>()!.Height);
        Assert.Equal(new Vector3(0, 3, 0), arrow.LocalPosition);
        // The template itself keeps its own values.
        Assert.Equal(1f, scene.Templates["Stall"].GetComponent<LoaderStall>()!.TimeToPickUp);
        Assert.True(scene.Templates["Stall"].IsTemplate);
    }

    [Fact]
    public void A_loaded_action_list_and_its_copies_log_a_failing_run_time_call_as_a_fault_of_their_scene()
    {
        var scene = Load("every-feature.json");
        var bird = scene.Find("/Bird")!;
        // The file leaves the bird inactive, so it is switched on before Begin.
        bird.SetActive(true);
        scene.Begin();
        var copy = scene.Instantiate(bird).GetComponent<LoaderBird>()!;
        // The copy is made before any listener is added, so each list gets its own failing
        // listener and each must report to the scene by itself.
        foreach (var list in new[] { bird.GetComponent<LoaderBird>()!.OnLand, copy.OnLand })
        {
            list.AddListener(() => throw new InvalidOperationException("run-time call failed"));
            // Invoke must not let the exception out, or the test would end here; the failure is
            // counted in the scene's FaultCount instead.
            list.Invoke();
        }

        Assert.Equal(2, scene.FaultCount);
        // The sum is compared because each list calls Hatch once: it comes to 2 whether the copy's
        // list calls its own nest or the bird's.
        Assert.Equal(2, copy.SceneObject.GetComponent<LoaderNest>()!.Hatched + bird.GetComponent<LoaderNest>()!.Hatched);
    }

    [Fact]
    public void Action_lists_call_the_named_methods_with_their_argument()
    {
        var scene = Load("every-feature.json");
        var bird = scene.Find("/Bird")!;

        // The bird is inactive and the scene has not begun; the calls named in the file run all
        // the same.
        bird.GetComponent<LoaderBird>()!.OnLand.Invoke();

        Assert.Equal(3, scene.Find("/Hall/Stall2")!.GetComponent<LoaderStall>()!.Opened);
        Assert.Equal(1, bird.GetComponent<LoaderNest>()!.Hatched);
    }

    /// <summary>
    /// Each row gives the fixture, then the object path, component and field the message must name,
    /// then the expected and found wording. An empty text means that part is not checked. A path
    /// starting with "$" lies inside a template. The number rows sit beyond different limits: 1e400
    /// is too large for a double, 1e39 fits a double but not a float, and 3000000000 is above the
    /// largest int, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("malformed-json.json", "", "", "", "expected well-formed JSON", "found malformed JSON at line 1")]
    [InlineData("unknown-component-type.json", "/Hall/Stall", "LoaderStal", "", "expected a known component type", "found \"LoaderStal\"")]
    [InlineData("unknown-field.json", "/Hall/Stall", "LoaderStall", "_timeToPickup", "expected one of the fields", "found an unknown field")]
    [InlineData("wrong-value-type.json", "/Hall/Stall", "LoaderStall", "_timeToPickUp", "expected a number", "found the text \"fast\"")]
    [InlineData("dangling-reference.json", "/Bird", "LoaderBird", "_stall", "expected an object at that path", "found the dangling reference \"/Hall/Stal#LoaderStall\"")]
    [InlineData("duplicate-siblings.json", "/Hall/Stall", "", "", "expected unique names among siblings", "found a second object named \"Stall\"")]
    [InlineData("missing-required-reference.json", "/Hall/Needy", "LoaderNeedy", "_nest", "expected a reference to LoaderNest", "found nothing")]
    [InlineData("missing-required-reference-in-template.json", "$Kit/Needy", "LoaderNeedy", "_nest", "expected a reference to LoaderNest", "found nothing")]
    [InlineData("child-template-cycle.json", "$NestedStall/Slots/Slot1", "", "instanceOf", "expected a template that does not contain itself", "found a cycle through \"NestedStall\"")]
    [InlineData("reference-to-slash-alone.json", "/Bird", "LoaderBird", "_home", "expected an object at that path", "found the dangling reference \"/\"")]
    [InlineData("float-beyond-double.json", "/Hall/Stall", "LoaderStall", "_timeToPickUp", "expected a finite number", "found the number 1e400")]
    [InlineData("float-beyond-single.json", "/Hall/Stall", "LoaderStall", "_timeToPickUp", "expected a finite number", "found the number 1e39")]
    [InlineData("position-beyond-double.json", "/Hall", "", "position", "expected a finite number", "found the number 1e400")]
    [InlineData("mesh-shape-misspelt.json", "/Player/Torso", "MeshRenderer", "shape", "expected one of box, cylinder, sphere, capsule", "found the text \"capsul\"")]
    [InlineData("mesh-size-negative.json", "/Player/Torso", "MeshRenderer", "size", "expected a number at least 0", "found the number -1")]
    [InlineData("particle-burst-huge.json", "/Storage/Burst", "ParticleSystem", "burst", "expected a number from 0 to 4,096", "found the number 100000000")]
    [InlineData("child-template-unknown.json", "/Stall2/Slots/Slot1", "", "instanceOf", "expected one of the templates Apple, Stall", "found \"Banana\"")]
    [InlineData("reference-to-missing-root.json", "/Bird", "LoaderBird", "_home", "expected an object at that path", "found the dangling reference \"/Nowhere\"")]
    [InlineData("int-beyond-range.json", "/Bird", "LoaderBird", "_capasity", "expected a whole number", "found the number 3000000000")]
    [InlineData("particle-lifetime-negative.json", "/Storage/Glow", "ParticleSystem", "lifetime", "expected a number at least 0", "found the number -0.5")]
    [InlineData("name-with-slash.json", "/Hall", "", "name", "expected a name without '/' or '#'", "found \"East/West\"")]
    [InlineData("override-key-without-object.json", "/Stall2", "", "set", "expected an override key such as", "found \".position\"")]
    [InlineData("call-not-public.json", "/Bird", "LoaderBird", "_onLand[0]", "expected a public method Hide of LoaderNest", "found one that is not public")]
    public void A_bad_file_is_refused_whole_with_one_message_naming_what_is_wrong(string fixture, string path, string component, string field, string expected, string found)
    {
        // Kept outside the lambda so that it can be examined after the load has failed.
        var scene = CoreTestKit.NewScene();

        var e = Assert.Throws<SceneDataException>(() => SceneLoader.LoadInto(scene, Fixture(fixture), Types));

        Assert.StartsWith(Fixture(fixture) + ": ", e.Message);
        foreach (var part in new[] { path, component, field }.Where(p => p.Length > 0))
        {
            // The colons on both sides force a match of the whole part: ": /Hall/Stall:" is not
            // satisfied by a message about "/Hall/Stall2".
            Assert.Contains(": " + part + ":", e.Message);
        }
        Assert.Contains(expected, e.Message);
        Assert.Contains(found, e.Message);
        // A refused file must leave nothing behind, not even the objects or templates that were
        // valid.
        Assert.Empty(scene.Roots);
        Assert.Empty(scene.Templates);
    }

    [Fact]
    public void A_syntax_error_names_one_place_with_a_1_based_line_and_a_column_in_characters()
    {
        // The "é" takes two bytes in UTF-8, which puts the byte position one ahead of the
        // character position on that line.
        var e = Assert.Throws<SceneDataException>(() => Load("malformed-json-line-3.json"));

        // Line 3 is `  { "name": "Café", "position": [0, 0 0] } ] }`: the stray 0 is its 39th character, 40th byte.
        Assert.StartsWith(Fixture("malformed-json-line-3.json") + ": expected well-formed JSON, found malformed JSON at line 3, column 39: ", e.Message);
        // The parser's own position text must be gone, or the message would name a second place
        // counted in another way. Its reason, "is invalid after a value", is kept.
        Assert.DoesNotContain("LineNumber", e.Message);
        Assert.DoesNotContain("BytePosition", e.Message);
        Assert.DoesNotContain("\n", e.Message);
        Assert.Contains("is invalid after a value", e.Message);
    }

    [Fact]
    public void A_childs_children_in_set_are_added_after_its_own_and_the_template_keeps_its_own()
    {
        var scene = Load("child-children-added.json");

        // Shared has two children although Own was given a third, so adding to one instance must
        // not write into the template.
        Assert.Equal(new[] { "First", "Second" }, scene.Find("/Shared/Page")!.Children.Select(c => c.Name));
        Assert.Equal(new[] { "First", "Second", "Third" }, scene.Find("/Own/Page")!.Children.Select(c => c.Name));
        Assert.Equal(3f, scene.Find("/Own/Page/Third")!.GetComponent<LoaderSeat>()!.Height);
    }

    [Fact]
    public void A_child_of_a_template_takes_the_template_an_instance_gives_it()
    {
        var scene = Load("child-template-override.json");
        var apples = scene.Find("/Stall1/Slots")!;
        var pears = scene.Find("/Stall2/Slots")!;

        Assert.Equal(new[] { 1f, 1f }, apples.Children.Select(s => s.FindChild("Fruit")!.GetComponent<LoaderSeat>()!.Height));
        // The two pears differ in height, so a value set for one slot must not spread to its
        // sibling. "Leaf" exists only in the pear slots and tells which template filled a slot.
        Assert.Equal(new[] { 2f, 3f }, pears.Children.Select(s => s.FindChild("Fruit")!.GetComponent<LoaderSeat>()!.Height));
        Assert.All(pears.Children, s => Assert.NotNull(s.FindChild("Leaf")));
        // The slots keep their own names and places; the flag is the new template's; the instance's own overrides
        // still apply.
        Assert.Equal(new[] { "Slot1", "Slot2" }, pears.Children.Select(s => s.Name));
        Assert.Equal(new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0) }, pears.Children.Select(s => s.LocalPosition));
        Assert.All(apples.Children, s => Assert.False(s.ActiveSelf));
        Assert.All(pears.Children, s => Assert.True(s.ActiveSelf));
        Assert.Equal(2f, scene.Find("/Stall2")!.GetComponent<LoaderStall>()!.TimeToPickUp);
        // The templates themselves keep their own slots.
        // A slot moved by its stall's template keeps that place when an instance gives it another template.
        Assert.Equal(new Vector3(-2, 0, 0), scene.Find("/Stall3/Slots/Slot1")!.LocalPosition);
        Assert.NotNull(scene.Find("/Stall3/Slots/Slot1/Leaf"));
        Assert.Equal(4f, scene.Find("/Stall3")!.GetComponent<LoaderStall>()!.TimeToPickUp);
        // These paths have no leading slash because they are looked up from the template object,
        // not from the scene.
        Assert.Null(scene.Templates["Stall"].Find("Slots/Slot1/Leaf"));
        Assert.NotNull(scene.Templates["PearStall"].Find("Slots/Slot1/Leaf"));
    }
}
