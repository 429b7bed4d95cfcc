using System.Globalization;

namespace Spree.Game;

/// <summary>
/// Numbers of a level file as the checker compares and shows them: a JSON number's exact decimal
/// value, and a bound or a length written back into a problem.
/// </summary>
public static class LevelNumbers
{
    public enum Exactness
    {
        Exact,

        /// <summary>1e28 or more across: beyond every range.</summary>
        Huge,

        /// <summary>More significant digits, or smaller decimal places, than a decimal holds.</summary>
        TooFine,
    }

    /// <summary>
    /// A JSON number's exact value, when a decimal holds it exactly: at most 28 significant digits,
    /// none past the 28th decimal place, and less than 1e28 across.
    /// </summary>
    public static Exactness Exact(string raw, out decimal value)
    {
        value = 0;
        // The significant digits (from the first non-zero to the last non-zero) and the power of ten of the last.
        int first = -1;
        int last = -1;
        int digits = 0;
        long exponent = 0;
        int point = -1;
        int i = raw.StartsWith('-') ? 1 : 0;
        for (; i < raw.Length && (char.IsAsciiDigit(raw[i]) || raw[i] == '.'); i++)
        {
            if (raw[i] == '.')
            {
                point = digits;
                continue;
            }
            if (raw[i] != '0')
            {
                first = first < 0 ? digits : first;
                last = digits;
            }
            digits++;
        }
        if (i < raw.Length && (raw[i] is 'e' or 'E'))
        {
            i++;
            bool negative = i < raw.Length && raw[i] == '-';
            if (i < raw.Length && (raw[i] is '+' or '-'))
            {
                i++;
            }
            long e = 0;
            for (; i < raw.Length && char.IsAsciiDigit(raw[i]); i++)
            {
                e = Math.Min((e * 10) + (raw[i] - '0'), 1_000_000_000);
            }
            exponent = negative ? -e : e;
        }
        if (first < 0)
        {
            return Exactness.Exact;
        }
        int significant = last - first + 1;
        // The power of ten of the last significant digit, and the number's digits before the point.
        long lastPower = exponent + (point < 0 ? digits : point) - 1 - last;
        if (lastPower + significant > 28)
        {
            return Exactness.Huge;
        }
        if (significant > 28 || lastPower < -28)
        {
            return Exactness.TooFine;
        }
        value = decimal.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
        return Exactness.Exact;
    }

    /// <summary>A decimal as written, without trailing zeros.</summary>
    public static string Show(decimal d) => d.ToString("0.############################", CultureInfo.InvariantCulture);

    /// <summary>A length worked out with π, to three places.</summary>
    public static string Round(decimal d) => Show(Math.Round(d, 3));

    /// <summary>A figure over its bound, to three places or as many more as it takes to show it over.</summary>
    public static string Over(decimal d, decimal bound)
    {
        for (int places = 3; places < 28; places++)
        {
            if (Math.Round(d, places) > bound)
            {
                return Show(Math.Round(d, places));
            }
        }
        return Show(d);
    }

    /// <summary>A bound worked out with π, cut down to three places, so that the number shown passes.</summary>
    public static string Floor(decimal d) => Show(Math.Floor(d * 1000m) / 1000m);
}
