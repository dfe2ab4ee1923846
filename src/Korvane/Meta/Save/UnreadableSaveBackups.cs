using System.Globalization;
using System.Text;
using Korvane.Engine.Storage;

namespace Korvane.Meta.Save;

/// <summary>
/// Every stored save text the game could not read, each kept under a key of its own and never
/// overwritten, so a damaged save is never lost: the first under
/// <see cref="PlayerSaveData.UnreadableDataKey"/>, later ones under that key followed by ".2",
/// ".3" and so on.
/// </summary>
public static class UnreadableSaveBackups
{
    /// <summary>
    /// Ends the key of a backup whose text no store can hold as it is (it has lone surrogates). Such
    /// a text is kept as a JSON string literal, every lone surrogate written as a \uXXXX escape,
    /// so decoding the literal gives back the text exactly.
    /// </summary>
    public const string EscapedSuffix = ".escaped";

    /// <summary>The key of backup <paramref name="number"/>, counted from 1, when its text is kept as it is.</summary>
    public static string KeyOf(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        return number == 1
            ? PlayerSaveData.UnreadableDataKey
            : PlayerSaveData.UnreadableDataKey + "." + number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Keeps <paramref name="text"/> under the first free backup number and returns the key used. Does not flush.</summary>
    public static string Keep(IPreferencesStore store, string text)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(text);
        var number = 1;
        while (store.HasKey(KeyOf(number)) || store.HasKey(KeyOf(number) + EscapedSuffix))
        {
            number++;
        }

        var key = KeyOf(number);
        if (FindLoneSurrogate(text) is null)
        {
            store.SetString(key, text);
            return key;
        }

        key += EscapedSuffix;
        store.SetString(key, ToJsonLiteral(text));
        return key;
    }

    /// <summary>The index of the first surrogate that is not half of a pair, or null for well-formed text.</summary>
    public static int? FindLoneSurrogate(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return i;
            }
        }

        return null;
    }

    // Written by hand: the framework's JSON writer puts U+FFFD in place of a lone surrogate.
    private static string ToJsonLiteral(string text)
    {
        var literal = new StringBuilder(text.Length + 16).Append('"');
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                literal.Append(c).Append(text[++i]);
            }
            else if (c is '"' or '\\')
            {
                literal.Append('\\').Append(c);
            }
            else if (c < ' ' || char.IsSurrogate(c))
            {
                literal.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                literal.Append(c);
            }
        }

        return literal.Append('"').ToString();
    }
}
