using System.Globalization;
using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Storage;

// Opens the preference store at the given path and, until killed, sets 20 keys that all derive
// from one counter n, flushes, and prints n once it is on disk. It continues from the n it finds.
// With "--set KEY TEXT" it sets one string, flushes once and prints how that went.
if (args.Length is not (1 or 4) || (args.Length == 4 && args[1] != "--set"))
{
    Console.Error.WriteLine("usage: PrefsWriter PATH [--set KEY TEXT]");
    return 2;
}

using var log = new Log(null, toStderr: true);
var store = PrefStore.Open(args[0], log);
if (args.Length == 4)
{
    store.SetString(args[2], args[3]);
    store.Flush();
    Console.Out.WriteLine($"trouble={store.Trouble} written={store.WriteCount}");
    return 0;
}
var n = store.HasKey("n") ? store.GetInt("n") + 1 : 0;
while (true)
{
    PrefsWriterValues.Set(store, n);
    var before = store.WriteCount;
    store.Flush();
    if (store.WriteCount == before) return 1;
    Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
    n++;
}

/// <summary>The 20 values of one round: "n" itself, then ints, floats and strings made from it.</summary>
public static class PrefsWriterValues
{
    public const int Count = 20;

    public static void Set(PrefStore store, int n)
    {
        store.SetInt("n", n);
        for (var i = 1; i < Count; i++)
        {
            switch (i % 3)
            {
                case 0:
                    store.SetInt($"int{i:00}", n * 7 + i);
                    break;
                case 1:
                    store.SetFloat($"float{i:00}", n + i / 8f);
                    break;
                default:
                    store.SetString($"str{i:00}", $"ステージ{n}-{i}");
                    break;
            }
        }
    }

    /// <summary>The n each stored value belongs to (null for a missing or foreign value).</summary>
    public static IEnumerable<(string key, int? n)> Rounds(PrefStore store)
    {
        yield return ("n", store.HasKey("n") ? store.GetInt("n") : null);
        for (var i = 1; i < Count; i++)
        {
            switch (i % 3)
            {
                case 0:
                    var k = $"int{i:00}";
                    yield return (k, store.HasKey(k) && (store.GetInt(k) - i) % 7 == 0 ? (store.GetInt(k) - i) / 7 : null);
                    break;
                case 1:
                    var f = $"float{i:00}";
                    var v = store.GetFloat(f, float.NaN) - i / 8f;
                    yield return (f, float.IsFinite(v) && v == MathF.Round(v) ? (int)v : null);
                    break;
                default:
                    var s = $"str{i:00}";
                    var text = store.GetString(s);
                    var suffix = $"-{i}";
                    yield return (s, text.StartsWith("ステージ", StringComparison.Ordinal) && text.EndsWith(suffix, StringComparison.Ordinal)
                        && int.TryParse(text["ステージ".Length..^suffix.Length], NumberStyles.None, CultureInfo.InvariantCulture, out var m) ? m : null);
                    break;
            }
        }
    }
}
