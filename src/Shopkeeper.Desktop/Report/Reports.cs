/*
 * Sends each requested path to the JSON or the picture writer by its extension, and logs how it
 * went.
 */
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Game.Autoplay;

namespace Shopkeeper.Desktop.Report;

/// <summary>Writes a run's report files: numbers to a .json path, the picture to a .png path.</summary>
internal static class Reports
{
    /// <summary>
    /// An extension other than .json, in any letter case, gets the picture. The try is inside the
    /// loop, so a path that cannot be written is logged and the next is still tried; exceptions
    /// other than file and access errors pass to the caller.
    /// </summary>
    public static void Write(PlayRecord record, IReadOnlyList<string> paths, string scenePath, int seed, string? stuck, ILog log)
    {
        foreach (var path in paths)
        {
            try
            {
                if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                {
                    File.WriteAllText(path, PlayReport.ToJson(record, Path.GetFileName(scenePath), seed, stuck));
                }
                else
                {
                    ReportChart.Save(record, path, Path.GetFileName(scenePath), seed, stuck);
                }
                log.Write("report written to " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"report {path} cannot be written: {e.Message}");
            }
        }
    }
}
