namespace Spree.Desktop;

/// <summary>The system this process runs on (a Windows build under Wine is on Windows).</summary>
public static class HostSystem
{
    public static NativeSystem Current { get; } =
        OperatingSystem.IsLinux() ? NativeSystem.Linux
        : OperatingSystem.IsWindows() ? NativeSystem.Windows
        : OperatingSystem.IsMacOS() ? NativeSystem.MacOS
        : NativeSystem.Other;
}
