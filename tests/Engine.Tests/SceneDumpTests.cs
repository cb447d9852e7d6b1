/*
 * Dumps a small scene to JSON and checks its order, its values and that it can be repeated.
 * `TwoProbes` builds and runs one frame of a scene with a nested object, an inactive root and two
 * linked probes. `Dump` parses the written bytes so that tests can look up properties, while the
 * last test compares raw text. The fields of `Probe` each stand for a kind of value the writer
 * must render, reduce or leave out, so changing one means changing the expected lists too.
 */
using System.Numerics;
using System.Text.Json;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Engine.Tests;

public class SceneDumpTests
{
    private enum Mode { Slow, Fast }

#pragma warning disable CS0414 // the dump reads these fields through reflection
    private sealed class Probe : Component
    {
        [SceneField] private float _movementSpeed = 6f;
        [SceneField] public string Label { get; set; } = "stall";
        [SceneField] public SceneObject? Target { get; set; }
        private int _count = 3;
        private readonly List<int> _items = [4, 5];
        private readonly int[] _slots = new int[7];
        private Mode _mode = Mode.Fast;
        /// <summary>
        /// JSON has no number for NaN, so this must come out as null instead of making the writer
        /// fail.
        /// </summary>
        private float _broken = float.NaN;
        private Probe? _peer;
        /// <summary>
        /// A delegate has no simple value to show, and its name is absent from the expected fields.
        /// </summary>
        private Action? _callback = () => { };
        public Vector3 Offset { get; set; } = new(1, 2, 3);
        public Color Tint { get; private set; } = new(1, 0, 0, 0.5f);
        private bool Hidden { get; set; } = true;
        /// <summary>
        /// Reading this throws, and the dump must still finish; the property is left out.
        /// </summary>
        public float Throws => throw new InvalidOperationException("not in this state");

        public void Link(Probe peer) => _peer = peer;
    }
#pragma warning restore CS0414

    /// <summary>
    /// The clone does not depend on the parsed document, so the element can be returned and read on
    /// its own.
    /// </summary>
    private static JsonElement Dump(Scene scene)
    {
        using var stream = new MemoryStream();
        SceneDump.Write(scene, stream);
        return JsonDocument.Parse(stream.ToArray()).RootElement.Clone();
    }

    private static Scene TwoProbes()
    {
        var store = new MemoryKeyValueStore();
        // Stored in reverse of key order, so the sorted result cannot come from insertion order.
        store.SetInt("Stall_b", 2);
        store.SetInt("Money_value", 400);
        var scene = new Scene("Test", store, new MemoryLog(), new SeededRandom(1));
        var hall = new SceneObject("Hall") { LocalPosition = new Vector3(1, 0, 0) };
        var stall = new SceneObject("Stall") { LocalPosition = new Vector3(0, 0, 2) };
        // The local (0, 0, 2) is kept under Hall at (1, 0, 0), which gives the world position (1,
        // 0, 2) expected in the dump.
        stall.SetParent(hall, keepWorld: false);
        var near = stall.AddComponent<Probe>();
        var far = new SceneObject("Far");
        var other = far.AddComponent<Probe>();
        near.Link(other);
        near.Target = far;
        // Inactive objects must still be written, marked as not active.
        far.SetActive(false);
        scene.Add(hall);
        scene.Add(far);
        scene.Begin();
        scene.Frame(0.05f);
        return scene;
    }

    [Fact]
    public void Objects_are_written_in_hierarchy_order_with_world_positions_and_the_store_in_key_order()
    {
        var dump = Dump(TwoProbes());

        Assert.Equal(0.05, dump.GetProperty("time").GetDouble(), 5);
        var objects = dump.GetProperty("objects").EnumerateArray().ToList();
        // Roots come in the order they were added, and a child follows its parent before the next
        // root.
        Assert.Equal(["/Hall", "/Hall/Stall", "/Far"], objects.Select(o => o.GetProperty("path").GetString()));
        Assert.Equal([1f, 0f, 2f], objects[1].GetProperty("position").EnumerateArray().Select(v => v.GetSingle()));
        Assert.False(objects[2].GetProperty("active").GetBoolean());
        // Whitespace is stripped so that the check covers content and order, not indentation.
        Assert.Equal("""{"Money_value":400,"Stall_b":2}""", dump.GetProperty("store").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
    }

    [Fact]
    public void A_components_simple_fields_are_written_scene_fields_first_then_in_ordinal_name_order()
    {
        var component = Dump(TwoProbes()).GetProperty("objects")[1].GetProperty("components")[0];
        var fields = component.GetProperty("fields");

        Assert.Equal("Probe", component.GetProperty("type").GetString());
        // The marked members come first, in declaration order, with a property's first letter in
        // lower case. The rest keep their names and sort by character code, where capitals come
        // before the underscore: Hidden, Offset and Tint precede `_broken`.
        Assert.Equal(
            ["_movementSpeed", "label", "target", "Hidden", "Offset", "Tint", "_broken", "_count", "_items", "_mode", "_peer", "_slots"],
            fields.EnumerateObject().Select(p => p.Name));
        Assert.Equal(6, fields.GetProperty("_movementSpeed").GetDouble());
        Assert.Equal("stall", fields.GetProperty("label").GetString());
        // References are written as paths, both for an object and, below, for a component, which
        // gives the path of its object. Links between probes therefore cannot make the dump
        // recurse.
        Assert.Equal("/Far", fields.GetProperty("target").GetString());
        Assert.Equal("/Far", fields.GetProperty("_peer").GetString());
        Assert.Equal(JsonValueKind.Null, fields.GetProperty("_broken").ValueKind);
        // Collections are reduced to their length: two items here, seven slots below.
        Assert.Equal(2, fields.GetProperty("_items").GetInt32());
        Assert.Equal(7, fields.GetProperty("_slots").GetInt32());
        Assert.Equal("Fast", fields.GetProperty("_mode").GetString());
        Assert.Equal("[1,2,3]", fields.GetProperty("Offset").GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", ""));
        // Alpha 0.5 × 255 = 127.5 is cut down to 127, hex 7f; rounding up would give 80.
        Assert.Equal("#ff00007f", fields.GetProperty("Tint").GetString());
    }

    [Fact]
    public void The_same_scene_dumps_to_the_same_text()
    {
        static string Text(Scene s)
        {
            using var stream = new MemoryStream();
            SceneDump.Write(s, stream);
            return System.Text.Encoding.UTF8.GetString(stream.ToArray());
        }

        // Built twice, so the text may not depend on object identity or on anything else that
        // differs between two equal scenes.
        Assert.Equal(Text(TwoProbes()), Text(TwoProbes()));
    }
}
