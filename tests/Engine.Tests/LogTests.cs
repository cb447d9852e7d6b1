/*
 * Checks the two logs: MemoryLog, which keeps lines with their level and passes them on to an
 * inner log, and TextLog, which writes to a console and a file at once. The TextLog tests make the
 * file fail, through Linux's full device or a stream with limited room, and check what is dropped,
 * counted and reported later. Lines a log writes as it closes are read only after its using block
 * has ended.
 */
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;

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
        // The same words as the error, written as a note: the level comes from the method called,
        // not from the text.
        log.Write("EMERGENCY EXIT! is only a note here");

        Assert.Equal(["saved again", "EMERGENCY EXIT!", "EMERGENCY EXIT! is only a note here"], log.Lines);
        Assert.Equal(["EMERGENCY EXIT!"], log.Errors);
        Assert.Equal([LogLevel.Note, LogLevel.Error, LogLevel.Note], log.Entries.Select(e => e.Level));
        Assert.Equal(["EMERGENCY EXIT!"], inner.Errors);
        Assert.Equal(3, inner.Lines.Count);
    }

    [Fact]
    public void A_log_file_that_takes_nothing_drops_its_lines_and_counts_them_at_exit_while_the_console_gets_every_one()
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // Linux's always-full device; the full-disk run of the program covers the rest
        }
        // Never written to unless it is that device: a plain file put in its place would take the lines.
        Assert.True(FileNode.IsCharacterDevice("/dev/full"), "/dev/full is not the system's always-full device here");
        var console = new StringWriter();
        using (var log = new TextLog(console, "/dev/full"))
        {
            log.Error("store: saving failed");
            // Read while the log is still open, because the line that reports the loss is written
            // to the console when the using block ends.
            Assert.Equal(1, log.Dropped);
        }

        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Equal("store: saving failed", lines[0]);
        // Only the start is compared, up to the bracket that opens the reason.
        Assert.StartsWith("log: 1 line could not be written to /dev/full (", lines[1]);
    }

    [Fact]
    public void Once_the_file_takes_lines_again_the_count_of_those_dropped_comes_first()
    {
        // Room for the first line and two bytes of the next, which must not stay as half a line.
        var disk = new FillingStream { Room = 6 };
        var console = new StringWriter();
        using var log = new TextLog(console, disk, "game.log");

        log.Write("one");
        log.Write("store: saving failed");
        log.Write("analytics: cannot write");
        Assert.Equal(2, log.Dropped);
        disk.Room = int.MaxValue;
        log.Write("store: saved again");

        Assert.Equal(0, log.Dropped);
        // The file holds no trace of the two bytes that did fit, so the log has to cut a
        // half-written line off again. The report stands before the line that got through.
        Assert.Equal("one\nlog: 2 lines could not be written to game.log (No space left on device)\nstore: saved again\n",
            System.Text.Encoding.UTF8.GetString(disk.ToArray()));
        // Four lines for four writes: the console got the dropped ones too, but not the report
        // that went into the file.
        Assert.Equal(4, console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void The_log_file_is_added_to_and_a_run_without_trouble_writes_its_lines_alone()
    {
        using var dir = new TempFolder("shopkeeper-log-");
        var path = Path.Combine(dir.Path, "shopkeeper.log");
        File.WriteAllText(path, "an earlier run\n");
        var console = new StringWriter();
        using (var log = new TextLog(console, path))
        {
            log.Write("this run");
        }

        Assert.Equal("an earlier run\nthis run\n", File.ReadAllText(path));
        // The file gets a bare line feed on every platform, while the console line ends as the
        // platform has it.
        Assert.Equal("this run" + Environment.NewLine, console.ToString());
    }

    /// <summary>A file on a disk with room for <see cref="Room"/> bytes: a write past it lands in part and throws.</summary>
    private sealed class FillingStream : MemoryStream
    {
        public int Room { get; set; }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With Room at 6 and 4 bytes already held, 2 bytes fit: they are stored and then the
            // write throws. Once Room is used up, nothing is stored.
            var fits = (int)Math.Clamp(Room - Length, 0, buffer.Length);
            base.Write(buffer[..fits]);
            if (fits < buffer.Length)
            {
                throw new IOException("No space left on device");
            }
        }
    }
}
