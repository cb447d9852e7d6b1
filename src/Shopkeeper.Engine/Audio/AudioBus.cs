namespace Shopkeeper.Engine.Audio;

/// <summary>The mixer's buses, each with its own volume under the master.</summary>
public enum AudioBus
{
    /// <summary>Sounds of the world: coins, boxes, doors; placed in space.</summary>
    Effects,

    /// <summary>The music loop.</summary>
    Music,

    /// <summary>Sounds of the screen: buttons, tutorial steps; never placed in space.</summary>
    Interface,
}
