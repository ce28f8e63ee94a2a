/*
 * Folds values into a running 64-bit hash; each result is passed into the next Add, so the order
 * of values matters.
 */
namespace ScrapHook.Platform.Mathematics;

/// <summary>64-bit FNV-1a over the bit patterns of values.</summary>
public static class Fnv
{
    public const ulong Start = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Add(ulong hash, ulong value)
    {
        // Takes eight bytes, lowest first, even for a float, whose upper four are zero.
        for (var i = 0; i < 8; i++)
        {
            hash = (hash ^ (value & 0xFF)) * Prime;
            value >>= 8;
        }

        return hash;
    }

    public static ulong Add(ulong hash, float value) => Add(hash, BitConverter.SingleToUInt32Bits(value));

    public static ulong Add(ulong hash, float x, float y, float z) => Add(Add(Add(hash, x), y), z);
}
