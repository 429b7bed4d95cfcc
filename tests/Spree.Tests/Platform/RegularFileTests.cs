/*
 * Checks RegularFile.Read against a Linux kernel file, once with room to spare and once with a cap
 * the content overruns.
 */
using Spree.Platform;

namespace Spree.Tests.Platform;

public sealed class RegularFileTests
{
    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void AReadTakesAFileWholeWhateverLengthItReportsAndNeverMoreThanItsCap()
    {
        // The kernel's files are regular files that report a length of 0 and hold more.
        const string file = "/proc/self/status";
        Assert.Equal(0, new FileInfo(file).Length);

        byte[] whole = RegularFile.Read(file, 1 << 20);
        FileRefusedException tooLarge = Assert.Throws<FileRefusedException>(() => RegularFile.Read(file, 100));

        Assert.Contains("State:", System.Text.Encoding.UTF8.GetString(whole));
        Assert.True(tooLarge.TooLarge);
        // Length is 101, one more than the cap of 100, not the 0 the file reports.
        Assert.Equal(101, tooLarge.Length);
    }
}
