namespace Pellux.Crypto;

/// <summary>
/// The X25519 key agreement of RFC 7748 over GF(2^255 − 19), in constant time. Stateless: any thread may call it,
/// and each call keeps its working space on its own stack.
/// </summary>
public static partial class X25519
{
    /// <summary>Size in bytes of scalars, points and results.</summary>
    public const int Size = 32;

    /// <summary>u = 9, the curve's base point, little-endian.</summary>
    public static ReadOnlySpan<byte> BasePoint =>
    [
        9, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
    ];

    /// <summary>
    /// output = X25519(scalar, point). Returns false when the output is all zero (the point had small order),
    /// which the key exchange must treat as a failed exchange. The caller's scalar is left unchanged.
    /// </summary>
    public static bool Func(ByteSpan output, ByteSpan scalar, ByteSpan point)
    {
        CheckSizes(output, scalar, point.Length);
        InternalFunc(output.AsSpan(), scalar.AsReadOnlySpan(), point.AsReadOnlySpan());
        return Const.ConstantCompareZeroSpan(output) == 0;
    }

    /// <summary>output = X25519(scalar, <see cref="BasePoint"/>): the public key of <paramref name="scalar"/>.</summary>
    public static void Func(ByteSpan output, ByteSpan scalar)
    {
        CheckSizes(output, scalar, Size);
        InternalFunc(output.AsSpan(), scalar.AsReadOnlySpan(), BasePoint);
    }

    private static void CheckSizes(ByteSpan output, ByteSpan scalar, int pointLength)
    {
        if (output.Length != Size)
        {
            throw new ArgumentException("Invalid output size", nameof(output));
        }

        if (scalar.Length != Size)
        {
            throw new ArgumentException("Invalid scalar size", nameof(scalar));
        }

        if (pointLength != Size)
        {
            throw new ArgumentException("Invalid point size", "point");
        }
    }

    private static void InternalFunc(Span<byte> output, ReadOnlySpan<byte> scalar, ReadOnlySpan<byte> point)
    {
        Span<byte> k = stackalloc byte[Size];
        scalar.CopyTo(k);
        k[0] &= 0xF8;
        k[31] &= 0x7F;
        k[31] |= 0x40;

        FieldElement.FromBytes(out var x1, point);
        FieldElement.One(out var x2);
        FieldElement.Zero(out var z2);
        var x3 = x1;
        FieldElement.One(out var z3);
        var swap = 0;

        for (var t = 254; t >= 0; t--)
        {
            var bit = (k[t >> 3] >> (t & 7)) & 1;
            swap ^= bit;
            FieldElement.ConditionalSwap(ref x2, ref x3, swap);
            FieldElement.ConditionalSwap(ref z2, ref z3, swap);
            swap = bit;

            FieldElement.Add(out var a, in x2, in z2);
            FieldElement.Square(out var aa, in a);
            FieldElement.Sub(out var b, in x2, in z2);
            FieldElement.Square(out var bb, in b);
            FieldElement.Sub(out var e, in aa, in bb);
            FieldElement.Add(out var c, in x3, in z3);
            FieldElement.Sub(out var d, in x3, in z3);
            FieldElement.Multiply(out var da, in d, in a);
            FieldElement.Multiply(out var cb, in c, in b);

            FieldElement.Add(out var sum, in da, in cb);
            FieldElement.Square(out x3, in sum);
            FieldElement.Sub(out var difference, in da, in cb);
            FieldElement.Square(out var differenceSquared, in difference);
            FieldElement.Multiply(out z3, in x1, in differenceSquared);
            FieldElement.Multiply(out x2, in aa, in bb);

            // E·(BB + 121666·E) equals RFC 7748's E·(AA + 121665·E), since AA = BB + E.
            FieldElement.Multiply121666(out var scaled, in e);
            FieldElement.Add(out var inner, in bb, in scaled);
            FieldElement.Multiply(out z2, in e, in inner);
        }

        FieldElement.ConditionalSwap(ref x2, ref x3, swap);
        FieldElement.ConditionalSwap(ref z2, ref z3, swap);

        FieldElement.Invert(out var zInverse, in z2);
        FieldElement.Multiply(out var result, in x2, in zInverse);
        result.CopyTo(output);
        k.Clear();
    }
}
