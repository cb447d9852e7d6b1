using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Services;

/// <summary>A pool of inactive copies of one template, oldest handed out first; it grows by one copy per request
/// when empty. Copies are plain (no injection).</summary>
public sealed class ItemPool : Component
{
    /// <summary>The most copies a pool may be asked to make at creation.</summary>
    public const int MaxCount = 10_000;

    // A pool holds a few dozen copies; a mistyped count must not take the memory with it.
    [SceneField(Min = 0, Max = MaxCount)] private int _itemCount;
    [SceneField] private SceneObject _instance = null!;
    // An editor flag the level may set; the pool never acts on it.
#pragma warning disable CS0169
    [SceneField] private bool _isDebug;
#pragma warning restore CS0169
    private Queue<SceneObject> _items = new();

    public int FreeCount => _items.Count;

    protected override void Awake()
    {
        _items = new Queue<SceneObject>();
        for (var i = 0; i < _itemCount; i++)
        {
            _items.Enqueue(MakeCopy());
        }
    }

    /// <summary>The oldest free object, or a fresh copy; inactive, with whatever parent, position and scale it had.</summary>
    public SceneObject GetFromPool()
    {
        HandedOut++;
        return _items.Count > 0 ? _items.Dequeue() : MakeCopy();
    }

    /// <summary>Objects handed out since the pool was made, given back or not: what a money check counts coins by.</summary>
    public int HandedOut { get; private set; }

    /// <summary>Takes an object back: to the top of the scene, unit scale, inactive. Its children stay with it.</summary>
    public void SetToPool(SceneObject item)
    {
        _items.Enqueue(item);
        item.SetParent(null);
        item.LocalScale = System.Numerics.Vector3.One;
        item.SetActive(false);
    }

    /// <summary>Copies made since the pool was made: the pool's size, whether they are out or back.</summary>
    public int Made { get; private set; }

    private SceneObject MakeCopy()
    {
        Made++;
        return Scene.Instantiate(_instance, null, inject: false, active: false);
    }
}
