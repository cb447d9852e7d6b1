using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Characters;

/// <summary>How the visitor and staff managers drive a character.</summary>
public interface IAICharacter
{
    SceneObject CharacterObject { get; }

    void CharacterInit(SceneObject cashBox, SceneObject exitPoint);

    void StartCharacterTask(Stall? stall);

    void ResetData();

    void SetSpeed(float speed);

    void SetBoxCarryCount(int count);
}
