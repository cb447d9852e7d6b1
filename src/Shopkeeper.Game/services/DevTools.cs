namespace Shopkeeper.Game.Services;

/// <summary>Whether the developer's tools are on: the keys that change a game in ways no player should by accident
/// (the N key's money, the saved game's menu on F9). Off unless the program was started with them asked for.</summary>
public sealed class DevTools
{
    public DevTools(bool enabled) => Enabled = enabled;

    public bool Enabled { get; }
}
