/*
 * Tests Accessors, which turns reflected fields, properties, methods and constructors into
 * delegates that take their target as an object. The small nested types each supply a case:
 * private members, an overridden property, a struct, a hidden constructor. A test makes a delegate
 * from a member, runs it on an instance, and checks the effect through ordinary C# access, so a
 * setter and a getter that were wrong in the same way could not hide each other.
 */
using System.Reflection;
using Shopkeeper.Engine.Data;

namespace Shopkeeper.Engine.Tests;

public class AccessorsTests
{
    private class Sample
    {
        private float _speed;
        private string? _tag;
        /// <summary>
        /// The setter is private, yet a plain GetProperty finds the property because its getter is
        /// public.
        /// </summary>
        public string Label { get; private set; } = "";
        public virtual int Level { get; set; }
        public List<int> Calls { get; } = new();

        public float Speed => _speed;
        public string? Tag => _tag;

        private void Note(int n)
        {
            if (n < 0)
            {
                throw new InvalidOperationException("no negative notes");
            }
            Calls.Add(n);
        }

        /// <summary>
        /// Ping, Add and Note each leave their own mark in Calls and Count leaves none, so the list
        /// tells which method ran and with what argument.
        /// </summary>
        public void Ping() => Calls.Add(-1);

        public int Count() => Calls.Count;

        public bool Add(int n)
        {
            Calls.Add(n);
            return true;
        }
    }

    private sealed class Derived : Sample
    {
        public override int Level
        {
            get => base.Level;
            // Ten times the value marks the override: 3 written through it is stored as 30, and a
            // write that went to the base would leave 3.
            set => base.Level = value * 10;
        }
    }

    private struct Pair
    {
        public int Left { get; set; }

        /// <summary>
        /// Changes the struct in place, so a call made on a copy would be lost.
        /// </summary>
        public void Bump() => Left++;
    }

    private sealed class Hidden
    {
        private Hidden()
        {
        }

        public string? Note { get; private set; }

        public string Secret
        {
            set => Note = value;
        }
    }

    /// <summary>
    /// Reflection finds nothing when flags lack Instance or an access level, so private members
    /// need this whole set.
    /// </summary>
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    [Fact]
    public void Fields_and_properties_are_read_and_written_the_same_every_time()
    {
        var speed = Accessors.Setter(typeof(Sample).GetField("_speed", Any)!);
        var readSpeed = Accessors.Getter(typeof(Sample).GetField("_speed", Any)!);
        var tag = Accessors.Setter(typeof(Sample).GetField("_tag", Any)!);
        var label = Accessors.Setter(typeof(Sample).GetProperty("Label")!);
        var readLabel = Accessors.Getter(typeof(Sample).GetProperty("Label")!);
        // The member delegates are made once and used on a hundred new objects, so nothing of one
        // object may stick to them. Halves such as 99.5 are exact in a float, which lets the
        // values be compared without a tolerance.
        for (var i = 0; i < 100; i++)
        {
            var s = (Sample)Accessors.Constructor(typeof(Sample))();
            speed(s, i + 0.5f);
            tag(s, "t" + i);
            label(s, "l" + i);
            Assert.Equal(i + 0.5f, s.Speed);
            Assert.Equal(i + 0.5f, readSpeed(s));
            Assert.Equal("t" + i, s.Tag);
            Assert.Equal("l" + i, readLabel(s));
            tag(s, null);
            Assert.Null(s.Tag);
        }
    }

    [Fact]
    public void A_property_overridden_in_a_subclass_runs_the_override()
    {
        // The property is taken from Sample, not Derived, so the delegate has to dispatch
        // virtually to reach the override.
        var level = Accessors.Setter(typeof(Sample).GetProperty("Level")!);
        var read = Accessors.Getter(typeof(Sample).GetProperty("Level")!);
        var d = new Derived();
        level(d, 3);
        Assert.Equal(30, d.Level);
        Assert.Equal(30, read(d));
    }

    [Fact]
    public void A_property_of_a_struct_is_written_into_the_boxed_value()
    {
        var left = Accessors.Setter(typeof(Pair).GetProperty("Left")!);
        var read = Accessors.Getter(typeof(Pair).GetProperty("Left")!);
        // Held as object on purpose: a cast to Pair makes a copy, so only a write into this very
        // box can be seen afterwards.
        object boxed = new Pair();
        left(boxed, 7);
        Assert.Equal(7, read(boxed));
        Assert.Equal(7, ((Pair)boxed).Left);
    }

    [Fact]
    public void A_method_of_a_struct_is_called_on_the_boxed_value()
    {
        var bump = Accessors.Call(typeof(Pair).GetMethod("Bump")!);
        object boxed = new Pair();
        bump(boxed, null);
        bump(boxed, null);
        Assert.Equal(2, ((Pair)boxed).Left);
    }

    [Fact]
    public void A_type_with_a_private_constructor_is_made_and_a_property_without_a_getter_says_so_when_read()
    {
        var made = (Hidden)Accessors.Constructor(typeof(Hidden))();
        Accessors.Setter(typeof(Hidden).GetProperty("Secret")!)(made, "kept");
        Assert.Equal("kept", made.Note);
        // The getter is both made and called inside the lambda, so the test accepts the exception
        // from either step.
        var e = Assert.Throws<InvalidOperationException>(() => Accessors.Getter(typeof(Hidden).GetProperty("Secret")!)(made));
        Assert.Equal("Secret cannot be read", e.Message);
    }

    [Theory]
    [InlineData("Note", 4, new[] { 4 })]
    [InlineData("Ping", null, new[] { -1 })]
    [InlineData("Count", null, new int[0])]
    [InlineData("Add", 9, new[] { 9 })]
    public void A_call_with_or_without_an_argument_and_a_result_runs_the_method(string name, object? argument, int[] calls)
    {
        // The caller passes null for a method without parameters, and a result, as from Count or
        // Add, is dropped.
        var call = Accessors.Call(typeof(Sample).GetMethod(name, Any)!);
        var s = new Sample();
        call(s, argument);
        Assert.Equal(calls, s.Calls);
    }

    [Fact]
    public void A_failing_call_throws_the_methods_own_fault()
    {
        var note = Accessors.Call(typeof(Sample).GetMethod("Note", Any)!);
        // The method's own fault, not reflection's wrapper round it.
        var e = Assert.Throws<InvalidOperationException>(() => note(new Sample(), -1));
        Assert.Equal("no negative notes", e.Message);
    }
}
