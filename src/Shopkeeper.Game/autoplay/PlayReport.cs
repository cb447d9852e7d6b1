using System.Text;
using System.Text.Json;

namespace Shopkeeper.Game.Autoplay;

/// <summary>The numbers of a run for scripts: what the picture shows, as JSON. Written the same way every time
/// (fixed key order, times rounded to a tenth of a second), so two runs of one level, seed and build give the same
/// file and a change to the level shows as a diff.</summary>
public static class PlayReport
{
    /// <summary>The longest time between two purchases (from the start to the first, and so on), in game seconds.</summary>
    public static double LongestWait(PlayRecord record)
    {
        var last = 0.0;
        var longest = 0.0;
        foreach (var p in record.Purchases)
        {
            longest = Math.Max(longest, p.Time - last);
            last = p.Time;
        }
        return longest;
    }

    /// <summary>The stays in locations the report shows: all but an arrival the run ended at (a last stay of no
    /// time and no purchase, left by a run that stops as a location ends).</summary>
    public static IReadOnlyList<PlayRecord.LocationPlay> Stays(PlayRecord record) =>
        record.Locations.Where(s => !(ReferenceEquals(s, record.Locations[^1]) && s.Number > 1 && Length(record, s) < 1.0
            && !record.Purchases.Any(p => p.Location == s.Number))).ToList();

    /// <summary>The unlocks of one stay in a location, each with its time since the arrival there and the wait
    /// before it (since the arrival, or since the unlock before).</summary>
    public static IReadOnlyList<(PlayRecord.Purchase Unlock, double SinceArrival, double Wait)> Unlocks(PlayRecord record, PlayRecord.LocationPlay stay)
    {
        var list = new List<(PlayRecord.Purchase, double, double)>();
        var last = stay.Start;
        foreach (var p in record.Purchases.Where(p => p.Location == stay.Number && p.Kind == "unlock"))
        {
            list.Add((p, p.Time - stay.Start, p.Time - last));
            last = p.Time;
        }
        return list;
    }

    /// <summary>The longest wait for an unlock in one stay, counted from the arrival, the wait after its last unlock
    /// (to the stay's end, or the run's) included: a shop where nothing more is bought shows as a long wait.</summary>
    public static double LongestUnlockWait(PlayRecord record, PlayRecord.LocationPlay stay)
    {
        var unlocks = Unlocks(record, stay);
        var last = unlocks.Count == 0 ? 0 : unlocks[^1].SinceArrival;
        return unlocks.Select(u => u.Wait).Append(Length(record, stay) - last).Max();
    }

    /// <summary>The longest wait for an unlock in any stay: what the report's header gives and its tables show.</summary>
    public static double LongestUnlockWait(PlayRecord record) =>
        Stays(record).Select(s => LongestUnlockWait(record, s)).DefaultIfEmpty(0).Max();

    /// <summary>How long a stay lasted: to the next scene's start, or to the run's end.</summary>
    public static double Length(PlayRecord record, PlayRecord.LocationPlay stay) => (stay.End ?? record.Time) - stay.Start;

    /// <summary>Money from one source in each minute as a rate per minute: the last minute, cut short by the run's
    /// end, scaled up from the seconds it had; a last minute of under half a second is left out.</summary>
    public static IReadOnlyList<double> IncomeRates(PlayRecord record, string source)
    {
        var list = record.IncomeByMinute[source];
        var rates = list.Select(v => (double)v).ToList();
        var minutes = PlayRecord.Sources.Max(s => record.IncomeByMinute[s].Count);
        var lastLength = record.Time - (minutes - 1) * 60.0;
        if (minutes > 0 && lastLength < 60.0 - 1e-6)
        {
            // Under half a second is too little to tell a rate from.
            if (lastLength < 0.5)
            {
                return rates.Take(minutes - 1).ToList();
            }
            if (rates.Count == minutes)
            {
                rates[^1] *= 60.0 / lastLength;
            }
        }
        return rates;
    }

    /// <summary>When the first location ended (its last area bought); null when it did not.</summary>
    public static double? LocationEnd(PlayRecord record, int location = 1)
    {
        var ending = record.Purchases.LastOrDefault(p => p.Location == location && p.Kind == "unlock");
        return record.LocationsEnded >= location ? ending?.Time : null;
    }

    public static string ToJson(PlayRecord record, string level, int seed, string? stuck)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("level", level);
            w.WriteNumber("seed", seed);
            w.WriteNumber("gameSeconds", Round(record.Time));
            w.WriteNumber("locationsEnded", record.LocationsEnded);
            if (LocationEnd(record) is { } end)
            {
                w.WriteNumber("firstLocationEnd", Round(end));
            }
            else
            {
                w.WriteNull("firstLocationEnd");
            }
            w.WriteNumber("longestWaitForPurchase", Round(LongestWait(record)));
            w.WriteNumber("longestWaitForUnlock", Round(LongestUnlockWait(record)));
            w.WriteNumber("angryLeft", record.AngryLeft);
            w.WriteNumber("paid", record.Paid);
            w.WriteNumber("vipsPaid", record.VipsPaid);
            w.WriteNumber("goalsReached", record.GoalsReached);
            w.WriteNumber("finalWallet", record.Money);
            w.WriteStartObject("ledger");
            foreach (var (key, value) in record.Ledger())
            {
                w.WriteNumber(key, value);
            }
            w.WriteEndObject();
            w.WriteStartArray("locations");
            foreach (var stay in Stays(record))
            {
                w.WriteStartObject();
                w.WriteNumber("number", stay.Number);
                w.WriteString("location", stay.Location);
                w.WriteNumber("start", Round(stay.Start));
                w.WriteNumber("length", Round(Length(record, stay)));
                w.WriteBoolean("ended", stay.End != null);
                w.WriteNumber("longestWaitForUnlock", Round(LongestUnlockWait(record, stay)));
                w.WriteNumber("angryLeft", stay.AngryAtEnd - stay.AngryAtStart);
                w.WriteNumber("moneyAtEnd", stay.MoneyAtEnd);
                w.WriteNumber("goalsReached", stay.GoalsReached);
                w.WriteStartArray("unlocks");
                foreach (var (unlock, since, _) in Unlocks(record, stay))
                {
                    w.WriteStartObject();
                    w.WriteString("name", unlock.Name);
                    w.WriteNumber("sinceArrival", Round(since));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (stuck != null)
            {
                w.WriteString("stuck", stuck);
            }
            else
            {
                w.WriteNull("stuck");
            }
            w.WriteStartArray("purchases");
            foreach (var p in record.Purchases)
            {
                w.WriteStartObject();
                w.WriteNumber("time", Round(p.Time));
                w.WriteString("name", p.Name);
                w.WriteString("kind", p.Kind);
                w.WriteNumber("price", p.Price);
                w.WriteNumber("location", p.Location);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("incomePerMinute");
            foreach (var source in PlayRecord.Sources)
            {
                WriteNumbers(w, source, record.IncomeByMinute[source].Select(v => (double)v));
            }
            w.WriteEndObject();
            w.WriteStartObject("everySecond");
            WriteNumbers(w, "time", record.Seconds.Select(s => s.Time));
            WriteNumbers(w, "money", record.Seconds.Select(s => (double)s.Money));
            WriteNumbers(w, "waitingAtStalls", record.Seconds.Select(s => (double)s.WaitingAtStalls));
            WriteNumbers(w, "waitingAtTill", record.Seconds.Select(s => (double)s.WaitingAtTill));
            WriteNumbers(w, "angryLeft", record.Seconds.Select(s => (double)s.AngryLeft));
            w.WriteStartObject("stock");
            for (var i = 0; i < record.StallNames.Count; i++)
            {
                WriteNumbers(w, record.StallNames[i], record.Seconds.Select(s => i < s.Stock.Length ? s.Stock[i] : 0.0));
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static void WriteNumbers(Utf8JsonWriter w, string name, IEnumerable<double> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values)
        {
            w.WriteNumberValue(v);
        }
        w.WriteEndArray();
    }

    private static double Round(double seconds) => Math.Round(seconds, 1);
}
