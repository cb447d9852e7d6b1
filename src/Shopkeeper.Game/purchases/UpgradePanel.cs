using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Player;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Purchases;

/// <summary>The upgrade menu: a staff page and an upgrades page behind two tabs, each tab with a badge that tells
/// the player something on the page not shown is affordable. Its root object is inactive while it is closed; it
/// is opened and closed through action lists of the level (the upgrade spot, its close button) and Esc, and holds
/// the player still while open.</summary>
public sealed class UpgradePanel : Component, IKeyReader, ISavedPart
{
    /// <summary>The key that closes the panel as the close button does.</summary>
    public const string CloseKey = "Escape";

    [SceneField] private MovementController _movementController = null!;
    [SceneField] private SceneObject _staffButton = null!;
    [SceneField] private SceneObject _upgradeButton = null!;
    [SceneField] private SceneObject _staffBuyIndicator = null!;
    [SceneField] private SceneObject _upgradeBuyIndicator = null!;
    [SceneField] private SceneObject _staffPanel = null!;
    [SceneField] private SceneObject _upgradePanel = null!;
    [SceneField] private Color _gray = new(0.6f, 0.6f, 0.6f, 1f);
    [SceneField] private List<UpgradeButtonView> _staffButtonViews = new();
    [SceneField] private List<UpgradeButtonView> _upgradeButtonViews = new();
    private Action? _refresh;

    public IEnumerable<string> KeysRead => [CloseKey];

    public bool IsOpen => SceneObject.ActiveSelf;
    public bool IsStaffPageShown => _staffPanel.ActiveSelf;
    public bool IsStaffBadgeShown => _staffBuyIndicator.ActiveSelf;
    public bool IsUpgradeBadgeShown => _upgradeBuyIndicator.ActiveSelf;
    public IReadOnlyList<UpgradeButtonView> StaffButtonViews => _staffButtonViews;
    public IReadOnlyList<UpgradeButtonView> UpgradeButtonViews => _upgradeButtonViews;

    protected override void Awake() => _refresh = Refresh;

    protected override void OnEnable()
    {
        ForEachEntry(e => e.OnBuyAction.AddListener(_refresh!));
    }

    protected override void OnDisable()
    {
        ForEachEntry(e => e.OnBuyAction.RemoveListener(_refresh!));
    }

    protected override void Update()
    {
        if (Scene.Input.GetKeyDown(CloseKey))
        {
            OnPanelClose();
        }
    }

    public void OnPanelOpen()
    {
        SceneObject.SetActive(true);
        _staffBuyIndicator.SetActive(false);
        _upgradeBuyIndicator.SetActive(false);
        foreach (var e in _staffButtonViews)
        {
            e.OnPanelOpen();
        }
        foreach (var e in _upgradeButtonViews)
        {
            e.OnPanelOpen();
            if (e.IsCanBuy)
            {
                _upgradeBuyIndicator.SetActive(true);
            }
        }
        _movementController.BlockControll();
        OnStaffButtonClick();
    }

    public void OnPanelClose()
    {
        SceneObject.SetActive(false);
        _movementController.UnblockControll();
    }

    public void OnStaffButtonClick()
    {
        Tint(_staffButton, Color.White);
        Tint(_upgradeButton, _gray);
        _staffPanel.SetActive(true);
        _upgradePanel.SetActive(false);
        _staffBuyIndicator.SetActive(false);
        _upgradeBuyIndicator.SetActive(false);
        foreach (var e in _staffButtonViews)
        {
            e.OnPanelOpen();
        }
        _upgradeBuyIndicator.SetActive(AnyCanBuy(_upgradeButtonViews));
    }

    public void OnUpgradeBuuttonClick()
    {
        Tint(_staffButton, _gray);
        Tint(_upgradeButton, Color.White);
        _staffPanel.SetActive(false);
        _upgradePanel.SetActive(true);
        _staffBuyIndicator.SetActive(false);
        _upgradeBuyIndicator.SetActive(false);
        _staffBuyIndicator.SetActive(AnyCanBuy(_staffButtonViews));
        foreach (var e in _upgradeButtonViews)
        {
            e.OnPanelOpen();
        }
    }

    /// <summary>Tells the staff entries they are: their counts are kept per location. Called when the scene starts,
    /// before anything is loaded or saved (the panel itself stays shut, so its own steps may not have run).</summary>
    internal void MarkStaff()
    {
        foreach (var e in _staffButtonViews)
        {
            e.MarkStaff();
        }
    }

    /// <summary>Every staff entry's saved purchases, then every upgrade entry's, in list order.</summary>
    public void Load()
    {
        foreach (var e in _staffButtonViews)
        {
            e.Load();
        }
        foreach (var e in _upgradeButtonViews)
        {
            e.Load();
        }
    }

    public void ResetData() => ForEachEntry(e => e.ResetData());

    void ISavedPart.Restore() => Load();

    void ISavedPart.ResetAll() => ResetData();

    /// <summary>The location's staff go with it; the shopkeeper's own upgrades carry over the chain.</summary>
    void ISavedPart.ResetLocation() => ResetStaffData();

    public void ResetStaffData()
    {
        foreach (var e in _staffButtonViews)
        {
            e.ResetData();
        }
    }

    /// <summary>After a purchase: every entry's look, and a badge only on the tab that is not shown.</summary>
    private void Refresh()
    {
        _staffBuyIndicator.SetActive(false);
        _upgradeBuyIndicator.SetActive(false);
        foreach (var e in _staffButtonViews)
        {
            e.OnPanelOpen();
            if (e.IsCanBuy)
            {
                _staffBuyIndicator.SetActive(true);
            }
        }
        foreach (var e in _upgradeButtonViews)
        {
            e.OnPanelOpen();
            if (e.IsCanBuy)
            {
                _upgradeBuyIndicator.SetActive(true);
            }
        }
        if (_staffPanel.ActiveSelf)
        {
            _staffBuyIndicator.SetActive(false);
        }
        if (_upgradePanel.ActiveSelf)
        {
            _upgradeBuyIndicator.SetActive(false);
        }
    }

    private static bool AnyCanBuy(List<UpgradeButtonView> entries)
    {
        foreach (var e in entries)
        {
            if (e.IsCanBuy)
            {
                return true;
            }
        }
        return false;
    }

    private void ForEachEntry(Action<UpgradeButtonView> action)
    {
        foreach (var e in _staffButtonViews)
        {
            action(e);
        }
        foreach (var e in _upgradeButtonViews)
        {
            action(e);
        }
    }

    /// <summary>A tab's face: its button, or its image.</summary>
    private static void Tint(SceneObject tab, Color color)
    {
        if (tab.GetComponent<UiButton>() is { } button)
        {
            button.Color = color;
        }
        else if (tab.GetComponent<UiImage>() is { } image)
        {
            image.Color = color;
        }
    }
}
