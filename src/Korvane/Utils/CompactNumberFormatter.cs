using System.Globalization;

namespace Korvane.Utils;

/// <summary>Short coin amounts for the menus: 1500 as "1.5k", 2.5 billion as "2.5B".</summary>
public static class CompactNumberFormatter
{
    private static readonly string[] SuffixTable = { string.Empty, "k", "M", "B", "T" };

    public static IReadOnlyList<string> Suffixes => SuffixTable;

    public static string Format(int value) => Format((long)value);

    public static string Format(long value)
    {
        // The magnitude as a double: |long.MinValue| does not fit a long.
        var magnitude = Math.Abs((double)value);
        if (magnitude < 1000)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        var suffix = 0;
        do
        {
            magnitude /= 1000;
            suffix++;
        }
        while (magnitude >= 1000 && suffix < SuffixTable.Length - 1);

        var text = magnitude.ToString(magnitude < 100 ? "0.#" : "0", CultureInfo.InvariantCulture) + SuffixTable[suffix];
        return value < 0 ? "-" + text : text;
    }
}
