using System.Globalization;

namespace Spree.Game;

/// <summary>The number patterns the labels use.</summary>
public static class Formats
{
    /// <summary>
    /// A budget in the pattern "0,00,000": at least six digits, grouped with the current
    /// culture's digit-group separator (1,000,000 and 000,000 in the default format).
    /// </summary>
    public static string Budget(int value) => value.ToString("0,00,000", CultureInfo.CurrentCulture);

    /// <summary>A plain whole number, no separators.</summary>
    public static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The score label: thousands, truncated, as "{0}K".</summary>
    public static string Thousands(int remaining) => string.Format(CultureInfo.InvariantCulture, "{0}K", (int)(remaining / 1000.0f));
}
