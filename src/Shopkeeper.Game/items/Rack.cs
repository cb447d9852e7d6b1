using System.Globalization;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Items;

/// <summary>A storage that holds a count of crates instead of an endless supply: it gives boxes only while it holds
/// any, is filled by what is carried in from the dock, and shows its count over its capacity ("12/40") and a mark
/// while it is empty. A storage without a rack stays endless. With an item pool of its own the rack gives those
/// items (the dock's crates) instead of the shop's boxes.</summary>
public sealed class Rack : Component
{
    [SceneField(Min = 1, Max = 100_000)] private int _capasity = 40;
    /// <summary>What a first start finds in the rack.</summary>
    [SceneField(Min = 0, Max = 100_000)] private int _startCount;
    [SceneField] private WorldText? _countText;
    [SceneField] private SceneObject? _emptyMark;
    /// <summary>The items this rack gives; none: the shop's boxes.</summary>
    [SceneField] private ItemPool? _itemPool;
    /// <summary>Where crates carried in fly to; none: the rack's own place.</summary>
    [SceneField] private SceneObject? _landing;
    /// <summary>Boxes one crate carried in fills the rack with.</summary>
    [SceneField(Min = 1, Max = 1000)] private int _boxesPerCrate = 1;
    /// <summary>Run each time a crate carried in lands (the guide's step that asks for one, say).</summary>
    [SceneField] private ActionList _onFilled = new();
    private int _count = -1;
    // Crates on their way in: their room is kept, so a rack is never thrown more than it holds.
    private int _promised;

    /// <summary>The new count, after every take, fill and restore.</summary>
    public Signal<Rack> OnCountChange { get; } = new();

    public int Count => Math.Max(_count, 0);
    public int Capacity => _capasity;
    /// <summary>Room left, in boxes, with the crates on their way in counted as already there.</summary>
    public int Free => Math.Max(_capasity - Count - _promised * _boxesPerCrate, 0);

    /// <summary>Crates there is room for: a crate that would not fit whole is still taken while any room is left.</summary>
    public int CrateRoom => (Free + _boxesPerCrate - 1) / _boxesPerCrate;

    /// <summary>Where crates carried in fly to.</summary>
    public SceneObject Landing => _landing ?? SceneObject;
    public bool IsEmpty => Count == 0;
    public bool IsFull => Count >= _capasity;

    /// <summary>Whether what this rack gives is its own kind of item (crates) rather than the shop's boxes.</summary>
    public bool GivesOwnItems => _itemPool != null;

    protected override void Awake()
    {
        if (_count < 0)
        {
            _count = Math.Min(_startCount, _capasity);
        }
        Show();
    }

    /// <summary>Takes one out; false, changing nothing, while the rack is empty.</summary>
    public bool Take()
    {
        if (Count == 0)
        {
            return false;
        }
        _count = Count - 1;
        Changed();
        return true;
    }

    /// <summary>Puts up to <paramref name="count"/> in, as many as there is room for; returns how many went in.</summary>
    public int Fill(int count)
    {
        var taken = Math.Clamp(count, 0, Free);
        if (taken == 0)
        {
            return 0;
        }
        _count = Count + taken;
        Changed();
        return taken;
    }

    /// <summary>Keeps room for one crate on its way in; false when there is none.</summary>
    public bool Promise()
    {
        if (CrateRoom == 0)
        {
            return false;
        }
        _promised++;
        return true;
    }

    /// <summary>A crate promised to this rack has landed: it goes back to its pool and the count goes up by a
    /// crate's boxes, as far as the capacity.</summary>
    public void Land(SceneObject crate)
    {
        Crate.Return(crate);
        _promised = Math.Max(_promised - 1, 0);
        _count = Math.Min(Count + _boxesPerCrate, _capasity);
        Changed();
        _onFilled.Invoke();
    }

    /// <summary>Sets the count from the saved game, within the capacity.</summary>
    public void Restore(int count)
    {
        _count = Math.Clamp(count, 0, _capasity);
        Changed();
    }

    /// <summary>One of the rack's own items, inactive; none when it gives the shop's boxes.</summary>
    public SceneObject? TakeOwnItem()
    {
        if (_itemPool == null)
        {
            return null;
        }
        var item = _itemPool.GetFromPool();
        item.GetComponent<Crate>()?.CameFrom(_itemPool);
        return item;
    }

    private void Changed()
    {
        Show();
        OnCountChange.Raise(this);
    }

    private void Show()
    {
        if (_countText != null)
        {
            _countText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Count, _capasity);
        }
        _emptyMark?.SetActive(Count == 0);
    }
}
