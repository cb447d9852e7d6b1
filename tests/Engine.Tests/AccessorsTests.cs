using System.Reflection;
using Shopkeeper.Engine.Data;

namespace Shopkeeper.Engine.Tests;

public class AccessorsTests
{
    private sealed class Sample
    {
        private float _speed;
        public string Label { get; private set; } = "";
        public List<int> Calls { get; } = new();

        public float Speed => _speed;

        private void Note(int n)
        {
            if (n < 0)
            {
                throw new InvalidOperationException("no negative notes");
            }
            Calls.Add(n);
        }
    }

    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    [Fact]
    public void Reads_writes_and_calls_give_the_same_before_and_after_they_are_compiled()
    {
        var speed = Accessors.Setter(typeof(Sample).GetField("_speed", Any)!);
        var readSpeed = Accessors.Getter(typeof(Sample).GetField("_speed", Any)!);
        var label = Accessors.Setter(typeof(Sample).GetProperty("Label")!);
        var readLabel = Accessors.Getter(typeof(Sample).GetProperty("Label")!);
        var note = Accessors.Call(typeof(Sample).GetMethod("Note", Any)!);
        // Across the point where each is compiled: every use must do the same.
        for (var i = 0; i < 3 * Accessors.CompileAfter; i++)
        {
            var s = (Sample)Accessors.Constructor(typeof(Sample))();
            speed(s, i + 0.5f);
            label(s, "l" + i);
            note(s, i);
            Assert.Equal(i + 0.5f, s.Speed);
            Assert.Equal(i + 0.5f, readSpeed(s));
            Assert.Equal("l" + i, readLabel(s));
            Assert.Equal([i], s.Calls);
            // The method's own fault, not reflection's wrapper round it.
            var e = Assert.Throws<InvalidOperationException>(() => note(s, -1));
            Assert.Equal("no negative notes", e.Message);
        }
    }
}
