using Shopkeeper.Engine.Core;
using Shopkeeper.Game;

namespace Shopkeeper.TestKit;

/// <summary>Frames of an exact length, for a bare scene or the whole game: the one way every test steps time.</summary>
public static class Stepping
{
    /// <summary>Steps <paramref name="frames"/> frames of exactly <paramref name="dt"/> seconds.</summary>
    public static void Frames(this Scene scene, int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            scene.Frame(dt);
        }
    }

    /// <summary>Steps <paramref name="frames"/> of the game's frames of exactly <paramref name="dt"/> seconds (the
    /// host's frame: the scene's, a location's move, the store's frame mark).</summary>
    public static void Frames(this GameHost host, int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Frame(dt);
        }
    }
}
