using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Starts the game when the scene starts: a first start (the store holds no wallet yet) begins with the
/// level's starting money; any later start brings the saved wallet back, so the counter shows it at once. It also
/// holds the location reset that the way to the next location runs before the level is loaded afresh.</summary>
public sealed class SaveManager : Component
{
    [SceneField(Min = 0)] private int _firstStartMoney;
    [Inject] private ISave _save = null!;
    [Inject] private IMoneyTransaction _transactionEvent = null!;
    [Inject] private IKeyValueStore _store = null!;
    private List<Action>? _locationResets;

    protected override void Start()
    {
        if (_store.HasKey(SaveKeys.Money))
        {
            _save.Load();
            return;
        }
        _store.SetInt(SaveKeys.IsNotFirstStart, 1);
        _transactionEvent.AddMoney(_firstStartMoney);
    }

    /// <summary>The location reset: every unlock point and money holder of the location forgets what was paid and
    /// what lies there, so the next start of the level is an empty shop. The wallet, the analytics counters and
    /// each stall's first-opening flag are kept. It runs again as the scene goes, after the scene's last saves, so
    /// nothing written on the way out (the final coin's save, a holder saved as the player's volume goes) brings a
    /// purchase back.</summary>
    public void ResetSceneData()
    {
        if (_locationResets == null)
        {
            // Gathered while the scene still holds its objects: by the time it has gone, it holds none.
            _locationResets = LocationResets();
            Scene.OnUnload += RunLocationResets;
        }
        RunLocationResets();
    }

    private void RunLocationResets()
    {
        foreach (var reset in _locationResets!)
        {
            reset();
        }
    }

    private List<Action> LocationResets()
    {
        var resets = new List<Action>();
        foreach (var o in Scene.AllObjects())
        {
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case BuyingComponent point: resets.Add(point.ResetData); break;
                    case CashBox desk: resets.Add(desk.ResetData); break;
                    case EOrder dropper: resets.Add(dropper.ResetData); break;
                    case MoneySceneStack pile: resets.Add(pile.ResetData); break;
                }
            }
        }
        return resets;
    }
}
