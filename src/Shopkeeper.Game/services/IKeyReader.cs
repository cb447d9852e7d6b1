namespace Shopkeeper.Game.Services;

/// <summary>A component that acts on keys going down: the keys it reads, so that an input script pressing any
/// other key is refused as a mistake before play starts.</summary>
public interface IKeyReader
{
    IEnumerable<string> KeysRead { get; }

    /// <summary>Its keys are developer's tools: read only while <see cref="DevTools"/> are on.</summary>
    bool IsDevTool => false;
}
