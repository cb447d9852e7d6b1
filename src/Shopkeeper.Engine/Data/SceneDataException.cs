namespace Shopkeeper.Engine.Data;

/// <summary>Bad scene data: the message names the file, the object path, the component, the field, what was
/// expected and what was found.</summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string message) : base(message)
    {
    }

    public SceneDataException(string message, Exception inner) : base(message, inner)
    {
    }
}
