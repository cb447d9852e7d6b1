using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Game.Keys;

namespace Shopkeeper.Game.Save;

/// <summary>Keeps its object hidden until the tutorial reveals it, and remembers that it was revealed.</summary>
public sealed class SpecialTutorialDisabler : Component
{
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private SaveLocation? _location;

    public string Key => SaveKeys.RevealedIsActive(_location, SceneObject);

    public bool IsRevealed => _store.GetInt(Key) == 1;

    protected override void Start() => ApplySavedState();

    /// <summary>Shows the object if it was revealed in an earlier run and hides it otherwise. The start-up decision
    /// calls it before it reads the storage's state, so that decision does not hang on which start step runs
    /// first.</summary>
    public void ApplySavedState() => SceneObject.SetActive(IsRevealed);

    /// <summary>Grows the object in and stores it as revealed.</summary>
    public void EnableItem()
    {
        var o = SceneObject;
        o.LocalScale = Vector3.Zero;
        o.SetActive(true);
        Scene.Tweens.Scale(o, Vector3.One, 0.5f, Ease.OutElastic);
        _store.SetInt(Key, 1);
    }

    /// <summary>Forgets the reveal; the object stays as it is until the next start.</summary>
    public void ResetData() => _store.SetInt(Key, 0);
}
