using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;

namespace Shopkeeper.Game.Stalls;

/// <summary>Where boxes the hands cannot put anywhere else go (flour left over while every oven is full): a
/// station's input of every kind whose boxes are gone as soon as they land, so the hands are never stuck with a
/// kind nothing takes.</summary>
public sealed class Bin : Component, ISceneDataCheck
{
    [SceneField] private Stall _input = null!;

    public Stall Input => _input;

    public (string Field, string Problem)? CheckSceneData() =>
        !_input.IsStationInput || !_input.TakesAnyKind
            ? (nameof(_input), $"expected a station's input that takes every kind at {_input.SceneObject.Path}")
            : null;

    protected override void Update()
    {
        while (!_input.IsEmpty)
        {
            _input.DisableNextItem();
        }
    }
}
