namespace Spree.Desktop;

/// <summary>The systems the desktop build is published for, as far as their native libraries differ.</summary>
public enum NativeSystem
{
    /// <summary>Anything else: no native call that differs by system is made.</summary>
    Other,

    Linux,

    Windows,

    MacOS,
}
