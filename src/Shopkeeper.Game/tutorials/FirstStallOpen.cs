using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Waits for the first stall to be bought, then leaves it holding three items for the first visitors.</summary>
public sealed class FirstStallOpen : TutorialBase
{
    [SceneField] private Stall _firstStall = null!;
    [SceneField] private StallSave _stallSave = null!;

    /// <summary>What the first stall holds once bought: enough for the first visitors, few enough that the player
    /// soon learns to stock it.</summary>
    private const int Goods = 3;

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

    // The stall's own opening ran first (it stocks every slot on a first opening); the count then becomes 3. Setting
    // a count shows slots but hides none, so the goods beyond the third are taken down first: otherwise visitors
    // would take goods that are not counted, and the count would go below 0.
    private void OnBought()
    {
        while (_firstStall.ItemCount > Goods && !_firstStall.IsEmpty)
        {
            _firstStall.DisableNextItem();
        }
        _firstStall.Load(Goods);
        _stallSave.StallItemsSave();
        EndTutorial();
    }
}
