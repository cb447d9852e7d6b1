/*
 * Checks how services reach the fields marked Inject, both in components and in other services.
 * Bind creates a service, fills its own fields and registers it under its type and interfaces,
 * while BindInstance registers an object made elsewhere. Components get theirs before Awake,
 * whether they are there at Begin, added later or copied by Instantiate. A required field with no
 * service stops Begin with a message that leads to the field.
 */
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Injection;

namespace Shopkeeper.Engine.Tests;

public sealed class ContainerTests
{
    private interface IWallet
    {
        int Coins { get; }
    }

    private interface ISpender
    {
    }

    private sealed class Clock
    {
    }

    private sealed class Wallet : IWallet, ISpender
    {
        /// <summary>
        /// Optional because of the '?', so the tests that bind a Wallet without a Clock still
        /// succeed.
        /// </summary>
        [Inject] public Clock? Clock;

        public int Coins => 7;
    }

    /// <summary>Notes in its creation step whether its service had already arrived.</summary>
    private sealed class Till : Component
    {
        [Inject] private IWallet? _wallet;

        public bool HadWalletInAwake { get; private set; }
        /// <summary>
        /// Kept apart from HadWalletInAwake so that a test can tell an Awake that never ran from
        /// one that ran without the wallet.
        /// </summary>
        public bool Woke { get; private set; }

        protected internal override void Awake()
        {
            Woke = true;
            HadWalletInAwake = _wallet != null;
        }
    }

    /// <summary>Cannot work without its wallet: the field is declared without '?'.</summary>
    private sealed class Counter : Component
    {
        /// <summary>
        /// null! only quiets the compiler. The field really is null until the container fills it.
        /// </summary>
        [Inject] private IWallet _wallet = null!;

        public IWallet Wallet => _wallet;
    }

    /// <summary>
    /// A plain class with a required field, so it is the container's Bind, not the scene's check of
    /// components, that has to refuse it.
    /// </summary>
    private sealed class Purse
    {
        [Inject] private IWallet _wallet = null!;

        public IWallet Wallet => _wallet;
    }

    private sealed class PurseInstaller : Component, ISceneInstaller
    {
        public void InstallBindings(Container container) => container.Bind<Purse>();
    }

    private readonly Scene _scene = CoreTestKit.NewScene();

    [Fact]
    public void Bind_makes_one_instance_under_its_type_and_every_interface_with_its_own_services_filled()
    {
        var clock = new Clock();
        // Comes before Bind<Wallet>, because a service's fields are filled while it is being
        // bound.
        _scene.Container.BindInstance(clock);

        var wallet = _scene.Container.Bind<Wallet>();

        Assert.Same(wallet, _scene.Container.Resolve<Wallet>());
        Assert.Same(wallet, _scene.Container.Resolve<IWallet>());
        Assert.Same(wallet, _scene.Container.Resolve<ISpender>());
        Assert.Same(clock, wallet.Clock);
        // Wallet does not implement IDisposable, so nothing may be registered under it.
        Assert.False(_scene.Container.IsBound(typeof(IDisposable)));
    }

    [Fact]
    public void A_later_instance_of_the_same_type_replaces_the_earlier()
    {
        _scene.Container.Bind<Wallet>();
        var second = new Wallet();
        _scene.Container.BindInstance(second);

        // The replacement holds for the interface too, not only for the class.
        Assert.Same(second, _scene.Container.Resolve<IWallet>());
    }

    [Theory]
    [InlineData("active at begin")]
    [InlineData("inactive at begin, activated later")]
    [InlineData("added after begin")]
    [InlineData("added to an inactive object after begin")]
    public void Inject_fields_are_filled_before_the_creation_step(string when)
    {
        _scene.Container.Bind<Wallet>();
        var obj = new SceneObject("Till");
        _scene.Add(obj);
        // Both rows with "inactive" in their text start switched off; "active at begin" does not
        // contain that word.
        obj.SetActive(!when.Contains("inactive", StringComparison.Ordinal));
        Till till;
        if (when.StartsWith("added", StringComparison.Ordinal))
        {
            _scene.Begin();
            till = obj.AddComponent<Till>();
        }
        else
        {
            till = obj.AddComponent<Till>();
            _scene.Begin();
        }

        // Changes nothing for the active rows. For the inactive ones this is where Awake becomes
        // due, and the wallet must be there by then.
        obj.SetActive(true);

        Assert.True(till.Woke);
        Assert.True(till.HadWalletInAwake);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Instantiate_injects_unless_asked_for_the_plain_copy(bool inject)
    {
        _scene.Container.Bind<Wallet>();
        var template = new SceneObject("Template");
        template.AddComponent<Till>();
        var parent = new SceneObject("Parent");
        _scene.Add(parent);
        _scene.Begin();

        // The plain copy is still placed under its parent and woken, but its Awake finds the
        // wallet field null.
        var copy = _scene.Instantiate(template, parent, inject);

        var till = copy.GetComponent<Till>()!;
        Assert.Same(parent, copy.Parent);
        Assert.True(till.Woke);
        Assert.Equal(inject, till.HadWalletInAwake);
    }

    [Fact]
    public void A_required_field_with_nothing_bound_refuses_the_start_naming_object_component_and_field()
    {
        var hall = new SceneObject("Hall");
        // Optional and unbound: no reason to refuse.
        var till = hall.AddComponent<Till>();
        var desk = new SceneObject("Desk");
        desk.SetParent(hall, keepWorld: false);
        desk.AddComponent<Counter>();
        _scene.Add(hall);
        _scene.Source = "shop.json";

        var e = Assert.Throws<SceneDataException>(_scene.Begin);

        // The message runs from the outside in: source file, object path, component, field. The
        // path has both names because Desk is a child of Hall.
        Assert.Equal("shop.json: /Hall/Desk: Counter: _wallet: expected a bound IWallet service, found nothing bound (the field is required)", e.Message);
        Assert.False(_scene.IsStarted);
        // Till sits on the parent and lacks nothing it requires, yet it has not woken: the
        // required fields are checked before any creation step runs.
        Assert.False(till.Woke);
    }

    [Fact]
    public void A_template_whose_component_needs_an_unbound_service_refuses_the_start()
    {
        var visitor = new SceneObject("Visitor") { IsTemplate = true };
        new SceneObject("Hands") { IsTemplate = true }.SetParent(visitor, keepWorld: false);
        visitor.FindChild("Hands")!.AddComponent<Counter>();
        // Nothing ever makes a copy of this template. Begin still checks it, children included, so
        // the fault shows at the start and not at the first copy.
        _scene.Templates["Visitor"] = visitor;

        var e = Assert.Throws<SceneDataException>(_scene.Begin);

        // Source is not set here, so the message begins with the template's path, where '$' takes
        // the place of '/'.
        Assert.StartsWith("$Visitor/Hands: Counter: _wallet: ", e.Message);
    }

    [Fact]
    public void A_service_whose_own_required_field_has_nothing_bound_is_not_bound()
    {
        var e = Assert.Throws<MissingBindingException>(() => _scene.Container.Bind<Purse>());

        Assert.Equal("_wallet", e.Member.Name);
        // The failed Bind leaves nothing registered, so the same call can succeed once the wallet
        // is bound.
        Assert.False(_scene.Container.IsBound(typeof(Purse)));
        _scene.Container.Bind<Wallet>();
        Assert.Same(_scene.Container.Resolve<IWallet>(), _scene.Container.Bind<Purse>().Wallet);
    }

    [Fact]
    public void An_installer_binding_a_service_that_cannot_be_filled_refuses_the_start_naming_the_service_field()
    {
        var root = new SceneObject("Scene");
        root.AddComponent<PurseInstaller>();
        _scene.Add(root);

        var e = Assert.Throws<SceneDataException>(_scene.Begin);

        // The path and component are the installer's; after them come the service's type and its
        // field, since Purse itself belongs to no object in the scene.
        Assert.StartsWith("/Scene: PurseInstaller: Purse._wallet: expected a bound IWallet service", e.Message);
    }
}
