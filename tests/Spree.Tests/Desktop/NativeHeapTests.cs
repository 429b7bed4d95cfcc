using System.Runtime.InteropServices;
using Spree.Desktop;

namespace Spree.Tests.Desktop;

public class NativeHeapTests
{
    // Asked for Linux, the heap is trimmed where glibc is there to do it (never a failure where it is
    // not); asked for any other system, nothing is called.
    [Fact]
    public void TheHeapIsTrimmedOnlyThroughGlibcOnLinux()
    {
        bool glibc = NativeLibrary.TryLoad("libc.so.6", out IntPtr handle);
        if (glibc)
        {
            NativeLibrary.Free(handle);
        }

        Assert.Equal(glibc, NativeHeap.Trim(linux: true));
        Assert.False(NativeHeap.Trim(linux: false));
        Assert.Equal(OperatingSystem.IsLinux() && glibc, NativeHeap.Trim());
    }
}
