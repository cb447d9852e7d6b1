using System.Text;
using System.Text.Json;

namespace Shopkeeper.Game;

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
            w.WriteNumber("angryLeft", record.AngryLeft);
            w.WriteNumber("paid", record.Paid);
            w.WriteNumber("vipsPaid", record.VipsPaid);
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
