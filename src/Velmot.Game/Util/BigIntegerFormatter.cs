using System.Buffers;
using System.Globalization;

namespace Velmot.Game.Util;

/// <summary>
/// The suffix display of amounts: the leading digits, at most two decimals (cut, never rounded) and a suffix
/// naming the power of one thousand ("k", "M", "B", "T", then "aa" to "zz", then generated ones).
/// Formatting writes the decimal digits into a scratch buffer and allocates only the returned text.
/// </summary>
public static class BigIntegerFormatter
{
    /// <summary>The alphabet of the long suffixes.</summary>
    public const string letters = "abcdefghijklmnopqrstuvwxyz";

    // Digits up to this many go on the stack; longer amounts borrow a pooled buffer.
    private const int StackDigits = 512;

    private static List<string> suffixes = new();
    private static int suffixesCounterForGeneration;

    /// <summary>Generations appended beyond the two-letter table so far.</summary>
    public static int GenerationCount => suffixesCounterForGeneration;

    /// <summary>Entries of the suffix table so far (0 until the first amount of 1000 or more).</summary>
    public static int SuffixCount => suffixes.Count;

    /// <summary>The suffix form of an amount; a negative amount is "-" and the form of its absolute value.</summary>
    public static string FormatWithSuffix(BigInt number)
    {
        if (number >= -999 && number <= 999)
        {
            return ((int)number).ToString(CultureInfo.InvariantCulture);
        }

        char[]? rented = null;
        int max = MaxChars(number);
        Span<char> digits = max <= StackDigits ? stackalloc char[StackDigits] : (rented = ArrayPool<char>.Shared.Rent(max));
        try
        {
            number.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
            return FromDigits(digits[..written]);
        }
        finally
        {
            if (rented != null)
            {
                ArrayPool<char>.Shared.Return(rented);
            }
        }
    }

    /// <summary>The suffix form of an amount given as its decimal text (digits, with an optional leading "-").</summary>
    public static string FormatNumberWithSuffixString(string numberAsString) => FromDigits(numberAsString);

    /// <summary>The suffix for a value whose decimal text has 3n+1 to 3n+3 digits.</summary>
    public static string GetSuffixForNumber(int suffixIndex)
    {
        if (suffixes.Count == 0)
        {
            suffixes = CreateSuffixesList();
        }

        if (suffixIndex > suffixes.Count - 1)
        {
            FillSuffixesList(suffixes, suffixIndex);
        }

        return suffixes[suffixIndex];
    }

    /// <summary>The first 681 suffixes: none, k, M, B, T, then every pair of letters aa to zz.</summary>
    public static List<string> CreateSuffixesList()
    {
        List<string> list = new(681) { string.Empty, "k", "M", "B", "T" };
        for (int i = 0; i < letters.Length; i++)
        {
            for (int j = 0; j < letters.Length; j++)
            {
                list.Add(string.Format(CultureInfo.InvariantCulture, "{0}{1}", letters[i], letters[j]));
            }
        }

        return list;
    }

    /// <summary>
    /// Appends whole generations until <paramref name="suffixIndex"/> exists: first the single letters without
    /// k, then each letter doubled, tripled and so on.
    /// </summary>
    public static void FillSuffixesList(List<string> suffixesList, int suffixIndex)
    {
        while (suffixesList.Count - 1 < suffixIndex)
        {
            int g = suffixesCounterForGeneration;
            for (int i = 0; i < letters.Length; i++)
            {
                if (g == 0)
                {
                    if (letters[i] != 'k')
                    {
                        suffixesList.Add(letters[i].ToString());
                    }
                }
                else
                {
                    suffixesList.Add(new string(letters[i], g + 1));
                }
            }

            suffixesCounterForGeneration++;
        }
    }

    /// <summary>The scientific form: first digit, three more, "e" and the exponent (1.234e5).</summary>
    public static string FormatScientific(BigInt number) => FormatNumberScientificString(number.ToString(CultureInfo.InvariantCulture));

    /// <summary>The scientific form of a decimal text; texts of fewer than four digits come back unchanged.</summary>
    public static string FormatNumberScientificString(string numberString)
    {
        bool negative = numberString.StartsWith('-');
        string digits = negative ? numberString[1..] : numberString;
        if (digits.Length < 4)
        {
            return numberString;
        }

        string text = string.Format(CultureInfo.InvariantCulture, "{0}.{1}e{2}", digits[0], digits.Substring(1, 3), digits.Length - 1);
        return negative ? "-" + text : text;
    }

    private static string FromDigits(ReadOnlySpan<char> text)
    {
        bool negative = text.Length > 0 && text[0] == '-';
        ReadOnlySpan<char> digits = negative ? text[1..] : text;
        int length = digits.Length;
        if (length < 4)
        {
            return text.ToString();
        }

        int k = ((length - 1) % 3) + 1;

        // Cut to two decimals, then drop trailing zeros of the decimals and a point left alone.
        int decimals = digits[k + 1] != '0' ? 2 : digits[k] != '0' ? 1 : 0;
        string suffix = GetSuffixForNumber((length - 1) / 3);
        int total = (negative ? 1 : 0) + k + (decimals > 0 ? decimals + 1 : 0) + suffix.Length;
        char[]? big = null;
        Span<char> result = total <= 256 ? stackalloc char[256] : (big = new char[total]);
        result = result[..total];
        int at = 0;
        if (negative)
        {
            result[at++] = '-';
        }

        digits[..k].CopyTo(result[at..]);
        at += k;
        if (decimals > 0)
        {
            result[at++] = '.';
            digits.Slice(k, decimals).CopyTo(result[at..]);
            at += decimals;
        }

        suffix.AsSpan().CopyTo(result[at..]);
        return big != null ? new string(big) : new string(result);
    }

    // Enough characters for the decimal text of the value: log10(2) digits per bit, plus the sign.
    private static int MaxChars(BigInt number) => (int)(number.GetBitLength() * 0.30103) + 3;
}
