using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Brings the saved wallet back when the scene starts, so the counter shows the stored balance at once.</summary>
public sealed class SaveManager : Component
{
    [Inject] private ISave _save = null!;

    protected override void Start() => _save.Load();
}
