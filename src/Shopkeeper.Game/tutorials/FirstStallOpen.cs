using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Waits for the first stall to be bought, then leaves it holding three items for the first visitors.</summary>
public sealed class FirstStallOpen : TutorialBase
{
    [SceneField] private Stall _firstStall = null!;
    [SceneField] private StallSave _stallSave = null!;

    public override void Begin()
    {
        var point = _firstStall.BuyingComponent!;
        point.OnBought += OnBought;
        // Bought already (the saved game was restored before this step began): the purchase will not come again,
        // and the stall holds its saved goods.
        if (point.IsBought)
        {
            EndTutorial();
        }
    }

    public override void Finish() => _firstStall.BuyingComponent!.OnBought -= OnBought;

    // The stall's own opening ran first (it stocks every slot on a first opening); the count then becomes 3.
    private void OnBought()
    {
        _firstStall.Load(3);
        _stallSave.StallItemsSave();
        EndTutorial();
    }
}
