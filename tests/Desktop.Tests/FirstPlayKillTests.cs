using System.Diagnostics;
using System.Text.Json;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The real program playing the first-play guide headless, killed outright (SIGKILL) at points along the
/// way and started again on the same data folder: each time it starts cleanly and carries on from a sound save.</summary>
public sealed class FirstPlayKillTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    // The player goes where the guide points: the first stall's marker, the till, the storage, the first stall,
    // the till again, the second stall's marker, the upgrade spot.
    private const string Script = """
        {"t": 1.5, "teleport": "/Hall/Stalls/Stall1/Marker"}
        {"t": 4, "teleport": "/CashBox/ServeMark"}
        {"t": 26, "teleport": "/Hall/StorageCorner/FloorMark"}
        {"t": 30, "teleport": "/Hall/Stalls/Stall1/Dressing/Volume"}
        {"t": 33, "teleport": "/CashBox/ServeMark"}
        {"t": 75, "teleport": "/Hall/Stalls/Stall2/Marker"}
        {"t": 80, "teleport": "/UpgradeSpot"}
        """;

    // The 90 s of play run in about a second of wall time, so these land from before the first purchase to the
    // end of the guide (where exactly depends on the machine; every point must hold).
    [Theory]
    [InlineData(250)]
    [InlineData(400)]
    [InlineData(550)]
    [InlineData(700)]
    [InlineData(850)]
    [InlineData(1000)]
    public async Task A_kill_at_any_moment_leaves_a_save_that_starts_again_with_whole_purchases(int killAfterMs)
    {
        var data = Path.Combine(_temp.Path, "data");
        var input = Path.Combine(_temp.Path, "first-play.jsonl");
        File.WriteAllText(input, Script);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { TestPaths.DesktopDll, "--headless", "--seconds", "90", "--data-dir", data, "--input", input })
        {
            start.ArgumentList.Add(a);
        }
        using (var running = Process.Start(start)!)
        {
            await Task.Delay(killAfterMs);
            // Process.Kill sends SIGKILL: no exit step runs.
            running.Kill(entireProcessTree: true);
            await running.WaitForExitAsync();
        }

        var dump = Path.Combine(_temp.Path, "after.json");
        var (code, _, stderr) = await TestPaths.RunProgram(["--headless", "--seconds", "1", "--data-dir", data, "--dump", dump], _temp.Path, TimeSpan.FromMinutes(1));
        Assert.Equal(0, code);
        Assert.Equal("", stderr.Trim());

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var store = doc.RootElement.GetProperty("store");
        long Key(string k) => store.TryGetProperty(k, out var v) ? v.GetInt64() : 0;
        Assert.Equal(1, Key("IsNotFirstStart"));
        Assert.True(Key("Money_value") >= 0);
        // The first stall's purchase, its first opening and the end of its guide step are written together.
        var firstBought = Key("SaveStall1StallsMoneyIn") == 20;
        Assert.Equal(firstBought, Key("Stall1Stalls_isFirstBought") == 1);
        Assert.Equal(firstBought, Key("IsTutorialShowedBeforeFirstStallFirstStallOpen90") == 1);
        Assert.InRange(Key("SaveStall2StallsMoneyIn"), 0, 60);
        // What the game holds after the restore agrees with the save: a stall is open exactly when paid in full.
        foreach (var (stall, price) in new[] { ("Stall1", 20), ("Stall2", 60) })
        {
            var point = Component(doc, $"/Hall/Stalls/{stall}/Marker", "BuyingComponent");
            var paid = point.GetProperty("MoneyIn").GetInt32();
            Assert.Equal(Key($"SaveStall{stall[^1]}StallsMoneyIn"), paid);
            Assert.Equal(paid == price, point.GetProperty("IsBought").GetBoolean());
        }
        // The storage shows exactly when it was revealed.
        var revealed = Key("StorageCornerHall (SceneObject)IsActive") == 1;
        Assert.Equal(revealed, Object(doc, "/Hall/StorageCorner").GetProperty("active").GetBoolean());
    }

    private static JsonElement Object(JsonDocument doc, string path) =>
        doc.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path);

    private static JsonElement Component(JsonDocument doc, string path, string type) =>
        Object(doc, path).GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == type).GetProperty("fields");
}
