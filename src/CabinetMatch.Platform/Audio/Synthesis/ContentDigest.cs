namespace CabinetMatch.Platform.Audio.Synthesis;

/// <summary>
/// A 128-bit FNV-1a digest of the bytes appended, for naming cached data after what it was made from. Not for
/// security: a cryptographic hash would load the system's crypto library (some megabytes) for a cache key.
/// </summary>
internal sealed class ContentDigest
{
    private static readonly UInt128 Prime = new(0x0000000001000000, 0x000000000000013B);
    private UInt128 _hash = new(0x6c62272e07bb0142, 0x62b821756295c58d);

    public void Append(ReadOnlySpan<byte> bytes)
    {
        var h = _hash;
        foreach (var b in bytes) h = (h ^ b) * Prime;
        _hash = h;
    }

    /// <summary>The digest so far as 32 lowercase hexadecimal digits.</summary>
    public string ToHex() => _hash.ToString("x32", System.Globalization.CultureInfo.InvariantCulture);
}
