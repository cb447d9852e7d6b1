using System.Globalization;
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Autoplay;

/// <summary>Watches a long run for what must never happen, once a game minute: money the ledger cannot account for
/// (opening + earned − spent against the wallet, and the wallet against what the store holds), pools and scene
/// objects growing after the first hour beyond what that hour needed, a visitor standing still longer than its
/// patience, and an error line in the log. Each breach is kept as a line naming the game time.</summary>
public sealed class SoakWatch
{
    /// <summary>The first hour sets the sizes the rest must keep to.</summary>
    public const double FirstHour = 3600;

    /// <summary>Seconds beyond its patience a visitor may stand still (the ring runs out, it turns to go).</summary>
    private const float StandStillGrace = 5f;

    private const float Moved = 0.05f;

    private readonly GameHost _host;
    private readonly CountingLog _log;
    private readonly List<string> _breaches = new();
    private readonly Dictionary<SceneObject, (Vector3 At, double Since)> _still = new();
    private double _nextCheck = 60;
    private Scene? _scene;
    private ItemPool[] _pools = [];
    private VisitorManager? _visitors;
    private int _errorsSeen;
    private readonly double _settle;

    /// <param name="settle">Game seconds whose sizes the rest of the run must keep to.</param>
    public SoakWatch(GameHost host, CountingLog log, double settle = FirstHour)
    {
        _host = host;
        _log = log;
        _settle = settle;
    }

    public IReadOnlyList<string> Breaches => _breaches;
    public int MinutesChecked { get; private set; }
    public int ObjectsAtMostFirstHour { get; private set; }
    public int ObjectsAtMostAfter { get; private set; }
    public int PooledAtMostFirstHour { get; private set; }
    public int PooledAtMostAfter { get; private set; }

    /// <summary>The longest any visitor stood still, in game seconds, and the most patience any had.</summary>
    public double LongestStandStill { get; private set; }
    public float Patience { get; private set; }

    /// <summary>After every frame.</summary>
    public void AfterFrame()
    {
        var scene = _host.Scene;
        var now = scene.Clock.TimeAsDouble;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _pools = scene.AllObjects().Select(o => o.GetComponent<ItemPool>()).OfType<ItemPool>().ToArray();
            _visitors = scene.FindComponent<VisitorManager>();
            _still.Clear();
        }
        WatchVisitors(now);
        if (now + 1e-6 < _nextCheck)
        {
            return;
        }
        // Checks are named by the minute they are due at, whatever the frame's exact time.
        var minute = _nextCheck;
        _nextCheck += 60;
        MinutesChecked++;
        CheckMoney(scene, minute);
        CheckSizes(scene, minute);
        if (_log.ErrorCount > _errorsSeen)
        {
            Breach(minute, $"{_log.ErrorCount - _errorsSeen} error line(s) in the log, the first: {_log.FirstErrors.ElementAtOrDefault(_errorsSeen) ?? "(not kept)"}");
            _errorsSeen = _log.ErrorCount;
        }
    }

    private void CheckMoney(Scene scene, double now)
    {
        if (!scene.Container.TryResolve(typeof(Wallet), out var found) || found is not Wallet wallet)
        {
            return;
        }
        var balance = wallet.Ledger.Balance();
        if (balance != wallet.Value)
        {
            Breach(now, $"the ledger comes to {balance}, the wallet holds {wallet.Value}");
        }
        var stored = _host.Store.GetLong(SaveKeys.Money);
        if (stored != wallet.Value)
        {
            Breach(now, $"the store holds {stored} money, the wallet {wallet.Value}");
        }
    }

    private void CheckSizes(Scene scene, double now)
    {
        var objects = scene.AllObjects().Count();
        var pooled = _pools.Sum(p => p.Made);
        if (now <= _settle)
        {
            ObjectsAtMostFirstHour = Math.Max(ObjectsAtMostFirstHour, objects);
            PooledAtMostFirstHour = Math.Max(PooledAtMostFirstHour, pooled);
            return;
        }
        ObjectsAtMostAfter = Math.Max(ObjectsAtMostAfter, objects);
        PooledAtMostAfter = Math.Max(PooledAtMostAfter, pooled);
        if (objects > ObjectsAtMostFirstHour)
        {
            Breach(now, $"{objects} scene objects, more than the first hour's most ({ObjectsAtMostFirstHour})");
        }
        if (pooled > PooledAtMostFirstHour)
        {
            Breach(now, $"the pools hold {pooled} copies, more than the first hour's most ({PooledAtMostFirstHour})");
        }
    }

    private void WatchVisitors(double now)
    {
        if (_visitors == null)
        {
            return;
        }
        var list = _visitors.VisitorCreator.GetCharacterList();
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i].CharacterObject;
            if (!o.ActiveInHierarchy)
            {
                _still.Remove(o);
                continue;
            }
            var at = o.Position;
            if (!_still.TryGetValue(o, out var seen) || Vector3.Distance(seen.At, at) > Moved)
            {
                _still[o] = (at, now);
                continue;
            }
            var patience = o.GetComponent<WaitingTimer>()?.MaxTime ?? 0f;
            Patience = MathF.Max(Patience, patience);
            var still = now - seen.Since;
            LongestStandStill = Math.Max(LongestStandStill, still);
            if (still > patience + StandStillGrace)
            {
                Breach(now, string.Create(CultureInfo.InvariantCulture, $"visitor {o.Name} has stood still at ({at.X:0.#}, {at.Z:0.#}) for {still:0} s, its patience is {patience:0} s"));
                _still[o] = (at, now);
            }
        }
    }

    private void Breach(double now, string what) =>
        _breaches.Add(string.Create(CultureInfo.InvariantCulture, $"{now / 60:0.0} min: {what}"));
}

/// <summary>A log that counts its error lines (and keeps the first few) on the way to another.</summary>
public sealed class CountingLog(ILog next) : ILog
{
    private const int Kept = 20;
    private readonly List<string> _first = new();

    public int ErrorCount { get; private set; }
    public IReadOnlyList<string> FirstErrors => _first;

    public void Write(string line) => next.Write(line);

    public void Error(string line)
    {
        ErrorCount++;
        if (_first.Count < Kept)
        {
            _first.Add(line);
        }
        next.Error(line);
    }
}
