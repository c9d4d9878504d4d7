using System.Runtime.CompilerServices;
using System.Numerics;

namespace MiravonHome.Engine;

/// <summary>Two floats published and read as one 64-bit word, so a reader on another thread never sees half of a new pair.</summary>
public struct AtomicPair
{
    private long bits;

    public Vector2 Value
    {
        readonly get
        {
            long b = Interlocked.Read(ref Unsafe.AsRef(in bits));
            return new Vector2(BitConverter.Int32BitsToSingle((int)(b >> 32)), BitConverter.Int32BitsToSingle((int)b));
        }
        set => Interlocked.Exchange(ref bits, ((long)BitConverter.SingleToInt32Bits(value.X) << 32) | (uint)BitConverter.SingleToInt32Bits(value.Y));
    }
}
