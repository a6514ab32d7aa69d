namespace PimboJigsaw.Engine.Platform;

/// <summary>
/// Short random identifiers (a run's usage-ping client, a player's picture). The bytes come from
/// the system's secure random source by way of a new GUID's random part, which needs no
/// cryptography library: asking the runtime's cryptographic generator on Linux loads the whole of
/// OpenSSL (some 4 MB of memory) for eight bytes.
/// </summary>
public static class RandomId
{
    /// <summary>The most bytes one call gives: a GUID's bytes other than its version and variant bits.</summary>
    public const int MaxBytes = 14;

    /// <summary>byteCount random bytes as lower-case hex (two characters a byte).</summary>
    public static string Hex(int byteCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(byteCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(byteCount, MaxBytes);
        Span<byte> g = stackalloc byte[16];
        Guid.NewGuid().TryWriteBytes(g);
        // Bytes 7 and 8 of a version-4 GUID carry its version and variant bits: left out.
        Span<byte> random = stackalloc byte[MaxBytes];
        g[..7].CopyTo(random);
        g[9..].CopyTo(random[7..]);
        return Convert.ToHexStringLower(random[..byteCount]);
    }
}
