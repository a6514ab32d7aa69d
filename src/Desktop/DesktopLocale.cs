using System.Globalization;
using System.Runtime.InteropServices;

namespace PimboJigsaw.Desktop;

/// <summary>
/// What the game takes from the player's locale: the language from the locale variables
/// (Japanese locales give "ja", anything else "en"), and the numbers' format (the shared result's
/// seconds are written with the locale's decimal mark and thousands grouping). The program carries
/// no ICU; the numbers' format is the C library's own for the locale, as every other program on
/// the desktop writes numbers.
/// </summary>
public static partial class DesktopLocale
{
    /// <summary>The locale variables in the order the C library reads them for messages.</summary>
    private static readonly string[] MessageVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The locale variables in the order the C library reads them for numbers.</summary>
    private static readonly string[] NumberVariables = ["LC_ALL", "LC_NUMERIC", "LANG"];

    public static string SystemLanguage(Func<string, string?> env) =>
        First(env, MessageVariables) is { } v && v.StartsWith("ja", StringComparison.OrdinalIgnoreCase) ? "ja" : "en";

    /// <summary>The first locale variable set, as the C library picks it.</summary>
    private static string? First(Func<string, string?> env, string[] names)
    {
        foreach (var name in names)
        {
            var v = env(name);
            if (!string.IsNullOrEmpty(v)) return v;
        }
        return null;
    }

    /// <summary>
    /// A culture that writes numbers as the locale does: its decimal mark, thousands separator and
    /// grouping read from the C library's locale data. The "C" locale, one not installed on the
    /// system and a system without the GNU C library give the invariant format (1,234.50), as
    /// the runtime gives for them.
    /// </summary>
    public static CultureInfo NumberCulture(Func<string, string?> env)
    {
        var name = First(env, NumberVariables);
        if (name == null || name is "C" or "POSIX" || name.StartsWith("C.", StringComparison.Ordinal) || !OperatingSystem.IsLinux())
            return CultureInfo.InvariantCulture;
        try
        {
            var locale = newlocale(NumericMask, name, 0);
            if (locale == 0) return CultureInfo.InvariantCulture;
            try
            {
                var point = Marshal.PtrToStringUTF8(nl_langinfo_l(RadixChar, locale)) ?? "";
                var separator = Marshal.PtrToStringUTF8(nl_langinfo_l(ThousandsSeparator, locale)) ?? "";
                var grouping = Marshal.PtrToStringAnsi(nl_langinfo_l(Grouping, locale)) ?? "";
                if (point.Length == 0) return CultureInfo.InvariantCulture;
                var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
                var f = culture.NumberFormat;
                f.NumberDecimalSeparator = f.CurrencyDecimalSeparator = f.PercentDecimalSeparator = point;
                f.NumberGroupSeparator = f.CurrencyGroupSeparator = f.PercentGroupSeparator = separator;
                f.NumberGroupSizes = f.CurrencyGroupSizes = f.PercentGroupSizes = GroupSizes(grouping, separator);
                return CultureInfo.ReadOnly(culture);
            }
            finally
            {
                freelocale(locale);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    /// <summary>
    /// The C library's grouping (one byte a group, from the decimal mark leftwards; the last one
    /// repeats, CHAR_MAX ends the grouping) as the runtime's group sizes (the last repeats, 0 ends).
    /// </summary>
    internal static int[] GroupSizes(string grouping, string separator)
    {
        if (separator.Length == 0 || grouping.Length == 0) return [0];
        var sizes = new List<int>();
        foreach (var c in grouping)
        {
            if (c is '\x7f' or '\xff' || c > 0x7f)
            {
                sizes.Add(0);
                break;
            }
            sizes.Add(c);
        }
        return sizes.Count == 0 || sizes[0] == 0 ? [0] : sizes.ToArray();
    }

    private const int NumericMask = 1 << 1; // LC_NUMERIC_MASK
    private const int RadixChar = 1 << 16; // RADIXCHAR: LC_NUMERIC's first item
    private const int ThousandsSeparator = (1 << 16) + 1; // THOUSEP
    private const int Grouping = (1 << 16) + 2; // GROUPING

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint newlocale(int categoryMask, string locale, nint baseLocale);

    [LibraryImport("libc")]
    private static partial nint nl_langinfo_l(int item, nint locale);

    [LibraryImport("libc")]
    private static partial void freelocale(nint locale);
}
