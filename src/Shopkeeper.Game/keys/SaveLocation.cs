namespace Shopkeeper.Game.Keys;

/// <summary>The location of the chain whose progress a scene keeps: every key of a location's own things (its stalls,
/// areas, staff, stock, piles, tutorial) is built by <see cref="SaveKeys"/> with it. The chain's first location
/// keeps the keys every earlier save holds, with no id in them; any other location's keys carry its id.
/// <para>Adding a saved thing: give <see cref="SaveKeys"/> a builder that takes the location and passes its text
/// through <c>SaveKeys.In</c>, and let the component take the location from the scene
/// (<c>[Inject] private SaveLocation? _location;</c>, which the host binds; none bound, as in a scene a test builds,
/// is the first location). A thing of the whole chain (the wallet, the shopkeeper's own upgrades) takes no location.
/// A key must not be built before the scene starts (the location is injected then); the load check of clashing
/// keys builds the first location's, which clash exactly when another location's would.</para></summary>
public sealed record SaveLocation(string Id, bool IsFirst)
{
    /// <summary>A level played on its own (a test hall, a level file given alone): the first location, whose keys are
    /// those of every save written before the chain.</summary>
    public static readonly SaveLocation First = new("corner", true);

    /// <summary>A location after the first: its keys carry <paramref name="id"/>.</summary>
    public static SaveLocation Later(string id) => new(id, false);
}
