namespace Spree.Platform;

/// <summary>Facts about the running application.</summary>
public interface IApplicationInfo
{
    string Version { get; }

    string Platform { get; }

    int TargetFrameRate { get; set; }
}
