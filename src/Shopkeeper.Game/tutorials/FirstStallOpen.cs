using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Save;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tutorials;

/// <summary>Waits for the first stall to be bought, then leaves it holding the level's few goods for the first visitors.</summary>
public sealed class FirstStallOpen : TutorialBase
{
    [SceneField] private Stall _firstStall = null!;
    [SceneField] private StallSave _stallSave = null!;

    /// <summary>What the first stall holds once bought: enough for the first visitors, few enough that the player
    /// soon learns to stock it.</summary>
    [SceneField(Min = 0)] private int _goods = 3;

    public override void Begin()
    {
        var point = _firstStall.BuyingComponent!;
        point.OnBought.Subscribe(OnBought);
        // Bought already (the saved game was restored before this step began): the purchase will not come again,
        // and the stall holds its saved goods.
        if (point.IsBought)
        {
            EndTutorial();
        }
    }

    public override void Finish() => _firstStall.BuyingComponent!.OnBought.Unsubscribe(OnBought);

    // The stall's own opening ran first (it stocks every slot on a first opening); the count then becomes the goods. Setting
    // a count shows slots but hides none, so the goods beyond the third are taken down first: otherwise visitors
    // would take goods that are not counted, and the count would go below 0.
    private void OnBought()
    {
        while (_firstStall.ItemCount > _goods && !_firstStall.IsEmpty)
        {
            _firstStall.DisableNextItem();
        }
        _firstStall.Load(_goods);
        _stallSave.StallItemsSave();
        EndTutorial();
    }
}
