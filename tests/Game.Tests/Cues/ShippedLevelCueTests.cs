using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>The cues the shipped level raises in its first minute of the replay script: every transfer the player
/// makes or watches is cued, where it happens.</summary>
public class ShippedLevelCueTests
{
    // 0 ──1.5 Stall1's marker── 4 cash desk (visitors pay, the player collects)── 26 storage── 30 Stall1── 33 desk── 38 away ──40
    private static readonly string[] FirstMinute =
    [
        "{\"t\": 1.5, \"teleport\": \"/Hall/Stalls/Stall1/Marker\"}",
        "{\"t\": 4, \"teleport\": \"/CashBox/ServeMark\"}",
        "{\"t\": 26, \"teleport\": \"/Hall/StorageCorner/FloorMark\"}",
        "{\"t\": 30, \"teleport\": \"/Hall/Stalls/Stall1/Dressing/Volume\"}",
        "{\"t\": 33, \"teleport\": \"/CashBox/ServeMark\"}",
        // Away from the desk, so the last payment's coins have landed at the end.
        "{\"t\": 38, \"teleport\": \"/Hall/Stalls/Stall1/Marker\"}",
    ];

    [Fact]
    public void Play_raises_a_cue_for_every_transfer_at_the_place_it_happens()
    {
        var host = ShippedLevel.Start();
        var cues = host.Scene.Container.Resolve<IGameCues>();
        var heard = new List<(CueKind Kind, Cue Cue)>();
        foreach (var kind in Enum.GetValues<CueKind>())
        {
            cues.Subscribe(kind, c => heard.Add((kind, c)));
        }
        ShippedLevel.Play(host, 40f, FirstMinute);

        int Count(CueKind k) => heard.Count(h => h.Kind == k);
        foreach (var kind in new[] { CueKind.CoinPaid, CueKind.Opened, CueKind.TillPaid, CueKind.CoinLanded, CueKind.CoinCollected,
                     CueKind.BoxPickedUp, CueKind.BoxLanded, CueKind.DoorSwung, CueKind.TutorialStepDone })
        {
            Assert.True(Count(kind) > 0, $"no {kind} cue in the first 40 s");
        }
        // Stall1's price is paid coin by coin, and the point opens once.
        var stall1 = host.Scene.Find("/Hall/Stalls/Stall1")!.GetComponent<Stall>()!;
        var paid = heard.Where(h => h.Kind == CueKind.CoinPaid).Sum(h => h.Cue.Amount);
        Assert.Equal(stall1.BuyingComponent!.PriceToBuy, paid);
        Assert.Equal(1, Count(CueKind.Opened));
        // Two coins land on the desk for every visitor who paid.
        Assert.Equal(2 * Count(CueKind.TillPaid), heard.Count(h => h.Kind == CueKind.CoinLanded && h.Cue.Source?.Path == "/CashBox/Pile"));
        // The boxes picked up at the storage went onto the stall.
        var stack = host.Scene.Find("/PlayerStack")!.GetComponent<ItemStack>()!;
        Assert.True(stack.IsEmpty);
        Assert.True(Count(CueKind.BoxLanded) >= 1);
        // A world cue says where; the tutorial's are the interface's and say nowhere.
        Assert.All(heard.Where(h => h.Kind != CueKind.TutorialStepDone), h => Assert.NotNull(h.Cue.Place));
        Assert.All(heard.Where(h => h.Kind == CueKind.TutorialStepDone), h => Assert.Null(h.Cue.Place));
        Assert.Empty(ShippedLevel.Errors(host));
    }

    [Fact]
    public void A_restored_purchase_opens_its_stall_without_a_cue()
    {
        var host = ShippedLevel.Start();
        var opened = 0;
        host.Scene.Container.Resolve<IGameCues>().OnOpened.Subscribe(_ => opened++);
        ShippedLevel.Open(host, "/Hall/Stalls/Stall1");
        host.Run(0.5f);
        Assert.Equal(0, opened);
    }
}
