namespace Shopkeeper.Game.Items;

/// <summary>Something an upgrade entry buys levels of, which says what its lines are worth: the value before any
/// purchase and what each purchase adds, from the very numbers the purchase changes. An entry's text is made from
/// these, so what the panel promises is what the purchase does.</summary>
public interface IUpgradeGains
{
    /// <summary>The line named <paramref name="line"/> ("capacity", "speed"...): its value before any purchase and
    /// each purchase's step, in the units the entry's text shows; false for a line it does not have.</summary>
    bool TryGain(string line, out float start, out float step);
}
