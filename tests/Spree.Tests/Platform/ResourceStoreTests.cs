/*
 * Checks that ResourceStore finds, lists and reads the resources embedded in this test assembly,
 * through one store shared by both tests.
 */
using Spree.Platform;

namespace Spree.Tests.Platform;

public class ResourceStoreTests
{
    private static readonly ResourceStore Store = new(typeof(ResourceStoreTests).Assembly, "SpreeTests");

    [Fact]
    public void ResourcesUnderAFolderAreListedSortedAndLoadByName()
    {
        // Names keep their full path, and files in deeper folders are listed too, so
        // "res/deep/c.bin" appears under "res/".
        Assert.Equal(new[] { "res/a.json", "res/b.txt", "res/deep/c.bin" }, Store.List("res/"));
        Assert.Equal(new[] { "res/deep/c.bin" }, Store.List("res/deep/"));
        Assert.Equal("hello\n", Store.LoadText("res/b.txt"));
        Assert.Equal(new byte[] { 0, 1, 255 }, Store.LoadBytes("res/deep/c.bin"));
        Assert.True(Store.Exists("res/a.json"));
    }

    [Fact]
    public void AMissingResourceIsReportedByName()
    {
        Assert.False(Store.Exists("res/nope.txt"));
        var e = Assert.Throws<FileNotFoundException>(() => Store.LoadText("res/nope.txt"));
        Assert.Contains("res/nope.txt", e.Message);
        // An unknown folder gives an empty list, not an exception.
        Assert.Empty(Store.List("levels/"));
    }
}
