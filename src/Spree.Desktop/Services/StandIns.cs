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

    public string Version { get; } = AssemblyVersion(typeof(DesktopApplicationInfo).Assembly);

    public string Platform => "Desktop";

    public int TargetFrameRate { get; set; }

    /// <summary>The informational version without the source-control suffix ("1.2.0+abc" → "1.2.0").</summary>
    public static string AssemblyVersion(Assembly assembly)
    {
        string? info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
        Version? v = assembly.GetName().Version;
        return v is null ? "0.0.0" : $"{v.Major}.{v.Minor}.{v.Build}";
    }
}
