using System.Security.Cryptography;

namespace Fichas.Room.Engine;

/// <summary>
/// Where the room's randomness comes from: shuffles, and the bots' sampling. Real tables use
/// <see cref="CryptoRandomSource"/>; tests and benchmarks set a seed and get <see cref="SeededRandomSource"/>.
/// An instance is not thread-safe; each table keeps its own.
/// </summary>
public interface IRandomSource
{
    /// <summary>A uniformly distributed integer in 0 .. <paramref name="maxExclusive"/> - 1 (maxExclusive &gt; 0).</summary>
    int Next(int maxExclusive);
}

/// <summary>Factory for the two kinds of random source.</summary>
public static class RandomSource
{
    /// <summary>A seeded, repeatable source when <paramref name="seed"/> is set, otherwise the cryptographic one.</summary>
    public static IRandomSource Create(long? seed) =>
        seed is long value ? new SeededRandomSource(value) : new CryptoRandomSource();
}

/// <summary>Cryptographically strong numbers from <see cref="RandomNumberGenerator"/>: what real tables shuffle with.</summary>
public sealed class CryptoRandomSource : IRandomSource
{
    /// <inheritdoc />
    public int Next(int maxExclusive)
    {
        if (maxExclusive <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxExclusive), maxExclusive, "Must be above zero.");
        }

        return RandomNumberGenerator.GetInt32(maxExclusive);
    }
}

/// <summary>
/// A repeatable source (xoshiro256**, seeded through SplitMix64): the same seed gives the same numbers on every
/// machine and runtime version. Only for tests, benchmarks and the room's seed setting; never for real money.
/// </summary>
public sealed class SeededRandomSource : IRandomSource
{
    private ulong _s0;
    private ulong _s1;
    private ulong _s2;
    private ulong _s3;

    public SeededRandomSource(long seed)
    {
        ulong x = unchecked((ulong)seed);
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    /// <inheritdoc />
    public int Next(int maxExclusive)
    {
        if (maxExclusive <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxExclusive), maxExclusive, "Must be above zero.");
        }

        // Lemire's multiply-and-reject: unbiased without a division in the common case.
        ulong bound = (ulong)maxExclusive;
        ulong product = (NextUInt32() * bound);
        uint low = (uint)product;
        if (low < bound)
        {
            uint threshold = (uint)((0x1_0000_0000UL - bound) % bound);
            while (low < threshold)
            {
                product = NextUInt32() * bound;
                low = (uint)product;
            }
        }

        return (int)(product >> 32);
    }

    private ulong NextUInt32() => NextUInt64() >> 32;

    private ulong NextUInt64()
    {
        ulong result = RotateLeft(_s1 * 5, 7) * 9;
        ulong t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 45);
        return result;
    }

    private static ulong RotateLeft(ulong value, int count) => (value << count) | (value >> (64 - count));

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        ulong z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
