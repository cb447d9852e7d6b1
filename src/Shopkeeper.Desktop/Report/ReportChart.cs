using System.Globalization;
using ScottPlot;
using Shopkeeper.Desktop.Rendering;
using Shopkeeper.Game;
using SkiaSharp;

namespace Shopkeeper.Desktop;

/// <summary>The run's economy as one picture for a level designer: money over time with every purchase marked and
/// named, income per minute by source, the stock of each stall, visitors waiting and walking out angry, and a table
/// of when each unlock happened. Four charts drawn by ScottPlot, laid side by side with the table on one canvas.</summary>
internal static class ReportChart
{
    private const int ChartWidth = 960;
    private const int ChartHeight = 420;
    private const int TableWidth = 400;
    private const int TitleHeight = 56;

    private static readonly Color[] Palette =
    [
        Color.FromHex("#1f77b4"), Color.FromHex("#ff7f0e"), Color.FromHex("#2ca02c"), Color.FromHex("#d62728"),
        Color.FromHex("#9467bd"), Color.FromHex("#8c564b"), Color.FromHex("#e377c2"), Color.FromHex("#7f7f7f"),
    ];

    static ReportChart()
    {
        // The game's own font for every text of the picture: the system's (through fontconfig, where there is one)
        // could be any, or none at all.
        Fonts.AddFontFile(GameFont.Family, GameFont.Regular, bold: false, italic: false);
        Fonts.AddFontFile(GameFont.Family, GameFont.Bold, bold: true, italic: false);
        Fonts.Default = GameFont.Family;
    }

    public static void Save(PlayRecord record, string path, string level, int seed, string? stuck)
    {
        var charts = new[] { Money(record), Income(record), Stock(record), Visitors(record) };
        var width = ChartWidth * 2 + TableWidth;
        var height = TitleHeight + ChartHeight * 2;
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        for (var i = 0; i < charts.Length; i++)
        {
            var bytes = charts[i].GetImageBytes(ChartWidth, ChartHeight, ImageFormat.Png);
            using var bitmap = SKBitmap.Decode(bytes);
            canvas.DrawBitmap(bitmap, ChartWidth * (i % 2), TitleHeight + ChartHeight * (i / 2));
        }
        DrawTitle(canvas, record, level, seed, stuck);
        DrawTable(canvas, record, ChartWidth * 2, TitleHeight);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private static double[] Minutes(PlayRecord record) => record.Seconds.Select(s => s.Time / 60.0).ToArray();

    private static Plot Money(PlayRecord record)
    {
        var plot = NewPlot("Money in the wallet; each purchase marked", "money");
        var xs = Minutes(record);
        var line = plot.Add.ScatterLine(xs, record.Seconds.Select(s => (double)s.Money).ToArray());
        line.LineWidth = 2;
        line.Color = Palette[0];
        var top = record.Seconds.Count == 0 ? 1 : record.Seconds.Max(s => s.Money);
        var row = 0;
        foreach (var p in record.Purchases)
        {
            var x = p.Time / 60.0;
            var unlock = p.Kind == "unlock";
            var v = plot.Add.VerticalLine(x, 1, unlock ? Palette[3] : Palette[7].WithAlpha(0.5));
            v.LinePattern = unlock ? LinePattern.Solid : LinePattern.Dotted;
            // Labels step down in rows so neighbours do not print over each other.
            var label = plot.Add.Text($"{p.Name} ({p.Price.ToString(CultureInfo.InvariantCulture)})", x, top * (1.0 - 0.07 * (row % 12)));
            label.LabelFontSize = unlock ? 13 : 11;
            label.LabelFontColor = unlock ? Palette[3] : Colors.DimGray;
            label.LabelBold = unlock;
            label.LabelRotation = 0;
            row++;
        }
        plot.Axes.SetLimitsY(0, top * 1.08 + 1);
        // Room on the right for the last purchase's name.
        var end = xs.Length == 0 ? 1 : xs[^1];
        plot.Axes.SetLimitsX(-end * 0.02, end * 1.12 + 0.1);
        return plot;
    }

    private static Plot Income(PlayRecord record)
    {
        var plot = NewPlot("Income per minute by source", "money per minute");
        var minutes = PlayRecord.Sources.Max(s => record.IncomeByMinute[s].Count);
        var bars = new List<Bar>();
        for (var m = 0; m < minutes; m++)
        {
            double bottom = 0;
            for (var k = 0; k < PlayRecord.Sources.Length; k++)
            {
                var list = record.IncomeByMinute[PlayRecord.Sources[k]];
                var v = m < list.Count ? Math.Max(0, list[m]) : 0;
                bars.Add(new Bar { Position = m + 0.5, ValueBase = bottom, Value = bottom + v, FillColor = Palette[k], Size = 0.8 });
                bottom += v;
            }
        }
        plot.Add.Bars(bars);
        for (var k = 0; k < PlayRecord.Sources.Length; k++)
        {
            plot.Legend.ManualItems.Add(new LegendItem { LabelText = PlayRecord.Sources[k], FillColor = Palette[k] });
        }
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Axes.Margins(bottom: 0);
        return plot;
    }

    private static Plot Stock(PlayRecord record)
    {
        var plot = NewPlot("Stock of each stall (0 while closed)", "items");
        var xs = Minutes(record);
        for (var i = 0; i < record.StallNames.Count; i++)
        {
            var line = plot.Add.ScatterLine(xs, record.Seconds.Select(s => i < s.Stock.Length ? (double)s.Stock[i] : 0).ToArray());
            line.LegendText = record.StallNames[i];
            line.Color = Palette[i % Palette.Length];
            line.LineWidth = 1.5f;
        }
        plot.ShowLegend(Alignment.UpperLeft, Orientation.Horizontal);
        plot.Axes.SetLimitsY(0, 11);
        return plot;
    }

    private static Plot Visitors(PlayRecord record)
    {
        var plot = NewPlot("Visitors waiting, and walked out angry (total)", "visitors");
        var xs = Minutes(record);
        void Line(string name, Func<PlayRecord.Second, int> value, Color color)
        {
            var line = plot.Add.ScatterLine(xs, record.Seconds.Select(s => (double)value(s)).ToArray());
            line.LegendText = name;
            line.Color = color;
            line.LineWidth = 2;
        }
        Line("waiting at stalls", s => s.WaitingAtStalls, Palette[0]);
        Line("waiting at the till", s => s.WaitingAtTill, Palette[2]);
        Line("walked out angry", s => s.AngryLeft, Palette[3]);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.Axes.Margins(bottom: 0);
        return plot;
    }

    private static Plot NewPlot(string title, string yLabel)
    {
        var plot = new Plot();
        plot.Font.Set(GameFont.Family);
        plot.Title(title, 18);
        plot.XLabel("game minutes", 14);
        plot.YLabel(yLabel, 14);
        plot.Axes.Bottom.TickLabelStyle.FontSize = 13;
        plot.Axes.Left.TickLabelStyle.FontSize = 13;
        return plot;
    }

    private static void DrawTitle(SKCanvas canvas, PlayRecord record, string level, int seed, string? stuck)
    {
        using var typeface = SKTypeface.FromFile(GameFont.Regular);
        using var font = new SKFont(typeface, 22);
        using var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        var end = PlayReport.LocationEnd(record);
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{level}, seed {seed}: {(end is { } e ? $"location ended at {e / 60:0.0} min" : "location not ended")}, longest wait for a purchase {PlayReport.LongestWait(record) / 60:0.0} min, {record.AngryLeft} walked out angry");
        canvas.DrawText(text, 16, 36, font, paint);
        if (stuck != null)
        {
            paint.Color = SKColors.Firebrick;
            canvas.DrawText(stuck, ChartWidth * 2 + 16, 36, font, paint);
        }
    }

    private static void DrawTable(SKCanvas canvas, PlayRecord record, float left, float top)
    {
        using var bold = SKTypeface.FromFile(GameFont.Bold);
        using var regular = SKTypeface.FromFile(GameFont.Regular);
        using var head = new SKFont(bold, 20);
        using var font = new SKFont(regular, 17);
        using var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(0xdd, 0xdd, 0xdd), StrokeWidth = 1 };
        var y = top + 40;
        canvas.DrawText("Unlocks", left + 16, y, head, paint);
        y += 30;
        canvas.DrawText("what", left + 16, y, head, paint);
        canvas.DrawText("min", left + 200, y, head, paint);
        canvas.DrawText("gap", left + 280, y, head, paint);
        var last = 0.0;
        foreach (var p in record.Purchases.Where(p => p.Kind == "unlock"))
        {
            y += 8;
            canvas.DrawLine(left + 12, y, left + TableWidth - 12, y, grid);
            y += 22;
            var gap = p.Time - last;
            last = p.Time;
            paint.Color = gap > 120 ? SKColors.Firebrick : SKColors.Black;
            var name = record.Purchases.Any(q => q.Location > 1) ? $"{p.Name} (loc. {p.Location})" : p.Name;
            canvas.DrawText(name, left + 16, y, font, paint);
            canvas.DrawText((p.Time / 60).ToString("0.0", CultureInfo.InvariantCulture), left + 200, y, font, paint);
            canvas.DrawText((gap / 60).ToString("0.0", CultureInfo.InvariantCulture), left + 280, y, font, paint);
            if (y > top + ChartHeight * 2 - 70)
            {
                break;
            }
        }
        paint.Color = SKColors.DimGray;
        canvas.DrawText("gap: minutes since the unlock before;", left + 16, top + ChartHeight * 2 - 40, font, paint);
        canvas.DrawText("red when over 2", left + 16, top + ChartHeight * 2 - 16, font, paint);
    }
}
