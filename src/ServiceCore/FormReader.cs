/*
 * Turns a form body into an ordered list of name and value pairs, or null at the first malformed
 * part. Read checks the raw bytes as UTF-8, splits the text at "&" and the first "=", and has
 * Decode undo the escapes on each side. Repeated names stay in the list, and Value picks the
 * earliest.
 */
using System.Text;

namespace PimboJigsaw.ServiceCore;

/// <summary>
/// Reads an application/x-www-form-urlencoded body strictly: every field is NAME=VALUE, every
/// escape is two hex digits, and the bytes are UTF-8. Anything else is malformed (null).
/// </summary>
public static class FormReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    public static List<KeyValuePair<string, string>>? Read(byte[] body)
    {
        var fields = new List<KeyValuePair<string, string>>();
        // An empty body is a valid form without fields, not a malformed one.
        if (body.Length == 0) return fields;
        string text;
        try
        {
            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
        foreach (var part in text.Split('&'))
        {
            var eq = part.IndexOf('=');
            // Refuses "a" and "=1", and also "a=1&", whose last part is empty; "a=" passes with an
            // empty value.
            if (eq <= 0) return null;
            var name = Decode(part[..eq]);
            var value = Decode(part[(eq + 1)..]);
            if (name == null || value == null) return null;
            fields.Add(new(name, value));
        }
        return fields;
    }

    /// <summary>The first value of a field, or null.</summary>
    public static string? Value(IEnumerable<KeyValuePair<string, string>> fields, string name) =>
        fields.Where(f => f.Key == name).Select(f => f.Value).FirstOrDefault();

    private static string? Decode(string s)
    {
        // Gathers bytes rather than characters, because one character may span several escapes:
        // "%E3%81%82" is three bytes but one letter.
        var bytes = new List<byte>(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c == '+')
            {
                bytes.Add((byte)' ');
            }
            else if (c == '%')
            {
                // Both digits must lie inside the string: "%4" has length 2, so 0 + 2 >= 2 refuses
                // it.
                if (i + 2 >= s.Length || !IsHex(s[i + 1]) || !IsHex(s[i + 2])) return null;
                bytes.Add(Convert.ToByte(s.Substring(i + 1, 2), 16));
                i += 2;
            }
            else if (c < 0x80)
            {
                bytes.Add((byte)c);
            }
            else
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(c.ToString()));
            }
        }
        try
        {
            return StrictUtf8.GetString(bytes.ToArray());
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';
}
