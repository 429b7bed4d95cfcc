using System.Globalization;
using Spree.Platform;

namespace Spree.Game;

/// <summary>
/// The number patterns the labels use. The Show methods write the same characters straight into a
/// label, without a string, for the counts that change during a race.
/// </summary>
public static class Formats
{
    /// <summary>The budget's pattern for <see cref="int.ToString(string, IFormatProvider)"/>.</summary>
    public const string BudgetPattern = "0,00,000";

    /// <summary>
    /// A budget in the pattern "0,00,000": at least six digits, grouped with the current
    /// culture's digit-group separator (1,000,000 and 000,000 in the default format).
    /// </summary>
    public static string Budget(int value) => value.ToString(BudgetPattern, CultureInfo.CurrentCulture);

    /// <summary>A plain whole number, no separators.</summary>
    public static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The score label: thousands, truncated, as "{0}K".</summary>
    public static string Thousands(int remaining) => string.Format(CultureInfo.InvariantCulture, "{0}K", ThousandsOf(remaining));

    /// <summary><paramref name="prefix"/> and <see cref="Budget"/> of <paramref name="value"/>.</summary>
    public static void ShowBudget(Label label, string prefix, int value) => label.SetText(prefix, value, BudgetPattern, CultureInfo.CurrentCulture);

    /// <summary><paramref name="prefix"/> and <see cref="Plain"/> of <paramref name="value"/>.</summary>
    public static void ShowPlain(Label label, string prefix, int value) => label.SetText(prefix, value);

    /// <summary><see cref="Thousands"/> of <paramref name="remaining"/>.</summary>
    public static void ShowThousands(Label label, int remaining) => label.SetText("", ThousandsOf(remaining), "K");

    private static int ThousandsOf(int remaining) => (int)(remaining / 1000.0f);
}
