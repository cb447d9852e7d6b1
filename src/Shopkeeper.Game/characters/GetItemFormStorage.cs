using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>An employee's load at the storage: one box every half second, as many as it carries, each flying from
/// the storage to wherever the employee stands; the task ends a second after the last box leaves.</summary>
public sealed class GetItemFormStorage : IVisitorState
{
    public const float BoxInterval = 0.5f;
    public const float AfterLastBox = 1.0f;

#pragma warning disable IDE1006 // the game names these fields after the character class and the scene services
    private readonly AICharacter _AICharacter;
    private readonly IScene _IScene;
#pragma warning restore IDE1006
    private readonly ItemStack _itemStack;
    private readonly ItemPickupTransmitter _itemPickupTransmitter;
    private readonly Action _actionFinishMethod;
    private readonly Action _takeOne;
    private readonly Action _exit;
    private Storage? _storage;

    public GetItemFormStorage(AICharacter character, ItemStack itemStack, ItemPickupTransmitter itemPickupTransmitter, IScene iScene, Action actionFinishMethod)
    {
        _AICharacter = character;
        _itemStack = itemStack;
        _itemPickupTransmitter = itemPickupTransmitter;
        _IScene = iScene;
        _actionFinishMethod = actionFinishMethod;
        _takeOne = TakeOne;
        _exit = Exit;
    }

    public ItemStack ItemStack => _itemStack;

    /// <summary>Schedules every box of the load and the end of the task at once; none can be called off.</summary>
    public void Enter(SceneObject item)
    {
        _storage = item.GetComponent<Storage>();
        if (_storage == null)
        {
            item.Scene?.Log.Error("Wrong Item Getter!");
            return;
        }
        _itemPickupTransmitter.SetPlaceFrom(_storage.SceneObject);
        var count = _AICharacter.CarryCount;
        for (var i = 0; i < count; i++)
        {
            _IScene.WaitTime(BoxInterval * (i + 1), _takeOne);
        }
        _IScene.WaitTime(BoxInterval * count + AfterLastBox, _exit);
    }

    public void Enter()
    {
    }

    public void Update()
    {
    }

    public void Exit() => _actionFinishMethod();

    public void SubscribeOnActionFinish(Action action)
    {
    }

    public void UnSubscribeOnActionFinish(Action action)
    {
    }

    private void TakeOne()
    {
        if (_storage?.GetItem() is { } box)
        {
            _itemPickupTransmitter.PickUpAI(box);
        }
    }
}
