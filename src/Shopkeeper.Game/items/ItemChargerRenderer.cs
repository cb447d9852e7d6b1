using System.Globalization;
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Game.Items;

/// <summary>The display at a storage: a caption that pops up while the player is inside, a filling timer shown
/// while a charge runs, and the stack count over the capacity.</summary>
public sealed class ItemChargerRenderer : Component
{
    private const float PopTime = 0.15f;

    [SceneField] private SceneObject _textCanvas = null!;
    [SceneField] private StaticItemCollider _staticItemCollider = null!;
    [SceneField] private SceneObject _timerCanvas = null!;
    [SceneField] private WorldImage _fillerImage = null!;
    [SceneField] private WorldText _infoInHand = null!;
    private ItemCharger? _itemCharger;
    // The text is rewritten every frame the player stands here; a new string only when the numbers change.
    private int _shownCount = -1;
    private int _shownCapacity = -1;

    protected override void OnEnable()
    {
        _staticItemCollider.OnTrigerEnter.Subscribe(EnableRenderer);
        _staticItemCollider.OnTrigerExit.Subscribe(DisableRenderer);
        if (_itemCharger != null)
        {
            _itemCharger.OnFillRefresh.Subscribe(FillAmount);
        }
    }

    protected override void OnDisable()
    {
        _staticItemCollider.OnTrigerEnter.Unsubscribe(EnableRenderer);
        _staticItemCollider.OnTrigerExit.Unsubscribe(DisableRenderer);
        if (_itemCharger != null)
        {
            _itemCharger.OnFillRefresh.Unsubscribe(FillAmount);
        }
    }

    /// <summary>Rewrites the count text: items in the stack over the capacity.</summary>
    public void TextRefresh()
    {
        if (_itemCharger == null)
        {
            return;
        }
        var count = _itemCharger.ItemStack.CountInStack;
        var capacity = _itemCharger.Capacity;
        if (count == _shownCount && capacity == _shownCapacity)
        {
            return;
        }
        _shownCount = count;
        _shownCapacity = capacity;
        _infoInHand.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, capacity);
    }

    private void EnableRenderer(SceneObject charger)
    {
        _itemCharger = charger.GetComponent<ItemCharger>();
        if (_itemCharger != null)
        {
            _itemCharger.OnFillRefresh.Subscribe(FillAmount);
        }
        Scene.Tweens.Scale(_textCanvas, Vector3.One, PopTime, Ease.OutBack);
    }

    private void DisableRenderer(SceneObject charger)
    {
        if (_itemCharger != null)
        {
            _itemCharger.OnFillRefresh.Unsubscribe(FillAmount);
        }
        _itemCharger = null;
        _timerCanvas.SetActive(false);
        Scene.Tweens.Scale(_textCanvas, Vector3.Zero, PopTime, Ease.InBack);
    }

    private void FillAmount(float value)
    {
        _fillerImage.FillAmount = value;
        TextRefresh();
        _timerCanvas.SetActive(value > 0f);
    }
}
