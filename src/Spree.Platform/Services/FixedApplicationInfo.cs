/*
 * Holds a version and platform set once at construction; only the target frame rate can change
 * later.
 */
namespace Spree.Platform;

public sealed class FixedApplicationInfo : IApplicationInfo
{
    public FixedApplicationInfo(string version, string platform)
    {
        Version = version;
        Platform = platform;
    }

    public string Version { get; }

    public string Platform { get; }

    public int TargetFrameRate { get; set; } = -1;
}
