using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Characters;

/// <summary>Makes a visitor a VIP on some of its trips (one in as many as the level says, drawn from the game's
/// seeded random numbers at each trip's start): a VIP wears its mark, pays the level's multiple of the usual coins
/// and has the level's share of the usual patience. Each VIP payment is a cue with its worth, so the rising number
/// over the visitor shows the larger pay.</summary>
public sealed class VipVisitor : Component
{
    [SceneField(Min = 1, Max = 1000)] private int _oneIn = 8;
    [SceneField(Min = 1, Max = 100)] private int _payFactor = 2;
    [SceneField(Min = 0.01, Max = 1)] private float _patienceShare = 0.5f;
    [SceneField] private SceneObject _mark = null!;
    [Inject] private IGameCues _cues = null!;
    [Inject] private CoinWorth _coinWorth = null!;

    /// <summary>Whether the visitor is a VIP on this trip.</summary>
    public bool IsVip { get; private set; }

    /// <summary>How many times the usual coins this visitor pays on this trip.</summary>
    public int PayFactor => IsVip ? _payFactor : 1;

    /// <summary>The share of the usual patience this visitor has on this trip.</summary>
    public float PatienceShare => IsVip ? _patienceShare : 1f;

    protected override void Awake() => _mark.SetActive(false);

    /// <summary>Draws whether the trip now starting is a VIP's.</summary>
    public void NewTrip()
    {
        IsVip = Scene.Random.Range(0, _oneIn) == 0;
        _mark.SetActive(IsVip);
    }

    /// <summary>The visitor paid <paramref name="coins"/> at the till.</summary>
    public void Paid(int coins)
    {
        if (IsVip)
        {
            _cues.Raise(CueKind.VipPaid, Cue.At(SceneObject, coins * _coinWorth.Value));
        }
    }
}
