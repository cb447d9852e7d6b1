using System.Numerics;
using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Bodies;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Items;

/// <summary>The pile of boxes a character holds. It counts promised items (a flight towards it has started) apart
/// from arrived ones, and raises the arms ("IsWithBox" and the hand-rig weight) from the first promise until the
/// last item is taken.
/// <para>Layout: the holder has one child of its own (index 0); the first item is the holder's child 1, every
/// further item child 1 of the item below, each at local (0, 0.21, 0).</para>
/// <para>A visitor has no controller and rig of its own: they come from the body its look selector chose.</para>
/// <para>The stack holds one kind of goods at a time (<see cref="Kind"/>): the kind of its first promised item, until
/// the last is taken. A level of one kind names none, and every box is of that one unnamed kind.</para></summary>
public sealed class ItemStack : Component
{
    /// <summary>Height of one box in the pile.</summary>
    public const float ItemHeight = 0.21f;
    private const int MaxChainSteps = 20;

    [SceneField] private float _rigSpeed;
    [SceneField] private Animator? _characterAnimator;
    [SceneField] private HandRig? _rig;
    private readonly Stack<SceneObject> _items = new();
    private readonly List<SceneObject> _itemList = new();
    private int _interactionCount;
    private string _kind = "";
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IScene _IScene = null!;
#pragma warning restore IDE1006
    private int _directionAnimation;
    private bool _isRigAnimationChange;

    [SceneField] private VisitorCharacterSelector? _visitorCharacterSelector;

    public Animator? CharacterAnimator => _characterAnimator ?? _visitorCharacterSelector?.Animator;
    public HandRig? Rig => _rig ?? _visitorCharacterSelector?.Rig;

    /// <summary>Items promised and not yet taken out: in flight plus arrived.</summary>
    public int InteractionCount => _interactionCount;
    public float StackHeight => _interactionCount * ItemHeight;

    /// <summary>World height where the next item lands: the promised items' height over the holder. A holder 1
    /// unit above the ground gives <c>_interactionCount × 0.21 + 1</c>; one held lower, at a character's hands, has
    /// its flights end where its items are attached, so the pile still looks continuous.</summary>
    public float NextStackHeight => _interactionCount * ItemHeight + SceneObject.Position.Y;

    /// <summary>The kind of the items promised to the stack; the unnamed kind ("") while nothing is.</summary>
    public string Kind => _kind;

    /// <summary>An item of <paramref name="kind"/> may join: nothing is promised yet, or what is is of that kind.</summary>
    public bool CanTake(string kind) => _interactionCount == 0 || _kind == kind;

    /// <summary>Items that have arrived.</summary>
    public int CountInStack => _itemList.Count;
    public bool IsEmpty => _itemList.Count == 0;

    /// <summary>The item on top of the pile; none while it is empty. What kind the pile holds is the top's.</summary>
    public SceneObject? Top() => _items.TryPeek(out var item) ? item : null;

    /// <summary>Promises one more item of <paramref name="kind"/>; called when a flight towards this stack starts.
    /// The first promise sets the stack's kind; callers test <see cref="CanTake"/> first.</summary>
    public void MarkToAdd(string kind = "")
    {
        if (_interactionCount == 0)
        {
            _kind = kind;
        }
        _interactionCount++;
        if (_interactionCount == 1)
        {
            StartPose(+1, true);
        }
    }

    /// <summary>Places an arrived item on top of the chain. Promises are not changed.</summary>
    public void AddToStack(SceneObject item)
    {
        var top = SceneObject;
        var steps = 0;
        while (top.ChildCount > 1 && steps < MaxChainSteps)
        {
            top = top.GetChild(1);
            steps++;
        }
        if (steps == MaxChainSteps)
        {
            Scene.Log.Error("EMERGENCY EXIT!");
        }
        item.SetParent(top, keepWorld: false);
        item.LocalRotation = Quaternion.Identity;
        item.LocalPosition = new Vector3(0f, ItemHeight, 0f);
        _items.Push(item);
        _itemList.Add(item);
    }

    /// <summary>Takes the top item off; it becomes a top-level object where it stood. Callers test
    /// <see cref="IsEmpty"/> first; an empty stack gives null and changes nothing.</summary>
    public SceneObject? GetFromStack()
    {
        if (!_items.TryPop(out var item))
        {
            return null;
        }
        item.SetParent(null);
        _itemList.Remove(item);
        _interactionCount--;
        if (_interactionCount == 0)
        {
            _kind = "";
            StartPose(-1, false);
        }
        return item;
    }

    /// <summary>Drops everything at once: every carried item back to the box pool, the arms down.</summary>
    public void ResetData()
    {
        _interactionCount = 0;
        _kind = "";
        // Each item goes back on its own: a box returned with others nested in it would carry them out of the
        // pool on its next trip.
        while (_items.TryPop(out var item))
        {
            _IScene.ReturnBox(item);
        }
        _itemList.Clear();
        _isRigAnimationChange = false;
        if (Rig != null)
        {
            Rig.Weight = 0f;
        }
        CharacterAnimator?.SetBool("IsWithBox", false);
    }

    protected override void FixedUpdate()
    {
        if (!_isRigAnimationChange || Rig == null)
        {
            return;
        }
        var weight = Rig.Weight + Scene.Clock.FixedDeltaTime * _directionAnimation * _rigSpeed;
        if (weight >= 1f || weight <= 0f)
        {
            weight = Math.Clamp(weight, 0f, 1f);
            _isRigAnimationChange = false;
        }
        Rig.Weight = weight;
    }

    private void StartPose(int direction, bool withBox)
    {
        _directionAnimation = direction;
        _isRigAnimationChange = true;
        CharacterAnimator?.SetBool("IsWithBox", withBox);
    }
}
