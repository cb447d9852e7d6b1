namespace Shopkeeper.Engine.Tests;

public sealed class LogTests
{
    [Fact]
    public void Error_lines_are_kept_apart_from_notes_and_forwarded_as_errors()
    {
        var inner = new MemoryLog();
        var log = new MemoryLog(inner);
        log.Write("saved again");
        log.Error("EMERGENCY EXIT!");
        log.Write("EMERGENCY EXIT! is only a note here");

        Assert.Equal(["saved again", "EMERGENCY EXIT!", "EMERGENCY EXIT! is only a note here"], log.Lines);
        Assert.Equal(["EMERGENCY EXIT!"], log.Errors);
        Assert.Equal([LogLevel.Note, LogLevel.Error, LogLevel.Note], log.Entries.Select(e => e.Level));
        Assert.Equal(["EMERGENCY EXIT!"], inner.Errors);
        Assert.Equal(3, inner.Lines.Count);
    }
}
