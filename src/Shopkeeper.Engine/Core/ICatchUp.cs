namespace Shopkeeper.Engine.Core;

/// <summary>A component that lets what nobody sees lag behind (a body off screen animated at a lower rate). Whatever
/// reads the whole scene at once, such as the dump, has each live one catch up first, so what it reads is what
/// stepping every frame would have given.</summary>
public interface ICatchUp
{
    void CatchUp();
}
