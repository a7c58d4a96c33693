using System.Text;
using Engine;

namespace Game.Tests.PublisherSdk;

/// <summary>
/// A small QR reader for tests, written from the standard's layout apart from the encoder: it finds the module size
/// from the top-left finder, reads and checks the format bits, unmasks the data, checks every block's Reed-Solomon
/// syndromes, and decodes a byte-mode text (level M, versions 1 to 10).
/// </summary>
public static class QrReader
{
    private static readonly int[][] AlignmentCentres =
        [[], [6, 18], [6, 22], [6, 26], [6, 30], [6, 34], [6, 22, 38], [6, 24, 42], [6, 26, 46], [6, 28, 50]];

    // Level M: EC codewords per block, then the data codeword count of each block in order.
    private static readonly (int Ec, int[] Data)[] Layout =
    [
        (10, [16]), (16, [28]), (26, [44]), (18, [32, 32]), (24, [43, 43]), (16, [27, 27, 27, 27]),
        (18, [31, 31, 31, 31]), (22, [38, 38, 39, 39]), (22, [36, 36, 36, 37, 37]), (26, [43, 43, 43, 43, 44]),
    ];

    /// <summary>Reads the code as it shows: texture row 0 is the image's bottom row, so the top of the picture is the last row.</summary>
    public static string Read(Texture image)
    {
        Color32 Pixel(int x, int y) => image.GetPixel(x, image.Height - 1 - y);
        int run = 0;
        while (run < image.Width && IsDark(Pixel(run, 0))) run++;
        int version = (int)Math.Round((image.Width * 7.0 / run - 17) / 4);
        Assert.InRange(version, 1, 10);
        int n = 17 + 4 * version;
        bool Module(int x, int y) => IsDark(Pixel((int)((x + 0.5) * image.Width / n), (int)((y + 0.5) * image.Height / n)));

        int format = 0;
        for (int i = 0; i <= 5; i++) format |= (Module(8, i) ? 1 : 0) << i;
        format |= (Module(8, 7) ? 1 : 0) << 6;
        format |= (Module(8, 8) ? 1 : 0) << 7;
        format |= (Module(7, 8) ? 1 : 0) << 8;
        for (int i = 9; i < 15; i++) format |= (Module(14 - i, 8) ? 1 : 0) << i;
        format ^= 0x5412;
        int second = 0;
        for (int i = 0; i < 8; i++) second |= (Module(n - 1 - i, 8) ? 1 : 0) << i;
        for (int i = 8; i < 15; i++) second |= (Module(8, n - 15 + i) ? 1 : 0) << i;
        Assert.Equal(format, second ^ 0x5412);
        Assert.Equal(0, Bch(format >> 10) ^ (format & 0x3FF));
        Assert.Equal(0, format >> 13); // level M
        int mask = (format >> 10) & 7;
        Assert.True(Module(8, n - 8), "the dark module");

        var reserved = Reserved(version, n);
        var bits = new List<bool>();
        for (int right = n - 1; right >= 1; right -= 2)
        {
            if (right == 6) right = 5;
            for (int vert = 0; vert < n; vert++)
            {
                for (int j = 0; j < 2; j++)
                {
                    int x = right - j;
                    int y = ((right + 1) & 2) == 0 ? n - 1 - vert : vert;
                    if (!reserved[y, x]) bits.Add(Module(x, y) ^ Masked(mask, x, y));
                }
            }
        }
        var stream = new byte[bits.Count / 8];
        for (int i = 0; i < stream.Length * 8; i++) if (bits[i]) stream[i >> 3] |= (byte)(0x80 >> (i & 7));

        var (ec, dataLengths) = Layout[version - 1];
        var blocks = dataLengths.Select(d => new List<byte>()).ToArray();
        int k = 0;
        for (int i = 0; i < dataLengths.Max(); i++)
            for (int b = 0; b < blocks.Length; b++) if (i < dataLengths[b]) blocks[b].Add(stream[k++]);
        for (int i = 0; i < ec; i++)
            for (int b = 0; b < blocks.Length; b++) blocks[b].Add(stream[k++]);
        foreach (var block in blocks) Assert.True(SyndromesVanish(block, ec), "a block's error correction does not match its data");

        var data = blocks.SelectMany((b, i) => b.Take(dataLengths[i])).ToArray();
        int pos = 0;
        int Take(int count)
        {
            int v = 0;
            for (int i = 0; i < count; i++, pos++) v = (v << 1) | ((data[pos >> 3] >> (7 - (pos & 7))) & 1);
            return v;
        }
        Assert.Equal(0b0100, Take(4));
        int length = Take(version <= 9 ? 8 : 16);
        var text = new byte[length];
        for (int i = 0; i < length; i++) text[i] = (byte)Take(8);
        return Encoding.UTF8.GetString(text);
    }

    private static bool IsDark(Color32 c) => c.R < 128;

    private static int Bch(int data)
    {
        int rem = data << 10;
        for (int bit = 14; bit >= 10; bit--) if (((rem >> bit) & 1) != 0) rem ^= 0x537 << (bit - 10);
        return rem;
    }

    private static bool Masked(int mask, int x, int y) => mask switch
    {
        0 => (y + x) % 2 == 0,
        1 => y % 2 == 0,
        2 => x % 3 == 0,
        3 => (y + x) % 3 == 0,
        4 => (y / 2 + x / 3) % 2 == 0,
        5 => y * x % 2 + y * x % 3 == 0,
        6 => (y * x % 2 + y * x % 3) % 2 == 0,
        _ => ((y + x) % 2 + y * x % 3) % 2 == 0,
    };

    /// <summary>Finders with separators and format areas, timing lines, alignment patterns and version areas.</summary>
    private static bool[,] Reserved(int version, int n)
    {
        var r = new bool[n, n];
        void Box(int x0, int y0, int w, int h)
        {
            for (int y = y0; y < y0 + h; y++) for (int x = x0; x < x0 + w; x++) r[y, x] = true;
        }
        Box(0, 0, 9, 9);
        Box(n - 8, 0, 8, 9);
        Box(0, n - 8, 9, 8);
        Box(6, 0, 1, n);
        Box(0, 6, n, 1);
        var c = AlignmentCentres[version - 1];
        for (int i = 0; i < c.Length; i++)
            for (int j = 0; j < c.Length; j++)
                if (!(i == 0 && j == 0) && !(i == 0 && j == c.Length - 1) && !(i == c.Length - 1 && j == 0)) Box(c[j] - 2, c[i] - 2, 5, 5);
        if (version >= 7)
        {
            Box(n - 11, 0, 3, 6);
            Box(0, n - 11, 6, 3);
        }
        return r;
    }

    private static bool SyndromesVanish(List<byte> block, int ec)
    {
        var exp = new int[512];
        var log = new int[256];
        for (int i = 0, x = 1; i < 255; i++, x = (x << 1) ^ ((x & 0x80) != 0 ? 0x11D : 0))
        {
            exp[i] = x;
            log[x] = i;
        }
        for (int i = 255; i < 512; i++) exp[i] = exp[i - 255];
        for (int s = 0; s < ec; s++)
        {
            int value = 0;
            foreach (var b in block) value = (value == 0 ? 0 : exp[log[value] + s]) ^ b;
            if (value != 0) return false;
        }
        return true;
    }
}
