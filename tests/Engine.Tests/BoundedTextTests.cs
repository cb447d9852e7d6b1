/*
 * Checks that BoundedText.Read gives the same text as File.ReadAllText up to a limit and throws
 * FileTooLargeException past it. Files of chosen sizes cover both sides of the limit, and an
 * endless device covers a source with no end to reach.
 */
using System.Text;
using Shopkeeper.Engine.Data;

namespace Shopkeeper.Engine.Tests;

public sealed class BoundedTextTests : IDisposable
{
    private readonly TempFolder _temp = new("shopkeeper-text-");

    private string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [Theory]
    // bytes in the file (a UTF-8 mark first when marked), the limit, whether it is read
    [InlineData(0, false, 10, true)]
    [InlineData(10, false, 10, true)]
    [InlineData(11, false, 10, false)]
    [InlineData(7, true, 10, true)]
    [InlineData(200_000, false, 100_000, false)]
    public void A_file_is_read_as_the_system_reads_it_up_to_its_limit_and_refused_past_it(int length, bool marked, int limit, bool read)
    {
        var path = Path.Combine(_dir, "text");
        // 'é' takes two bytes in UTF-8, so 11 bytes are only 6 characters: that row is refused
        // just because the limit counts bytes. The marked row is 3 + 7 = 10 bytes, exactly at its
        // limit.
        var text = new string('é', length / 2) + (length % 2 == 1 ? "x" : "");
        File.WriteAllText(path, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: marked));

        if (read)
        {
            Assert.Equal(File.ReadAllText(path), BoundedText.Read(path, limit));
            return;
        }
        var refused = Assert.Throws<FileTooLargeException>(() => BoundedText.Read(path, limit));
        Assert.Equal(limit, refused.Limit);
    }

    [Fact]
    public void A_device_that_never_ends_is_refused_at_its_limit()
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // /dev/zero
        }
        // 1 << 20 bytes is the 1 MB of the message.
        Assert.Equal("it is longer than 1 MB, the most a file of its kind may hold",
            Assert.Throws<FileTooLargeException>(() => BoundedText.Read("/dev/zero", 1 << 20)).Message);
    }
}
