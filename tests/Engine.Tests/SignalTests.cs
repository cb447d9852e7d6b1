/*
 * Checks the plain and the typed signal side by side: who is called, in what order, and what
 * happens when the list changes during a raise. Callbacks are known by one-letter names and write
 * their name to _calls, so a raise can be compared with text such as "a,b,c". Subscribe,
 * Unsubscribe and RaiseOnce take a flag that picks the signal, which lets one theory cover both.
 * To change the list in the middle of a raise, a test sets _duringRaise, which callback "b" runs.
 */
using Shopkeeper.Engine.Events;

namespace Shopkeeper.Engine.Tests;

public sealed class SignalTests
{
    /// <summary>Signals live in properties; subscribers add themselves in place (<c>shop.OnSold.Subscribe(cb)</c>).</summary>
    private sealed class Shop
    {
        public Signal OnSold { get; } = new();
        public Signal<int> OnPaid { get; } = new();
    }

    private readonly Shop _shop = new();
    private readonly List<string> _calls = new();
    private readonly Dictionary<string, Action> _plain = new();
    private readonly Dictionary<string, Action<int>> _typed = new();
    private Action? _duringRaise;

    /// <summary>
    /// Hands out the same delegate each time a name is asked for. A fresh lambda would not equal
    /// the subscribed one, so Unsubscribe would find nothing to remove.
    /// </summary>
    private Action Plain(string name) => _plain.TryGetValue(name, out var a) ? a : _plain[name] = () => Called(name);

    /// <summary>
    /// Ignores the value it is given, so both kinds of signal leave the same text; the value has a
    /// test of its own.
    /// </summary>
    private Action<int> Typed(string name) => _typed.TryGetValue(name, out var a) ? a : _typed[name] = _ => Called(name);

    private void Called(string name)
    {
        // Recorded before the hook runs, so "b" is in the list even if the hook changes the
        // subscribers.
        _calls.Add(name);
        if (name == "b")
        {
            _duringRaise?.Invoke();
        }
    }

    private void Subscribe(bool typed, string name)
    {
        if (typed)
        {
            _shop.OnPaid.Subscribe(Typed(name));
        }
        else
        {
            _shop.OnSold.Subscribe(Plain(name));
        }
    }

    private void Unsubscribe(bool typed, string name)
    {
        if (typed)
        {
            _shop.OnPaid.Unsubscribe(Typed(name));
        }
        else
        {
            _shop.OnSold.Unsubscribe(Plain(name));
        }
    }

    private string RaiseOnce(bool typed)
    {
        // Cleared first, so the result holds this raise alone; with no subscriber it is the empty
        // text.
        _calls.Clear();
        if (typed)
        {
            _shop.OnPaid.Raise(5);
        }
        else
        {
            _shop.OnSold.Raise();
        }
        return string.Join(",", _calls);
    }

    public static TheoryData<bool, string, string, string> Changes()
    {
        // Each change is run for both signals, making twelve cases. The first raise is "a,b,c" in
        // every row because a change takes effect only from the next raise. In "-b+b" the callback
        // is removed and added again, so it moves to the end: "a,c,b".
        var rows = new (string Change, string First, string Second)[]
        {
            ("nothing", "a,b,c", "a,b,c"),
            ("-b", "a,b,c", "a,c"),
            ("-c", "a,b,c", "a,b"),
            ("-a", "a,b,c", "b,c"),
            ("+d", "a,b,c", "a,b,c,d"),
            ("-b+b", "a,b,c", "a,c,b"),
        };
        var data = new TheoryData<bool, string, string, string>();
        foreach (var typed in new[] { false, true })
        {
            foreach (var (change, first, second) in rows)
            {
                data.Add(typed, change, first, second);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_raise_calls_the_list_as_it_stood_when_the_raise_began(bool typed, string change, string first, string second)
    {
        foreach (var name in new[] { "a", "b", "c" })
        {
            Subscribe(typed, name);
        }
        // Subscriber b changes the list while the raise is walking it: "-x" unsubscribes x, "+x" subscribes x.
        _duringRaise = () =>
        {
            // Switched off before the change is made, so the second raise shows its result without
            // applying it again.
            _duringRaise = null;
            // Reads the text two characters at a time: "-b+b" gives '-' with b, then '+' with b.
            // "nothing" gives the pairs "no", "th" and "in", none of which starts with a sign, so
            // the list stays as it is.
            for (var i = 0; i + 1 < change.Length; i += 2)
            {
                var name = change[i + 1].ToString();
                if (change[i] == '+')
                {
                    Subscribe(typed, name);
                }
                else if (change[i] == '-')
                {
                    Unsubscribe(typed, name);
                }
            }
        };

        Assert.Equal(first, RaiseOnce(typed));
        Assert.Equal(second, RaiseOnce(typed));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Raising_with_no_subscriber_does_nothing(bool typed)
    {
        // Empties a list that once had a subscriber, then removes a name it never held; neither
        // may leave an entry behind.
        Subscribe(typed, "a");
        Unsubscribe(typed, "a");
        Unsubscribe(typed, "never");

        Assert.Equal("", RaiseOnce(typed));
        Assert.Equal(0, typed ? _shop.OnPaid.Count : _shop.OnSold.Count);
    }

    [Fact]
    public void The_typed_signal_hands_its_value_to_every_subscriber()
    {
        var seen = new List<int>();
        _shop.OnPaid.Subscribe(v => seen.Add(v));
        _shop.OnPaid.Subscribe(v => seen.Add(v * 10));

        _shop.OnPaid.Raise(3);

        Assert.Equal(new[] { 3, 30 }, seen);
    }

    [Fact]
    public void Removing_a_callback_never_added_or_nothing_keeps_every_subscriber()
    {
        _shop.OnSold.Subscribe(Plain("a"));
        _shop.OnSold.Subscribe(Plain("b"));
        // A null callback is ignored both when added and when removed, so the raise below meets
        // only a and b.
        _shop.OnSold.Subscribe(null);
        _shop.OnSold.Unsubscribe(Plain("never"));
        _shop.OnSold.Unsubscribe(null);
        _shop.OnPaid.Subscribe(Typed("a"));
        _shop.OnPaid.Subscribe(Typed("b"));
        _shop.OnPaid.Subscribe(null);
        _shop.OnPaid.Unsubscribe(Typed("never"));
        _shop.OnPaid.Unsubscribe(null);

        _shop.OnSold.Raise();
        _shop.OnPaid.Raise(1);

        Assert.Equal(["a", "b", "a", "b"], _calls);
    }

    [Fact]
    public void A_raise_and_clear_calls_the_list_once_and_keeps_only_who_subscribes_during_it()
    {
        _shop.OnSold.Subscribe(Plain("a"));
        _shop.OnSold.Subscribe(Plain("b"));
        // c joins while the list is being called. It must miss this raise yet survive the
        // clearing, so clearing only after the calls would wrongly drop it.
        _duringRaise = () => _shop.OnSold.Subscribe(Plain("c"));

        _shop.OnSold.RaiseAndClear();
        Assert.Equal("a,b", string.Join(",", _calls));
        _duringRaise = null;
        Assert.Equal("c", RaiseOnce(typed: false));
    }
}
