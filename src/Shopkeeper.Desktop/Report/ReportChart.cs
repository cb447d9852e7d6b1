/*
 * Turns a finished play record into one PNG held in memory until the end, then written to disk.
 * Save builds four overview plots and one unlock plot per stay, renders them to bitmaps and pastes
 * them at computed positions on a single Skia canvas. The title and the table are then drawn
 * straight onto that canvas. Stays, unlocks, waits and income rates come from PlayReport, while
 * the money, stock and visitor curves read the record's per-second samples. Times arrive in
 * seconds and are divided by 60 wherever they are shown.
 */
using System.Globalization;
using ScottPlot;
using Shopkeeper.Desktop.Rendering;
using Shopkeeper.Game.Autoplay;
using SkiaSharp;

namespace Shopkeeper.Desktop.Report;

/// <summary>The run's economy as one picture for a level designer: money over time with every purchase marked and
/// each location's start, income per minute by source, the stock of each stall, visitors waiting and walking out
/// angry, a table with a row per location, and under them one panel per location of when each of its unlocks
/// happened. Charts drawn by ScottPlot, laid out on one canvas that grows a row of panels per few locations.</summary>
internal static class ReportChart
{
    /// <summary>
    /// These sizes are pixels of the final canvas; Save, DrawTitle and DrawTable all position by
    /// them, so changing one moves the whole layout.
    /// </summary>
    private const int ChartWidth = 960;
    private const int ChartHeight = 420;
    private const int TableWidth = 400;
    private const int TitleHeight = 56;
    private const int PanelsPerRow = 4;
    private const int PanelHeight = 330;
    /// <summary>
    /// The full width, 960 * 2 + 400 = 2320, split by four gives 580. The division is on integers:
    /// a width that four does not divide would leave a narrow strip empty on the right.
    /// </summary>
    private const int PanelWidth = (ChartWidth * 2 + TableWidth) / PanelsPerRow;

    /// <summary>
    /// Income indexes this by source without wrapping, so there must be at least as many colours as
    /// PlayRecord.Sources has entries; Stock wraps round and reuses colours after the eighth stall.
    /// </summary>
    private static readonly Color[] Palette =
    [
        Color.FromHex("#1f77b4"), Color.FromHex("#ff7f0e"), Color.FromHex("#2ca02c"), Color.FromHex("#d62728"),
        Color.FromHex("#9467bd"), Color.FromHex("#8c564b"), Color.FromHex("#e377c2"), Color.FromHex("#7f7f7f"),
    ];

    /// <summary>
    /// Runs once, before the first use of the class, so the family is registered by the time
    /// NewPlot asks for it by name. DrawTitle and DrawTable don't rely on this: they load the
    /// typefaces from the font files themselves.
    /// </summary>
    static ReportChart()
    {
        // The game's own font for every text of the picture: the system's (through fontconfig, where there is one)
        // could be any, or none at all.
        Fonts.AddFontFile(GameFont.Family, GameFont.Regular, bold: false, italic: false);
        Fonts.AddFontFile(GameFont.Family, GameFont.Bold, bold: true, italic: false);
        Fonts.Default = GameFont.Family;
    }

    /// <summary>
    /// File errors are not handled here; they pass to the caller, which logs them.
    /// </summary>
    public static void Save(PlayRecord record, string path, string level, int seed, string? stuck)
    {
        var charts = new[] { Money(record), Income(record), Stock(record), Visitors(record) };
        var panels = PlayReport.Stays(record).Select(stay => UnlockPanel(record, stay)).ToList();
        var width = ChartWidth * 2 + TableWidth;
        // Adding PanelsPerRow - 1 before dividing rounds the row count up: five panels give 8 / 4
        // = 2 rows, so the height is 56 + 840 + 660 = 1556. With no panels the picture ends under
        // the charts.
        var height = TitleHeight + ChartHeight * 2 + (panels.Count + PanelsPerRow - 1) / PanelsPerRow * PanelHeight;
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        for (var i = 0; i < charts.Length; i++)
        {
            var bytes = charts[i].GetImageBytes(ChartWidth, ChartHeight, ImageFormat.Png);
            using var bitmap = SKBitmap.Decode(bytes);
            // Two charts to a row, in array order: index 2 (stock) lands at x 0, y 476, and index
            // 3 (visitors) at x 960, y 476.
            canvas.DrawBitmap(bitmap, ChartWidth * (i % 2), TitleHeight + ChartHeight * (i / 2));
        }
        for (var i = 0; i < panels.Count; i++)
        {
            var bytes = panels[i].GetImageBytes(PanelWidth, PanelHeight, ImageFormat.Png);
            using var bitmap = SKBitmap.Decode(bytes);
            // Index 5 is the second panel of the second row: x 580, y 56 + 840 + 330 = 1226.
            canvas.DrawBitmap(bitmap, PanelWidth * (i % PanelsPerRow), TitleHeight + ChartHeight * 2 + PanelHeight * (i / PanelsPerRow));
        }
        DrawTitle(canvas, record, level, seed, stuck);
        DrawTable(canvas, record, ChartWidth * 2, TitleHeight);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Creating the file empties one already there, so it waits until the picture is encoded: a
        // failure while drawing leaves the old file as it was.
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
        // Max throws on an empty sequence, so a record without samples gets 1 as its top.
        var top = record.Seconds.Count == 0 ? 1 : record.Seconds.Max(s => s.Money);
        foreach (var p in record.Purchases)
        {
            var unlock = p.Kind == "unlock";
            var v = plot.Add.VerticalLine(p.Time / 60.0, 1, unlock ? Palette[3] : Palette[7].WithAlpha(0.5));
            v.LinePattern = unlock ? LinePattern.Solid : LinePattern.Dotted;
        }
        // Each location's arrival, named once at the top; the unlocks are named in the location's own panel below.
        foreach (var stay in PlayReport.Stays(record).Skip(1))
        {
            // The first stay gets no line, only its name: three stays give two dashed lines.
            var v = plot.Add.VerticalLine(stay.Start / 60.0, 3, Colors.Black);
            v.LinePattern = LinePattern.Dashed;
        }
        foreach (var stay in PlayReport.Stays(record))
        {
            // The name sits just under the axis limit set below: with a top of 1000 it is at 1060
            // and the axis ends at 1081.
            var label = plot.Add.Text(StayName(record, stay), stay.Start / 60.0, top * 1.06);
            label.LabelFontSize = 13;
            label.LabelBold = true;
        }
        // The added 1 keeps the axis from having zero height when the wallet stayed at 0.
        plot.Axes.SetLimitsY(0, top * 1.08 + 1);
        var end = xs.Length == 0 ? 1 : xs[^1];
        // Small margins on both sides; the added 0.1 keeps a width even when the only sample is at
        // time 0.
        plot.Axes.SetLimitsX(-end * 0.02, end * 1.04 + 0.1);
        return plot;
    }

    private static Plot Income(PlayRecord record)
    {
        // The last minute, cut short by the run's end, as the rate it had, so it stands beside the whole ones.
        var plot = NewPlot("Income per minute by source (the last minute as a rate)", "money per minute");
        var rates = PlayRecord.Sources.ToDictionary(s => s, s => PlayReport.IncomeRates(record, s));
        // The sources' lists may differ in length: the longest sets the number of columns, and a
        // shorter one counts as 0 past its end.
        var minutes = rates.Values.Max(r => r.Count);
        var bars = new List<Bar>();
        for (var m = 0; m < minutes; m++)
        {
            double bottom = 0;
            for (var k = 0; k < PlayRecord.Sources.Length; k++)
            {
                var list = rates[PlayRecord.Sources[k]];
                // A negative rate is drawn as 0, so the stack never steps back down: rates 30, -5
                // and 20 give segments 0 to 30, 30 to 30 and 30 to 50.
                var v = m < list.Count ? Math.Max(0, list[m]) : 0;
                // The half puts the bar in the middle of its minute: minute 0 is centred at 0.5
                // and, 0.8 wide, spans 0.1 to 0.9.
                bars.Add(new Bar { Position = m + 0.5, ValueBase = bottom, Value = bottom + v, FillColor = Palette[k], Size = 0.8 });
                bottom += v;
            }
        }
        plot.Add.Bars(bars);
        for (var k = 0; k < PlayRecord.Sources.Length; k++)
        {
            // All bars go in as one group, so the legend is filled by hand; it must take its
            // colour by the same index as the bars.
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
            // A sample whose stock array is too short for this stall plots as 0, which keeps the
            // values as many as the times.
            var line = plot.Add.ScatterLine(xs, record.Seconds.Select(s => i < s.Stock.Length ? (double)s.Stock[i] : 0).ToArray());
            line.LegendText = record.StallNames[i];
            line.Color = Palette[i % Palette.Length];
            line.LineWidth = 1.5f;
        }
        plot.ShowLegend(Alignment.UpperLeft, Orientation.Horizontal);
        // The range is fixed, not fitted to the data, so pictures of different runs compare by
        // eye; a count above 11 would be out of view.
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

    /// <summary>
    /// Gives the plots their shared font, sizes and time axis; UnlockPanel then sets its own
    /// smaller title and axis label over these.
    /// </summary>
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
        var ended = record.LocationsEnded;
        // The invariant culture keeps the number format the same on any system: 750 seconds reads
        // as 12.5 min.
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{level}, seed {seed}: {record.Time / 60:0.0} min, {(ended == 0 ? "no location ended" : ended == 1 ? "1 location ended" : $"{ended} locations ended")}, longest wait for an unlock {PlayReport.LongestUnlockWait(record) / 60:0.0} min, {record.AngryLeft} walked out angry, {record.Money.ToString("N0", CultureInfo.InvariantCulture)} money at the end");
        canvas.DrawText(text, 16, 36, font, paint);
        if (stuck != null)
        {
            // The paint is shared, so it turns red only after the black title is drawn. The
            // message starts above the table column, at x 1936, on the title's baseline.
            paint.Color = SKColors.Firebrick;
            canvas.DrawText(stuck, ChartWidth * 2 + 16, 36, font, paint);
        }
    }

    private static void DrawTable(SKCanvas canvas, PlayRecord record, float left, float top)
    {
        using var bold = SKTypeface.FromFile(GameFont.Bold);
        using var regular = SKTypeface.FromFile(GameFont.Regular);
        using var head = new SKFont(bold, 18);
        using var font = new SKFont(regular, 16);
        using var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(0xdd, 0xdd, 0xdd), StrokeWidth = 1 };
        // Left edges of the five columns, measured from the table's left; heads and cells must
        // keep this order and count.
        float[] columns = [16, 150, 210, 270, 330];
        var y = top + 40;
        canvas.DrawText("Locations", left + 16, y, head, paint);
        y += 28;
        string[] heads = ["where", "min", "wait", "out", "money"];
        for (var c = 0; c < heads.Length; c++)
        {
            canvas.DrawText(heads[c], left + columns[c], y, head, paint);
        }
        foreach (var stay in PlayReport.Stays(record))
        {
            // y is the running text baseline: 8 down to the separating line and 22 more to the
            // text make rows 30 pixels apart.
            y += 8;
            canvas.DrawLine(left + 12, y, left + TableWidth - 12, y, grid);
            y += 22;
            var wait = PlayReport.LongestUnlockWait(record, stay);
            // The angry count is a running total, so the stay's share is a difference: 5 at its
            // start and 12 at its end show 7.
            string[] cells =
            [
                StayName(record, stay),
                (PlayReport.Length(record, stay) / 60).ToString("0.0", CultureInfo.InvariantCulture),
                (wait / 60).ToString("0.0", CultureInfo.InvariantCulture),
                (stay.AngryAtEnd - stay.AngryAtStart).ToString(CultureInfo.InvariantCulture),
                stay.MoneyAtEnd.ToString("N0", CultureInfo.InvariantCulture),
            ];
            for (var c = 0; c < cells.Length; c++)
            {
                // Set anew for each cell, since the paint is shared and would otherwise stay red
                // after a long wait. Column 2 is the wait; exactly 120 seconds is still black.
                paint.Color = c == 2 && wait > 120 ? SKColors.Firebrick : SKColors.Black;
                canvas.DrawText(cells[c], left + columns[c], y, font, paint);
            }
            if (y > top + ChartHeight * 2 - 110)
            {
                paint.Color = SKColors.DimGray;
                canvas.DrawText("… and more in the JSON", left + 16, y + 26, font, paint);
                break;
            }
        }
        // The key is placed from the bottom of the chart area, so it stays put however many rows
        // were drawn.
        paint.Color = SKColors.DimGray;
        canvas.DrawText("min: length; wait: longest wait for an", left + 16, top + ChartHeight * 2 - 64, font, paint);
        canvas.DrawText("unlock (red when over 2 min); out:", left + 16, top + ChartHeight * 2 - 40, font, paint);
        canvas.DrawText("walked out angry; money at its end", left + 16, top + ChartHeight * 2 - 16, font, paint);
    }

    /// <summary>One stay's unlocks: minutes since the arrival across, the unlocks counted up, each named.</summary>
    private static Plot UnlockPanel(PlayRecord record, PlayRecord.LocationPlay stay)
    {
        var unlocks = PlayReport.Unlocks(record, stay);
        var wait = PlayReport.LongestUnlockWait(record, stay);
        var plot = NewPlot(string.Create(CultureInfo.InvariantCulture, $"{StayName(record, stay)}: {PlayReport.Length(record, stay) / 60:0.0} min, longest wait {wait / 60:0.0} min"), "unlocks");
        plot.Title(plot.Axes.Title.Label.Text, 15);
        plot.XLabel("minutes since arrival", 12);
        // The leading 0 starts the curve at the arrival with nothing unlocked: unlocks at 60 and
        // 180 seconds give xs 0, 1, 3 and ys 0, 1, 2.
        var xs = unlocks.Select(u => u.SinceArrival / 60).Prepend(0).ToArray();
        var ys = Enumerable.Range(0, xs.Length).Select(i => (double)i).ToArray();
        var steps = plot.Add.ScatterLine(xs, ys, Palette[3]);
        // Keeps the count level until the next unlock, where it jumps by one, instead of sloping
        // between them.
        steps.ConnectStyle = ConnectStyle.StepHorizontal;
        steps.LineWidth = 2;
        for (var i = 0; i < unlocks.Count; i++)
        {
            var (unlock, since, gap) = unlocks[i];
            // Height i + 1 puts the dot on the curve, whose point 0 is the arrival. The gap is in
            // seconds and turns red by the same limit as the table's wait.
            var dot = plot.Add.Marker(since / 60, i + 1, MarkerShape.FilledCircle, 7, gap > 120 ? Colors.FireBrick : Palette[3]);
            dot.LegendText = "";
            var label = plot.Add.Text(unlock.Name, since / 60, i + 1);
            label.LabelFontSize = 11;
            label.LabelFontColor = gap > 120 ? Colors.FireBrick : Colors.Black;
            label.LabelOffsetX = 6;
            label.LabelAlignment = Alignment.LowerLeft;
        }
        // At least 0.1 minutes, so a stay of no length still has an axis. The extra quarter on the
        // right leaves room for names written beside late dots: 8 minutes give an axis to 10.
        var length = Math.Max(PlayReport.Length(record, stay) / 60, 0.1);
        plot.Axes.SetLimitsX(-length * 0.02, length * 1.25);
        plot.Axes.SetLimitsY(-0.3, unlocks.Count + 1);
        return plot;
    }

    /// <summary>A stay's name in the picture: its location id, and its number in the run once the run has several.</summary>
    private static string StayName(PlayRecord record, PlayRecord.LocationPlay stay) =>
        PlayReport.Stays(record).Count > 1 ? $"{stay.Number}. {stay.Location}" : stay.Location;
}
