using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Props;

/// <summary>Shows and hides an object with a key (the frame counter on F3).</summary>
public sealed class KeyToggle : Component, IKeyReader
{
    [SceneField] private string _key = "";
    [SceneField] private SceneObject _target = null!;
    /// <summary>A developer's tool: the key works only while <see cref="DevTools"/> are on.</summary>
    [SceneField] private bool _devOnly;
    [Inject] private DevTools? _dev;

    public IEnumerable<string> KeysRead => _key.Length > 0 ? [_key] : [];

    public bool IsDevTool => _devOnly;

    /// <summary>Hides the object, as the key would when it shows: for backing out of a menu the key opened.</summary>
    public void Hide() => _target.SetActive(false);

    protected override void Update()
    {
        if (_key.Length > 0 && (!_devOnly || _dev?.Enabled == true) && Scene.Input.GetKeyDown(_key))
        {
            _target.SetActive(!_target.ActiveSelf);
        }
    }
}
