using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Physics;

/// <summary>The trigger contacts of one step, kept sorted by the pair's registration orders so that enter, stay
/// and exit calls come in the same order on every run. Last step's contacts and this step's are merged like two
/// sorted lists: only in this step is an enter, in both a stay, only in the last an exit.</summary>
internal sealed class TriggerContacts
{
    private enum Call
    {
        Enter,
        Stay,
        Exit,
    }

    private PairList _previous = new();
    private PairList _current = new();
    private int _generation;

    public int Count => _previous.Count;

    /// <summary>Starts collecting this step's contacts.</summary>
    public void Begin() => _current.Clear();

    public void Add(Collider a, Collider b)
    {
        if (a.Order > b.Order)
        {
            (a, b) = (b, a);
        }
        _current.Add(((long)a.Order << 32) | (uint)b.Order, a, b);
    }

    /// <summary>Calls the components of both sides for every change and every lasting contact, then keeps this
    /// step's contacts for the next.</summary>
    public void Dispatch()
    {
        _current.Sort();
        var generation = _generation;
        var prev = _previous;
        var cur = _current;
        int i = 0, j = 0;
        while (i < prev.Count || j < cur.Count)
        {
            if (j == cur.Count || (i < prev.Count && prev.Keys[i] < cur.Keys[j]))
            {
                Send(prev.Pairs[i], Call.Exit);
                i++;
            }
            else if (i == prev.Count || cur.Keys[j] < prev.Keys[i])
            {
                Send(cur.Pairs[j], Call.Enter);
                j++;
            }
            else
            {
                Send(cur.Pairs[j], Call.Stay);
                i++;
                j++;
            }
            if (generation != _generation)
            {
                // A callback dropped the whole world (a scene reload): nothing is left to tell.
                return;
            }
        }
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }

    public void Clear()
    {
        _generation++;
        _previous.Clear();
        _current.Clear();
    }

    private static void Send((Collider A, Collider B) pair, Call call)
    {
        SendSide(pair.A, pair.B, call);
        SendSide(pair.B, pair.A, call);
    }

    // A side whose collider has left the world (disabled, deactivated, destroyed) hears nothing more: its exit
    // goes only to the side that is still there.
    private static void SendSide(Collider self, Collider other, Call call)
    {
        if (!self.Registered)
        {
            return;
        }
        var obj = self.SceneObject;
        SendTo(obj, other, call);
        var body = self.Body;
        if (body != null && body != obj)
        {
            SendTo(body, other, call);
        }
    }

    private static void SendTo(SceneObject obj, Collider other, Call call)
    {
        var components = obj.Components;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (!c.IsLive)
            {
                continue;
            }
            try
            {
                switch (call)
                {
                    case Call.Enter:
                        c.OnTriggerEnter(other);
                        break;
                    case Call.Stay:
                        c.OnTriggerStay(other);
                        break;
                    default:
                        c.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e) when (obj.Scene != null)
            {
                // A faulty component is logged and the step goes on, as everywhere in the loop.
                obj.Scene.OnFault(e);
            }
        }
    }

    private sealed class PairList
    {
        public long[] Keys = new long[64];
        public (Collider A, Collider B)[] Pairs = new (Collider, Collider)[64];
        public int Count;

        public void Add(long key, Collider a, Collider b)
        {
            if (Count == Keys.Length)
            {
                Array.Resize(ref Keys, Count * 2);
                Array.Resize(ref Pairs, Count * 2);
            }
            Keys[Count] = key;
            Pairs[Count] = (a, b);
            Count++;
        }

        public void Sort() => Array.Sort(Keys, Pairs, 0, Count);

        public void Clear()
        {
            Array.Clear(Pairs, 0, Count);
            Count = 0;
        }
    }
}
