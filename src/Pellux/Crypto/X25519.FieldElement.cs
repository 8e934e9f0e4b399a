/*
 * Does the arithmetic modulo p = 2^255 − 19 on which the X25519 ladder runs. FromBytes loads a
 * value, the static operations combine values, Invert supplies the division, and CopyTo yields the
 * one reduced byte form. Add and Sub leave their limbs uncarried, while products pass through
 * Carry, which makes them small enough to be operands again. No branch or index depends on a
 * limb's value, and changes should keep it so, since the limbs can hold secrets.
 */
using System.Runtime.CompilerServices;

namespace Pellux.Crypto;

public static partial class X25519
{
    /// <summary>
    /// An element of GF(2^255 − 19) in ten signed limbs, alternately 26 and 25 bits wide (limb i weighs
    /// 2^ceil(25.5·i)). Between operations limbs may exceed their widths and the value need not be reduced.
    /// </summary>
    /// <remarks>
    /// The limb bounds that keep the 64-bit products from overflowing hold when every operand of
    /// <see cref="Multiply"/> and <see cref="Square"/> is a carried result or the sum or difference of two of
    /// them; the ladder keeps to that. Re-run the RFC 7748 iteration vectors after any change here.
    /// </remarks>
    internal struct FieldElement
    {
        /// <summary>
        /// The limbs weigh 2 to the power 0, 26, 51, 77, 102, 128, 153, 179, 204 and 230. They are
        /// signed, so one value has many limb forms, and comparing limbs does not compare values;
        /// only the form CopyTo leaves is unique.
        /// </summary>
        internal int X0;
        internal int X1;
        internal int X2;
        internal int X3;
        internal int X4;
        internal int X5;
        internal int X6;
        internal int X7;
        internal int X8;
        internal int X9;

        public static void Zero(out FieldElement h) => h = default;

        public static void One(out FieldElement h)
        {
            // Limb 0 has weight 1, so it alone holds the value.
            h = default;
            h.X0 = 1;
        }

        /// <summary>Loads 32 little-endian bytes, ignoring the top bit; values from p up are reduced later.</summary>
        public static void FromBytes(out FieldElement h, ReadOnlySpan<byte> s)
        {
            // Each load starts at or just above its limb's lowest bit, and the shift makes up the
            // difference. Byte 4 is bit 32 and limb 1 weighs 2^26, hence the shift by 6; byte 20
            // is bit 160 and limb 6 weighs 2^153, hence 7.
            long h0 = Load32(s, 0);
            long h1 = Load24(s, 4) << 6;
            long h2 = Load24(s, 7) << 5;
            long h3 = Load24(s, 10) << 3;
            long h4 = Load24(s, 13) << 2;
            long h5 = Load32(s, 16);
            long h6 = Load24(s, 20) << 7;
            long h7 = Load24(s, 23) << 5;
            long h8 = Load24(s, 26) << 4;
            // Bit 23 of this load is bit 255 of the input, which the mask drops.
            long h9 = (Load24(s, 29) & 0x7FFFFF) << 2;

            long carry;
            // The loads overfill their limbs (h0 has 32 bits), so the odd limbs pass their excess
            // up first and the even ones after them. What leaves h9 has weight 2^255, which equals
            // 19 modulo p, so it re-enters at h0 times 19.
            carry = (h9 + (1L << 24)) >> 25; h0 += carry * 19; h9 -= carry << 25;
            carry = (h1 + (1L << 24)) >> 25; h2 += carry; h1 -= carry << 25;
            carry = (h3 + (1L << 24)) >> 25; h4 += carry; h3 -= carry << 25;
            carry = (h5 + (1L << 24)) >> 25; h6 += carry; h5 -= carry << 25;
            carry = (h7 + (1L << 24)) >> 25; h8 += carry; h7 -= carry << 25;
            carry = (h0 + (1L << 25)) >> 26; h1 += carry; h0 -= carry << 26;
            carry = (h2 + (1L << 25)) >> 26; h3 += carry; h2 -= carry << 26;
            carry = (h4 + (1L << 25)) >> 26; h5 += carry; h4 -= carry << 26;
            carry = (h6 + (1L << 25)) >> 26; h7 += carry; h6 -= carry << 26;
            carry = (h8 + (1L << 25)) >> 26; h9 += carry; h8 -= carry << 26;

            h.X0 = (int)h0;
            h.X1 = (int)h1;
            h.X2 = (int)h2;
            h.X3 = (int)h3;
            h.X4 = (int)h4;
            h.X5 = (int)h5;
            h.X6 = (int)h6;
            h.X7 = (int)h7;
            h.X8 = (int)h8;
            h.X9 = (int)h9;
        }

        /// <summary>
        /// Carries, reduces into [0, p), leaves this element in that form and writes its 32 little-endian bytes.
        /// </summary>
        public void CopyTo(Span<byte> output)
        {
            // The limbs must be carried, or at most a sum or difference of two carried results: 19
            // * h9 below is int arithmetic and would overflow from about 113 million up.
            int h0 = X0, h1 = X1, h2 = X2, h3 = X3, h4 = X4, h5 = X5, h6 = X6, h7 = X7, h8 = X8, h9 = X9;

            // q is 1 exactly when the value is at least p; adding 19q and dropping bit 255 subtracts p.
            var q = ((19 * h9) + (1 << 24)) >> 25;
            // These steps only follow the carry that would ripple through if the first estimate
            // were added at the bottom; the limbs themselves stay as they are. The signed limbs
            // can also stand for a negative value, and q is then −1. With h0 = −1 and the rest 0,
            // the estimate is 0, this line gives −1, and −1 survives to the end.
            q = (h0 + q) >> 26;
            q = (h1 + q) >> 25;
            q = (h2 + q) >> 26;
            q = (h3 + q) >> 25;
            q = (h4 + q) >> 26;
            q = (h5 + q) >> 25;
            q = (h6 + q) >> 26;
            q = (h7 + q) >> 25;
            q = (h8 + q) >> 26;
            q = (h9 + q) >> 25;

            // Continuing with h0 = −1 and q = −1: h0 becomes −20, the borrow runs through all the
            // limbs, and the result is 2^255 − 20, which is p − 1.
            h0 += 19 * q;
            int carry;
            // Here the shifts round down with no half added, unlike in Carry, so each limb ends
            // non-negative and within its 26 or 25 bits. The packing below relies on that, as it
            // ORs limbs together without overlap.
            carry = h0 >> 26; h1 += carry; h0 -= carry << 26;
            carry = h1 >> 25; h2 += carry; h1 -= carry << 25;
            carry = h2 >> 26; h3 += carry; h2 -= carry << 26;
            carry = h3 >> 25; h4 += carry; h3 -= carry << 25;
            carry = h4 >> 26; h5 += carry; h4 -= carry << 26;
            carry = h5 >> 25; h6 += carry; h5 -= carry << 25;
            carry = h6 >> 26; h7 += carry; h6 -= carry << 26;
            carry = h7 >> 25; h8 += carry; h7 -= carry << 25;
            carry = h8 >> 26; h9 += carry; h8 -= carry << 26;
            // The carry out of h9 is dropped on purpose: that removes q · 2^255, which with the
            // 19q added above makes a subtraction of q · p.
            carry = h9 >> 25; h9 -= carry << 25;

            X0 = h0; X1 = h1; X2 = h2; X3 = h3; X4 = h4; X5 = h5; X6 = h6; X7 = h7; X8 = h8; X9 = h9;

            // Holds up to 7 leftover bits plus a 26-bit limb, which is 33 bits and too many for a
            // uint.
            ulong bits = 0;
            var bitCount = 0;
            var written = 0;
            Span<int> limbs = [h0, h1, h2, h3, h4, h5, h6, h7, h8, h9];
            for (var i = 0; i < 10; i++)
            {
                bits |= (ulong)(uint)limbs[i] << bitCount;
                bitCount += (i & 1) == 0 ? 26 : 25;
                // Limb 0 brings 26 bits, giving 3 bytes with 2 bits left; limb 1 then joins at bit
                // 2 and makes 27, giving 3 more bytes with 3 left. After limb 9, 31 bytes are out.
                // An output shorter than 32 bytes throws with the earlier bytes already written.
                while (bitCount >= 8)
                {
                    output[written++] = (byte)bits;
                    bits >>= 8;
                    bitCount -= 8;
                }
            }

            // 255 bits leave the top 7 for the last byte, whose top bit is 0.
            output[written] = (byte)bits;
        }

        /// <summary>h = f + g, limb by limb, without carries.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Add(out FieldElement h, in FieldElement f, in FieldElement g)
        {
            // Each limb of h depends on the same limb of f and g only, so h may be either operand.
            // The sum can be a bit wider than its operands; adding sums to sums before a
            // multiplication would break the bounds given above.
            h.X0 = f.X0 + g.X0;
            h.X1 = f.X1 + g.X1;
            h.X2 = f.X2 + g.X2;
            h.X3 = f.X3 + g.X3;
            h.X4 = f.X4 + g.X4;
            h.X5 = f.X5 + g.X5;
            h.X6 = f.X6 + g.X6;
            h.X7 = f.X7 + g.X7;
            h.X8 = f.X8 + g.X8;
            h.X9 = f.X9 + g.X9;
        }

        /// <summary>h = f − g, limb by limb, without carries.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Sub(out FieldElement h, in FieldElement f, in FieldElement g)
        {
            // Limbs may go negative, so no multiple of p has to be added first: 3 − 5 is kept as
            // −2 in limb 0 until a later carry or CopyTo.
            h.X0 = f.X0 - g.X0;
            h.X1 = f.X1 - g.X1;
            h.X2 = f.X2 - g.X2;
            h.X3 = f.X3 - g.X3;
            h.X4 = f.X4 - g.X4;
            h.X5 = f.X5 - g.X5;
            h.X6 = f.X6 - g.X6;
            h.X7 = f.X7 - g.X7;
            h.X8 = f.X8 - g.X8;
            h.X9 = f.X9 - g.X9;
        }

        /// <summary>h = f · g. h may be the same variable as f or g.</summary>
        public static void Multiply(out FieldElement h, in FieldElement f, in FieldElement g)
        {
            // h is written only at the end, inside Carry, after all limbs of f and g have been
            // read; that is what lets it share their variable.
            int f0 = f.X0, f1 = f.X1, f2 = f.X2, f3 = f.X3, f4 = f.X4, f5 = f.X5, f6 = f.X6, f7 = f.X7, f8 = f.X8, f9 = f.X9;
            int g0 = g.X0, g1 = g.X1, g2 = g.X2, g3 = g.X3, g4 = g.X4, g5 = g.X5, g6 = g.X6, g7 = g.X7, g8 = g.X8, g9 = g.X9;

            // Terms that wrap past 2^255 come back multiplied by 19; two odd (25-bit) limbs meet half a bit low,
            // hence the doubling.
            int g1x19 = 19 * g1, g2x19 = 19 * g2, g3x19 = 19 * g3, g4x19 = 19 * g4, g5x19 = 19 * g5;
            // These products are ints. For a sum of two carried limbs, about 2^26 at most, 19
            // times it is about 1.28 billion and still fits.
            int g6x19 = 19 * g6, g7x19 = 19 * g7, g8x19 = 19 * g8, g9x19 = 19 * g9;
            // For example, f1 · g1 weighs 2^52 but limb 2 weighs 2^51, so it counts twice. f1 · g9
            // weighs 2^256, which is 2 · 2^255, so it enters h0 as 2 · 19 = 38 times the product.
            int f1x2 = 2 * f1, f3x2 = 2 * f3, f5x2 = 2 * f5, f7x2 = 2 * f7, f9x2 = 2 * f9;

            // Column k gathers the products whose indices add up to k, and those adding up to k +
            // 10 with the factor 19. The casts make each product 64-bit; with operands in bounds
            // this sum stays near 2^59, far from overflow.
            var h0 = (f0 * (long)g0) + (f1x2 * (long)g9x19) + (f2 * (long)g8x19) + (f3x2 * (long)g7x19) + (f4 * (long)g6x19)
                + (f5x2 * (long)g5x19) + (f6 * (long)g4x19) + (f7x2 * (long)g3x19) + (f8 * (long)g2x19) + (f9x2 * (long)g1x19);
            // Odd columns pair an even limb with an odd one, whose weights multiply exactly, so no
            // doubled limbs appear.
            var h1 = (f0 * (long)g1) + (f1 * (long)g0) + (f2 * (long)g9x19) + (f3 * (long)g8x19) + (f4 * (long)g7x19)
                + (f5 * (long)g6x19) + (f6 * (long)g5x19) + (f7 * (long)g4x19) + (f8 * (long)g3x19) + (f9 * (long)g2x19);
            var h2 = (f0 * (long)g2) + (f1x2 * (long)g1) + (f2 * (long)g0) + (f3x2 * (long)g9x19) + (f4 * (long)g8x19)
                + (f5x2 * (long)g7x19) + (f6 * (long)g6x19) + (f7x2 * (long)g5x19) + (f8 * (long)g4x19) + (f9x2 * (long)g3x19);
            var h3 = (f0 * (long)g3) + (f1 * (long)g2) + (f2 * (long)g1) + (f3 * (long)g0) + (f4 * (long)g9x19)
                + (f5 * (long)g8x19) + (f6 * (long)g7x19) + (f7 * (long)g6x19) + (f8 * (long)g5x19) + (f9 * (long)g4x19);
            var h4 = (f0 * (long)g4) + (f1x2 * (long)g3) + (f2 * (long)g2) + (f3x2 * (long)g1) + (f4 * (long)g0)
                + (f5x2 * (long)g9x19) + (f6 * (long)g8x19) + (f7x2 * (long)g7x19) + (f8 * (long)g6x19) + (f9x2 * (long)g5x19);
            var h5 = (f0 * (long)g5) + (f1 * (long)g4) + (f2 * (long)g3) + (f3 * (long)g2) + (f4 * (long)g1)
                + (f5 * (long)g0) + (f6 * (long)g9x19) + (f7 * (long)g8x19) + (f8 * (long)g7x19) + (f9 * (long)g6x19);
            var h6 = (f0 * (long)g6) + (f1x2 * (long)g5) + (f2 * (long)g4) + (f3x2 * (long)g3) + (f4 * (long)g2)
                + (f5x2 * (long)g1) + (f6 * (long)g0) + (f7x2 * (long)g9x19) + (f8 * (long)g8x19) + (f9x2 * (long)g7x19);
            var h7 = (f0 * (long)g7) + (f1 * (long)g6) + (f2 * (long)g5) + (f3 * (long)g4) + (f4 * (long)g3)
                + (f5 * (long)g2) + (f6 * (long)g1) + (f7 * (long)g0) + (f8 * (long)g9x19) + (f9 * (long)g8x19);
            var h8 = (f0 * (long)g8) + (f1x2 * (long)g7) + (f2 * (long)g6) + (f3x2 * (long)g5) + (f4 * (long)g4)
                + (f5x2 * (long)g3) + (f6 * (long)g2) + (f7x2 * (long)g1) + (f8 * (long)g0) + (f9x2 * (long)g9x19);
            // Nothing wraps into this column: that would need indices adding up to 19, and they
            // reach only 18.
            var h9 = (f0 * (long)g9) + (f1 * (long)g8) + (f2 * (long)g7) + (f3 * (long)g6) + (f4 * (long)g5)
                + (f5 * (long)g4) + (f6 * (long)g3) + (f7 * (long)g2) + (f8 * (long)g1) + (f9 * (long)g0);
            Carry(out h, h0, h1, h2, h3, h4, h5, h6, h7, h8, h9);
        }

        /// <summary>h = f². h may be the same variable as f.</summary>
        public static void Square(out FieldElement h, in FieldElement f)
        {
            int f0 = f.X0, f1 = f.X1, f2 = f.X2, f3 = f.X3, f4 = f.X4, f5 = f.X5, f6 = f.X6, f7 = f.X7, f8 = f.X8, f9 = f.X9;
            // f_i · f_j and f_j · f_i are merged into one doubled product, so 55 multiplications
            // replace the 100 of Multiply.
            int f0x2 = 2 * f0, f1x2 = 2 * f1, f2x2 = 2 * f2, f3x2 = 2 * f3, f4x2 = 2 * f4, f5x2 = 2 * f5, f6x2 = 2 * f6, f7x2 = 2 * f7;
            // Only odd limbs are scaled by 38. An even limb can reach about 2^26, and 38 times
            // that overflows an int, so even limbs take 19 and the other factor carries the 2.
            int f5x38 = 38 * f5, f6x19 = 19 * f6, f7x38 = 38 * f7, f8x19 = 19 * f8, f9x38 = 38 * f9;

            // f1 · f9 counts 76 times: 2 for symmetry, 2 for two odd limbs and 19 for the wrap,
            // split here as 2 · 38.
            var h0 = (f0 * (long)f0) + (f1x2 * (long)f9x38) + (f2x2 * (long)f8x19) + (f3x2 * (long)f7x38) + (f4x2 * (long)f6x19) + (f5 * (long)f5x38);
            var h1 = (f0x2 * (long)f1) + (f2 * (long)f9x38) + (f3x2 * (long)f8x19) + (f4 * (long)f7x38) + (f5x2 * (long)f6x19);
            var h2 = (f0x2 * (long)f2) + (f1x2 * (long)f1) + (f3x2 * (long)f9x38) + (f4x2 * (long)f8x19) + (f5x2 * (long)f7x38) + (f6 * (long)f6x19);
            var h3 = (f0x2 * (long)f3) + (f1x2 * (long)f2) + (f4 * (long)f9x38) + (f5x2 * (long)f8x19) + (f6 * (long)f7x38);
            var h4 = (f0x2 * (long)f4) + (f1x2 * (long)f3x2) + (f2 * (long)f2) + (f5x2 * (long)f9x38) + (f6x2 * (long)f8x19) + (f7 * (long)f7x38);
            var h5 = (f0x2 * (long)f5) + (f1x2 * (long)f4) + (f2x2 * (long)f3) + (f6 * (long)f9x38) + (f7x2 * (long)f8x19);
            var h6 = (f0x2 * (long)f6) + (f1x2 * (long)f5x2) + (f2x2 * (long)f4) + (f3x2 * (long)f3) + (f7x2 * (long)f9x38) + (f8 * (long)f8x19);
            var h7 = (f0x2 * (long)f7) + (f1x2 * (long)f6) + (f2x2 * (long)f5) + (f3x2 * (long)f4) + (f8 * (long)f9x38);
            var h8 = (f0x2 * (long)f8) + (f1x2 * (long)f7x2) + (f2x2 * (long)f6) + (f3x2 * (long)f5x2) + (f4 * (long)f4) + (f9 * (long)f9x38);
            var h9 = (f0x2 * (long)f9) + (f1x2 * (long)f8) + (f2x2 * (long)f7) + (f3x2 * (long)f6) + (f4x2 * (long)f5);
            Carry(out h, h0, h1, h2, h3, h4, h5, h6, h7, h8, h9);
        }

        /// <summary>h = f · 121666.</summary>
        public static void Multiply121666(out FieldElement h, in FieldElement f)
        {
            // Being a long, the factor makes the products 64-bit; they reach about 2^43, so they
            // must be carried before they fit int limbs again.
            const long Factor = 121666;
            Carry(
                out h,
                f.X0 * Factor,
                f.X1 * Factor,
                f.X2 * Factor,
                f.X3 * Factor,
                f.X4 * Factor,
                f.X5 * Factor,
                f.X6 * Factor,
                f.X7 * Factor,
                f.X8 * Factor,
                f.X9 * Factor);
        }

        /// <summary>h = z^(p − 2) = 1/z (0 for z = 0): 254 squarings and 11 multiplications.</summary>
        public static void Invert(out FieldElement h, in FieldElement z)
        {
            // By Fermat's theorem z^(p − 1) is 1 for non-zero z, so z^(p − 2) is the inverse. The
            // exponents run 2 (t0), 8 and then 9 (t1), 11 (t0), 22 (t2). t0 must keep z^11 until
            // the last line.
            Square(out var t0, in z);
            SquareTimes(out var t1, in t0, 2);
            Multiply(out t1, in z, in t1);
            Multiply(out t0, in t0, in t1);
            Square(out var t2, in t0);
            // 9 + 22 = 31, so t1 now holds z^(2^5 − 1), the first of the all-ones exponents built
            // up below.
            Multiply(out t1, in t1, in t2);
            // Squaring n times multiplies the exponent by 2^n: 2^5 − 1 becomes 2^10 − 2^5, and
            // multiplying by the old value fills the low bits to give 2^10 − 1. The same pair of
            // steps then leads to 20 and 40.
            SquareTimes(out t2, in t1, 5);
            Multiply(out t1, in t2, in t1);
            SquareTimes(out t2, in t1, 10);
            Multiply(out t2, in t2, in t1);
            SquareTimes(out var t3, in t2, 20);
            Multiply(out t2, in t3, in t2);
            // Shifts 2^40 − 1 up by only 10, because t1 still holds 2^10 − 1 to fill the gap; the
            // product is 2^50 − 1.
            SquareTimes(out t2, in t2, 10);
            Multiply(out t1, in t2, in t1);
            SquareTimes(out t2, in t1, 50);
            Multiply(out t2, in t2, in t1);
            SquareTimes(out t3, in t2, 100);
            Multiply(out t2, in t3, in t2);
            // The same with 50: 2^200 − 1 is shifted and t1's 2^50 − 1 fills in, giving 2^250 − 1.
            SquareTimes(out t2, in t2, 50);
            Multiply(out t1, in t2, in t1);
            SquareTimes(out t1, in t1, 5);
            // The exponent is (2^255 − 32) + 11 = 2^255 − 21, which is p − 2. z was last read near
            // the start, so h may be the same variable.
            Multiply(out h, in t1, in t0);
        }

        /// <summary>Exchanges f and g when swap is 1 and leaves them when it is 0, without branching.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void ConditionalSwap(ref FieldElement f, ref FieldElement g, int swap)
        {
            // Gives all ones for 1 and zero for 0. Any other swap value would exchange only some
            // of the bits and corrupt both elements.
            var mask = -swap;
            int x;
            // With limbs 5 and 3, x is 6 under the full mask, and 5 ^ 6 = 3 while 3 ^ 6 = 5; under
            // mask 0, x is 0 and both stay.
            x = mask & (f.X0 ^ g.X0); f.X0 ^= x; g.X0 ^= x;
            x = mask & (f.X1 ^ g.X1); f.X1 ^= x; g.X1 ^= x;
            x = mask & (f.X2 ^ g.X2); f.X2 ^= x; g.X2 ^= x;
            x = mask & (f.X3 ^ g.X3); f.X3 ^= x; g.X3 ^= x;
            x = mask & (f.X4 ^ g.X4); f.X4 ^= x; g.X4 ^= x;
            x = mask & (f.X5 ^ g.X5); f.X5 ^= x; g.X5 ^= x;
            x = mask & (f.X6 ^ g.X6); f.X6 ^= x; g.X6 ^= x;
            x = mask & (f.X7 ^ g.X7); f.X7 ^= x; g.X7 ^= x;
            x = mask & (f.X8 ^ g.X8); f.X8 ^= x; g.X8 ^= x;
            x = mask & (f.X9 ^ g.X9); f.X9 ^= x; g.X9 ^= x;
        }

        /// <summary>
        /// Squares once even when times is below 1; the calls in Invert pass 2 or more.
        /// </summary>
        private static void SquareTimes(out FieldElement h, in FieldElement f, int times)
        {
            Square(out h, in f);
            for (var i = 1; i < times; i++)
            {
                Square(out h, in h);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static void Carry(
            out FieldElement h, long h0, long h1, long h2, long h3, long h4, long h5, long h6, long h7, long h8, long h9)
        {
            // Interleaving the two chains shortens the dependency path; every limb ends within its width.
            long carry;
            // Adding half before the shift rounds to the nearest carry and leaves a signed
            // remainder, which keeps limbs small in magnitude. With h0 = 40,000,000 the carry is 1
            // and h0 becomes −27,108,864.
            carry = (h0 + (1L << 25)) >> 26; h1 += carry; h0 -= carry << 26;
            carry = (h4 + (1L << 25)) >> 26; h5 += carry; h4 -= carry << 26;
            carry = (h1 + (1L << 24)) >> 25; h2 += carry; h1 -= carry << 25;
            carry = (h5 + (1L << 24)) >> 25; h6 += carry; h5 -= carry << 25;
            carry = (h2 + (1L << 25)) >> 26; h3 += carry; h2 -= carry << 26;
            carry = (h6 + (1L << 25)) >> 26; h7 += carry; h6 -= carry << 26;
            carry = (h3 + (1L << 24)) >> 25; h4 += carry; h3 -= carry << 25;
            carry = (h7 + (1L << 24)) >> 25; h8 += carry; h7 -= carry << 25;
            // h4 is carried a second time because the chain from h0 has just added to it; h5 then
            // takes a small carry and is not carried again.
            carry = (h4 + (1L << 25)) >> 26; h5 += carry; h4 -= carry << 26;
            carry = (h8 + (1L << 25)) >> 26; h9 += carry; h8 -= carry << 26;
            // 2^255 equals 19 modulo p, so the top carry returns to h0. It can still be large, and
            // h0 needs the second carry below before the cast to int; h1 may therefore end
            // slightly above 2^24.
            carry = (h9 + (1L << 24)) >> 25; h0 += carry * 19; h9 -= carry << 25;
            carry = (h0 + (1L << 25)) >> 26; h1 += carry; h0 -= carry << 26;

            h.X0 = (int)h0;
            h.X1 = (int)h1;
            h.X2 = (int)h2;
            h.X3 = (int)h3;
            h.X4 = (int)h4;
            h.X5 = (int)h5;
            h.X6 = (int)h6;
            h.X7 = (int)h7;
            h.X8 = (int)h8;
            h.X9 = (int)h9;
        }

        private static long Load24(ReadOnlySpan<byte> s, int offset) =>
            s[offset] | ((long)s[offset + 1] << 8) | ((long)s[offset + 2] << 16);

        /// <summary>
        /// Widening the last byte before its shift matters: as an int, a byte of 0x80 or more
        /// shifted by 24 would turn negative.
        /// </summary>
        private static long Load32(ReadOnlySpan<byte> s, int offset) =>
            s[offset] | ((long)s[offset + 1] << 8) | ((long)s[offset + 2] << 16) | ((long)s[offset + 3] << 24);
    }
}
