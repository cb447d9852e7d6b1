namespace Shopkeeper.Game.Cues;

/// <summary>Every event of play that the player should hear or see. The level's sounds name these.</summary>
public enum CueKind
{
    /// <summary>The player took a coin from a money holder: its place and its worth.</summary>
    CoinCollected,

    /// <summary>A coin came to rest on a pile (a visitor's payment on the cash box, a dropper's coin).</summary>
    CoinLanded,

    /// <summary>A coin the player paid landed in a price marker: the marker and the coin's worth.</summary>
    CoinPaid,

    /// <summary>A box reached someone's hands.</summary>
    BoxPickedUp,

    /// <summary>A box landed on a stall's slot.</summary>
    BoxLanded,

    /// <summary>A paid point opened its stall or shop area in play (not when a save is restored).</summary>
    Opened,

    /// <summary>An upgrade or a staff member was bought on the upgrade panel: its price.</summary>
    UpgradeBought,

    /// <summary>A visitor paid at the cash box.</summary>
    TillPaid,

    /// <summary>A waiting visitor's patience ran low and its face turned angry.</summary>
    VisitorAngry,

    /// <summary>A door swung open or shut.</summary>
    DoorSwung,

    /// <summary>The shooting range's gun fired.</summary>
    GunShot,

    /// <summary>A screen button was pressed.</summary>
    ButtonPressed,

    /// <summary>A tutorial step ended.</summary>
    TutorialStepDone,

    /// <summary>A delivery truck backed onto the dock.</summary>
    TruckArrived,

    /// <summary>A VIP visitor paid at the cash box: its place and the worth of what it paid.</summary>
    VipPaid,

    /// <summary>An oven finished baking a sack: the oven.</summary>
    Baked,
}
