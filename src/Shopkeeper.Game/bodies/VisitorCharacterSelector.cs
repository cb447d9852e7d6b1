using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Bodies;

/// <summary>Chooses one of a visitor's body models for each trip. The three lists run in parallel, one entry per
/// model; only the chosen model's object is active.</summary>
public sealed class VisitorCharacterSelector : Component
{
    [SceneField] private List<Animator> _charactersAnimator = new();
    [SceneField] private List<HandRig> _charactersRig = new();
    [SceneField] private List<SceneObject> _handSocket = new();
    private int _selectedCharacter;

    public Animator? Animator => _selectedCharacter < _charactersAnimator.Count ? _charactersAnimator[_selectedCharacter] : null;

    public HandRig? Rig => _selectedCharacter < _charactersRig.Count ? _charactersRig[_selectedCharacter] : null;

    public SceneObject? HandSocket => _selectedCharacter < _handSocket.Count ? _handSocket[_selectedCharacter] : null;

    public void SetRandomCharacter()
    {
        if (_charactersAnimator.Count == 0)
        {
            return;
        }
        var a = Scene.Random.Range(0, _charactersAnimator.Count);
        _charactersAnimator[_selectedCharacter].SceneObject.SetActive(false);
        _charactersAnimator[a].SceneObject.SetActive(true);
        _selectedCharacter = a;
        if (Rig != null)
        {
            Rig.Weight = 0f;
        }
        Animator!.SetBool("IsWithBox", false);
    }
}
