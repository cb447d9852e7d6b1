using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Shows and hides an object with a key (the frame counter on F3).</summary>
public sealed class KeyToggle : Component, IKeyReader
{
    [SceneField] private string _key = "";
    [SceneField] private SceneObject _target = null!;

    public IEnumerable<string> KeysRead => _key.Length > 0 ? [_key] : [];

    protected override void Update()
    {
        if (_key.Length > 0 && Scene.Input.GetKeyDown(_key))
        {
            _target.SetActive(!_target.ActiveSelf);
        }
    }
}
