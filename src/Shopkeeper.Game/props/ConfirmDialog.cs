using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Game.Props;

/// <summary>A question in front of something that cannot be undone: the dialog's root object is shown by
/// <see cref="Open"/>, "Yes" closes it and runs <see cref="OnConfirm"/>, "No" (or backing out) only closes it. It
/// opens with the focus on "No", so a stray confirm press never erases anything.</summary>
public sealed class ConfirmDialog : Component
{
    [SceneField] private UiFocusScope _scope = null!;
    [SceneField] private UiButton _noButton = null!;
    [SceneField] private ActionList _onConfirm = new();

    /// <summary>What "Yes" does.</summary>
    public ActionList OnConfirm => _onConfirm;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>For a dialog built in code: its menu and its "No".</summary>
    public void Init(UiFocusScope scope, UiButton noButton)
    {
        _scope = scope;
        _noButton = noButton;
    }

    public void Open()
    {
        SceneObject.SetActive(true);
        _scope.Focus(_noButton);
    }

    public void Confirm()
    {
        SceneObject.SetActive(false);
        _onConfirm.Invoke();
    }

    public void Cancel() => SceneObject.SetActive(false);
}
