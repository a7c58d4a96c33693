/*
 * Turns text into a QR module matrix: Encode picks a version, packs the bytes into data codewords,
 * adds error correction and draws the result on a private Matrix. Function patterns are drawn
 * first because they mark the modules that codeword placement and masking must skip. The eight
 * masks are then tried in turn on the same grid, each applied, scored and undone, before the best
 * one is applied for good. The Blocks table drives capacity, block splitting and correction length
 * alike, so a change to one row affects all three.
 */
using System.Text;

namespace Game.PublisherSdk.Core;

/// <summary>
/// A QR code encoder for the SDK's sign-in codes: the text as UTF-8 bytes in byte mode, error correction level M,
/// the smallest of versions 1 to 10 that holds it (up to 213 bytes), the mask with the lowest penalty. The matrix has
/// no quiet zone; <c>true</c> is a dark module, indexed [row, column].
/// </summary>
public static class QrEncoder
{
    /// <summary>The most bytes a code holds (version 10, level M).</summary>
    public const int MaxBytes = 213;

    // Level M per version 1..10: error-correction codewords per block, then (blocks, data codewords) of both groups.
    private static readonly (int Ec, int Blocks1, int Data1, int Blocks2, int Data2)[] Blocks =
    [
        (10, 1, 16, 0, 0), (16, 1, 28, 0, 0), (26, 1, 44, 0, 0), (18, 2, 32, 0, 0), (24, 2, 43, 0, 0),
        (16, 4, 27, 0, 0), (18, 4, 31, 0, 0), (22, 2, 38, 2, 39), (22, 3, 36, 2, 37), (26, 4, 43, 1, 44),
    ];

    /// <summary>The module matrix of <paramref name="text"/>; an argument error when it holds more than <see cref="MaxBytes"/> bytes.</summary>
    public static bool[,] Encode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = Encoding.UTF8.GetBytes(text);
        int version = 0;
        for (int v = 1; v <= Blocks.Length && version == 0; v++)
        {
            // The header takes 4 mode bits plus the length field. Version 1 has 16 data codewords,
            // or 128 bits, so 14 bytes fit (4 + 8 + 112 = 124) while 15 bytes move on to version
            // 2.
            if (4 + CountBits(v) + 8 * bytes.Length <= DataCodewords(v) * 8) version = v;
        }
        if (version == 0) throw new ArgumentException($"The text is too long for a QR code ({bytes.Length} bytes, at most {MaxBytes}).", nameof(text));
        var codewords = AddErrorCorrection(version, DataStream(version, bytes));
        var code = new Matrix(version);
        code.DrawFunctionPatterns();
        code.DrawCodewords(codewords);
        int best = 0;
        long bestPenalty = long.MaxValue;
        for (int mask = 0; mask < 8; mask++)
        {
            code.ApplyMask(mask);
            // The format bits name the mask and count towards the penalty, so they must match the
            // mask before scoring.
            code.DrawFormatBits(mask);
            long penalty = code.Penalty();
            // The strict comparison keeps the lowest mask number on a tie.
            if (penalty < bestPenalty)
            {
                best = mask;
                bestPenalty = penalty;
            }
            // Masking is its own inverse, so this second call restores the unmasked data for the
            // next trial.
            code.ApplyMask(mask);
        }
        code.ApplyMask(best);
        code.DrawFormatBits(best);
        return code.Modules;
    }

    /// <summary>
    /// Byte mode's length field widens at version 10. There 216 data codewords give 1728 bits, and
    /// 20 header bits leave room for 213 whole bytes, which is MaxBytes.
    /// </summary>
    private static int CountBits(int version) => version <= 9 ? 8 : 16;

    private static int DataCodewords(int version)
    {
        var b = Blocks[version - 1];
        return b.Blocks1 * b.Data1 + b.Blocks2 * b.Data2;
    }

    /// <summary>
    /// Packs header, bytes, terminator and padding, highest bit first. Five bytes in version 1 use
    /// 4 + 8 + 40 = 52 bits; the terminator makes 56, or 7 codewords, and 9 pad codewords fill the
    /// 16. Encode has already checked that the bytes fit.
    /// </summary>
    private static byte[] DataStream(int version, byte[] bytes)
    {
        int capacity = DataCodewords(version);
        var bits = new List<bool>(capacity * 8);
        void Put(int value, int count)
        {
            for (int i = count - 1; i >= 0; i--) bits.Add(((value >> i) & 1) != 0);
        }
        Put(0b0100, 4);
        Put(bytes.Length, CountBits(version));
        foreach (var b in bytes) Put(b, 8);
        Put(0, Math.Min(4, capacity * 8 - bits.Count));
        Put(0, (8 - bits.Count % 8) % 8);
        var data = new byte[capacity];
        for (int i = 0; i < bits.Count; i++)
        {
            if (bits[i]) data[i >> 3] |= (byte)(0x80 >> (i & 7));
        }
        // Padding alternates between the two values and starts with 0xEC, whatever the position of
        // the first free codeword.
        for (int i = bits.Count / 8, pad = 0; i < capacity; i++, pad ^= 1) data[i] = pad == 0 ? (byte)0xEC : (byte)0x11;
        return data;
    }

    /// <summary>Splits the data into blocks, adds each block's Reed-Solomon codewords and interleaves them.</summary>
    private static byte[] AddErrorCorrection(int version, byte[] data)
    {
        var (ec, blocks1, data1, blocks2, data2) = Blocks[version - 1];
        var divisor = Divisor(ec);
        var blocks = new List<(byte[] Data, byte[] Ec)>();
        int offset = 0;
        for (int i = 0; i < blocks1 + blocks2; i++)
        {
            int length = i < blocks1 ? data1 : data2;
            var block = data.AsSpan(offset, length).ToArray();
            offset += length;
            blocks.Add((block, Remainder(block, divisor)));
        }
        var result = new List<byte>(data.Length + ec * blocks.Count);
        // Takes one codeword from each block in turn, so damage in one spot is spread over several
        // blocks. In version 8 the blocks hold 38, 38, 39 and 39 codewords, so the last round
        // takes only from the longer two.
        for (int i = 0; i < Math.Max(data1, data2); i++)
        {
            foreach (var b in blocks)
            {
                if (i < b.Data.Length) result.Add(b.Data[i]);
            }
        }
        for (int i = 0; i < ec; i++)
        {
            foreach (var b in blocks) result.Add(b.Ec[i]);
        }
        return [.. result];
    }

    /// <summary>
    /// Multiplies out (x + 1)(x + 2)(x + 4)... in GF(2^8), one root per round. Coefficients run
    /// from the highest power down, with the leading 1 left out: degree 2 gives x² + 3x + 2, stored
    /// as [3, 2].
    /// </summary>
    private static byte[] Divisor(int degree)
    {
        var result = new byte[degree];
        result[degree - 1] = 1;
        int root = 1;
        for (int i = 0; i < degree; i++)
        {
            for (int j = 0; j < degree; j++)
            {
                result[j] = Multiply(result[j], root);
                if (j + 1 < degree) result[j] ^= result[j + 1];
            }
            root = Multiply(root, 2);
        }
        return result;
    }

    /// <summary>
    /// Polynomial long division done as a shift register: each data byte, combined with the front
    /// of the register, gives the multiple of the divisor to subtract, and subtraction here is XOR.
    /// What remains is the block's error correction.
    /// </summary>
    private static byte[] Remainder(byte[] data, byte[] divisor)
    {
        var result = new byte[divisor.Length];
        foreach (var b in data)
        {
            int factor = b ^ result[0];
            Array.Copy(result, 1, result, 0, result.Length - 1);
            result[^1] = 0;
            for (int i = 0; i < result.Length; i++) result[i] ^= Multiply(divisor[i], factor);
        }
        return result;
    }

    /// <summary>The product in GF(2^8) with the QR polynomial 0x11D.</summary>
    private static byte Multiply(int x, int y)
    {
        int z = 0;
        for (int i = 7; i >= 0; i--)
        {
            // Doubles z and, when its top bit falls out, XORs the polynomial in, which keeps z
            // below 256. For example 0x80 times 2 becomes 0x100 ^ 0x11D = 0x1D.
            z = (z << 1) ^ ((z >> 7) * 0x11D);
            z ^= ((y >> i) & 1) * x;
        }
        return (byte)z;
    }

    /// <summary>The module grid being built, with the marks of the function modules that data never takes.</summary>
    private sealed class Matrix
    {
        private readonly int _version;
        private readonly int _size;
        private readonly bool[,] _function;

        public Matrix(int version)
        {
            _version = version;
            _size = 17 + 4 * version;
            Modules = new bool[_size, _size];
            _function = new bool[_size, _size];
        }

        public bool[,] Modules { get; }

        /// <summary>
        /// Takes column then row, while the arrays are indexed [row, column]. It also reserves the
        /// module, so data drawing must write to Modules directly.
        /// </summary>
        private void Set(int x, int y, bool dark)
        {
            Modules[y, x] = dark;
            _function[y, x] = true;
        }

        public void DrawFunctionPatterns()
        {
            // The timing lines run across the whole grid, and the finders drawn next overwrite
            // their ends, so this order matters.
            for (int i = 0; i < _size; i++)
            {
                Set(6, i, i % 2 == 0);
                Set(i, 6, i % 2 == 0);
            }
            Finder(3, 3);
            Finder(_size - 4, 3);
            Finder(3, _size - 4);
            var align = AlignmentPositions();
            int n = align.Length;
            for (int i = 0; i < n; i++)
            {
                for (int j = 0; j < n; j++)
                {
                    // These three corners already hold finders, which an alignment pattern would
                    // damage.
                    if ((i == 0 && j == 0) || (i == 0 && j == n - 1) || (i == n - 1 && j == 0)) continue;
                    Alignment(align[i], align[j]);
                }
            }
            // Mask 0 is only a placeholder here: the call reserves the format modules before
            // codewords are placed, and Encode redraws them for each mask.
            DrawFormatBits(0);
            DrawVersion();
        }

        private void Finder(int cx, int cy)
        {
            // The range reaches one module beyond the 7×7 finder to draw its light separator ring;
            // the part outside the grid is skipped.
            for (int dy = -4; dy <= 4; dy++)
            {
                for (int dx = -4; dx <= 4; dx++)
                {
                    int x = cx + dx, y = cy + dy;
                    if (x < 0 || x >= _size || y < 0 || y >= _size) continue;
                    int d = Math.Max(Math.Abs(dx), Math.Abs(dy));
                    Set(x, y, d != 2 && d != 4);
                }
            }
        }

        private void Alignment(int cx, int cy)
        {
            for (int dy = -2; dy <= 2; dy++)
            {
                for (int dx = -2; dx <= 2; dx++) Set(cx + dx, cy + dy, Math.Max(Math.Abs(dx), Math.Abs(dy)) != 1);
            }
        }

        private int[] AlignmentPositions()
        {
            if (_version == 1) return [];
            int count = _version / 7 + 2;
            // Centres are evenly spaced back from the far edge, with any uneven gap left after the
            // fixed 6. Version 7 has 3 centres and a step of 35 / 4 * 2 = 16 in integer
            // arithmetic, which gives 6, 22 and 38.
            int step = (_version * 4 + count * 2 + 1) / (count * 2 - 2) * 2;
            var result = new int[count];
            result[0] = 6;
            for (int i = count - 1, pos = _size - 7; i >= 1; i--, pos -= step) result[i] = pos;
            return result;
        }

        /// <summary>The 15 format bits (level M, the mask) in both copies, and the dark module.</summary>
        public void DrawFormatBits(int mask)
        {
            int data = mask; // level M's two bits are 00
            int rem = data;
            // Computes the 10 check bits as a remainder by binary polynomial division. For mask 0
            // data and remainder are both 0, so the final bits are just the XOR constant 0x5412.
            for (int i = 0; i < 10; i++) rem = (rem << 1) ^ ((rem >> 9) * 0x537);
            int bits = ((data << 10) | rem) ^ 0x5412;
            bool Bit(int i) => ((bits >> i) & 1) != 0;
            // The first copy bends around the top-left finder and jumps over row 6 and column 6,
            // which belong to the timing lines.
            for (int i = 0; i <= 5; i++) Set(8, i, Bit(i));
            Set(8, 7, Bit(6));
            Set(8, 8, Bit(7));
            Set(7, 8, Bit(8));
            for (int i = 9; i < 15; i++) Set(14 - i, 8, Bit(i));
            for (int i = 0; i < 8; i++) Set(_size - 1 - i, 8, Bit(i));
            for (int i = 8; i < 15; i++) Set(8, _size - 15 + i, Bit(i));
            Set(8, _size - 8, true);
        }

        private void DrawVersion()
        {
            // Only versions 7 and up carry version information: 6 version bits followed by 12
            // check bits.
            if (_version < 7) return;
            int rem = _version;
            for (int i = 0; i < 12; i++) rem = (rem << 1) ^ ((rem >> 11) * 0x1F25);
            int bits = (_version << 12) | rem;
            for (int i = 0; i < 18; i++)
            {
                bool bit = ((bits >> i) & 1) != 0;
                // Fills a block 3 modules wide and 6 long beside the top-right finder, and its
                // mirror image beside the bottom-left one.
                int a = _size - 11 + i % 3, b = i / 3;
                Set(a, b, bit);
                Set(b, a, bit);
            }
        }

        /// <summary>Places the codewords' bits in the two-column zigzag from the bottom right, skipping function modules.</summary>
        public void DrawCodewords(byte[] data)
        {
            int i = 0;
            for (int right = _size - 1; right >= 1; right -= 2)
            {
                // Column 6 is the vertical timing line, so the column pairs shift left by one from
                // here on.
                if (right == 6) right = 5;
                for (int vert = 0; vert < _size; vert++)
                {
                    for (int j = 0; j < 2; j++)
                    {
                        int x = right - j;
                        // The size is always one more than a multiple of 4, so the first pair runs
                        // upward and the direction then alternates, also across the shift at
                        // column 6.
                        bool upward = ((right + 1) & 2) == 0;
                        int y = upward ? _size - 1 - vert : vert;
                        // Modules left over once the bits run out stay light here but are still
                        // masked later. Version 2 leaves 7 of them: 359 free modules for 44 * 8 =
                        // 352 bits.
                        if (_function[y, x] || i >= data.Length * 8) continue;
                        Modules[y, x] = ((data[i >> 3] >> (7 - (i & 7))) & 1) != 0;
                        i++;
                    }
                }
            }
        }

        /// <summary>Flips the data modules the mask selects (applying it twice undoes it).</summary>
        public void ApplyMask(int mask)
        {
            for (int y = 0; y < _size; y++)
            {
                for (int x = 0; x < _size; x++)
                {
                    if (_function[y, x]) continue;
                    bool flip = mask switch
                    {
                        0 => (x + y) % 2 == 0,
                        1 => y % 2 == 0,
                        2 => x % 3 == 0,
                        3 => (x + y) % 3 == 0,
                        4 => (x / 3 + y / 2) % 2 == 0,
                        5 => x * y % 2 + x * y % 3 == 0,
                        6 => (x * y % 2 + x * y % 3) % 2 == 0,
                        _ => ((x + y) % 2 + x * y % 3) % 2 == 0,
                    };
                    if (flip) Modules[y, x] = !Modules[y, x];
                }
            }
        }

        /// <summary>The standard penalty: long runs, 2×2 blocks, finder-like patterns and an uneven dark share.</summary>
        public long Penalty()
        {
            long penalty = 0;
            int dark = 0;
            for (int a = 0; a < _size; a++)
            {
                penalty += LinePenalty(a, rows: true) + LinePenalty(a, rows: false);
                for (int b = 0; b < _size; b++)
                {
                    if (Modules[a, b]) dark++;
                    if (a + 1 < _size && b + 1 < _size)
                    {
                        bool c = Modules[a, b];
                        // Squares may overlap, so a uniform 3×3 area counts four times and adds
                        // 12.
                        if (c == Modules[a, b + 1] && c == Modules[a + 1, b] && c == Modules[a + 1, b + 1]) penalty += 3;
                    }
                }
            }
            int total = _size * _size;
            // Integer division counts whole 5% steps away from half dark. With 250 dark of 441
            // modules, 590 / 441 gives 1 step and adds 10.
            penalty += Math.Abs(dark * 20 - total * 10) / total * 10;
            return penalty;
        }

        private long LinePenalty(int index, bool rows)
        {
            bool At(int i) => rows ? Modules[index, i] : Modules[i, index];
            long penalty = 0;
            int run = 1;
            // Runs one step past the end so that a run touching the edge is closed and scored as
            // well.
            for (int i = 1; i <= _size; i++)
            {
                if (i < _size && At(i) == At(i - 1))
                {
                    run++;
                    continue;
                }
                // A run of 5 costs 3 and each further module 1 more, so a run of 7 costs 5.
                if (run >= 5) penalty += 3 + run - 5;
                run = 1;
            }
            for (int i = 0; i + 11 <= _size; i++)
            {
                // Looks for the finder's dark-light rhythm with four light modules after or before
                // it, which a scanner could mistake for a real finder.
                if (Matches(At, i, "10111010000") || Matches(At, i, "00001011101")) penalty += 40;
            }
            return penalty;
        }

        private static bool Matches(Func<int, bool> at, int start, string pattern)
        {
            for (int k = 0; k < pattern.Length; k++)
            {
                if (at(start + k) != (pattern[k] == '1')) return false;
            }
            return true;
        }
    }
}
