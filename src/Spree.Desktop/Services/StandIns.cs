using System.Reflection;
using Spree.Platform;

namespace Spree.Desktop.Services;

/// <summary>A desktop has no vibration motor; the pulses are only counted.</summary>
public sealed class CountingHaptics : IHaptics
{
    public int Pulses { get; private set; }

    public void LightImpact() => Pulses++;
}

/// <summary>The social SDK stand-in: initialises at once and counts app activations.</summary>
public sealed class LocalSocial : ISocial
{
    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    public void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp() => Activations++;
}

/// <summary>The application facts on the desktop; the version comes from the assembly.</summary>
public sealed class DesktopApplicationInfo : IApplicationInfo
{
    public DesktopApplicationInfo(int targetFrameRate)
    {
        TargetFrameRate = targetFrameRate;
    }

    /// <summary>This program's version, as the build stamped it (the Version in Directory.Build.props).</summary>
    public static string ProgramVersion { get; } = AssemblyVersion(typeof(DesktopApplicationInfo).Assembly);

    public string Version => ProgramVersion;

    public string Platform => "Desktop";

    public int TargetFrameRate { get; set; }

    /// <summary>The informational version without the source-control suffix ("1.2.0+abc" → "1.2.0").</summary>
    public static string AssemblyVersion(Assembly assembly)
    {
        string? info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            return WithoutCommit(info);
        }
        Version? v = assembly.GetName().Version;
        return v is null ? "0.0.0" : $"{v.Major}.{v.Minor}.{v.Build}";
    }

    /// <summary>
    /// The version a person reads: the SDK appends "+" and the commit it was built from (build metadata,
    /// which does not make another version), and that part is dropped.
    /// </summary>
    public static string WithoutCommit(string informationalVersion)
    {
        int plus = informationalVersion.IndexOf('+');
        return plus >= 0 ? informationalVersion[..plus] : informationalVersion;
    }
}
