using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Services;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Characters;

/// <summary>Spawns characters from one template and keeps every one of them; parked characters are only ever added
/// to the free list, never taken back out.</summary>
public sealed class CharacterCreator
{
    private readonly Queue<IAICharacter> _freeCharacter = new();
    private readonly List<IAICharacter> _allCharacters = new();
    private readonly SceneObject _instance;

    public CharacterCreator(IScene iScene, SceneObject instance)
    {
        IScene = iScene;
        _instance = instance;
    }

    public IScene IScene { get; }

    public int FreeCount => _freeCharacter.Count;

    /// <summary>A new character from the template, set up and placed at the exit point; none before the scene
    /// services are ready.</summary>
    public SceneObject? SpawnVisitor(SceneObject cashBox, SceneObject exitPoint)
    {
        var obj = IScene.SpawnItem(_instance);
        if (obj == null)
        {
            return null;
        }
        var character = obj.GetComponent<IAICharacter>()!;
        _allCharacters.Add(character);
        character.CharacterInit(cashBox, exitPoint);
        obj.LocalPosition = exitPoint.Position;
        return obj;
    }

    public void SetItemToFree(SceneObject character)
    {
        character.SetActive(false);
        if (character.GetComponent<IAICharacter>() is { } ai)
        {
            _freeCharacter.Enqueue(ai);
        }
    }

    public void StartVisitorTask(IAICharacter visitor, Stall stall) => visitor.StartCharacterTask(stall);

    public List<IAICharacter> GetCharacterList() => _allCharacters;
}
