namespace Shopkeeper.Game.Characters;

/// <summary>The kind of state that handles one task of a character's list; the numbers are the saved template form.</summary>
public enum StatesEnum
{
    Moving = 0,
    QueueWaiting = 1,
    LookingForNotFilledStall = 2,
    GetFromStorageState = 3,
    ThrowItem = 4,
    GetItem = 5,
    BuyItem = 6,
}
