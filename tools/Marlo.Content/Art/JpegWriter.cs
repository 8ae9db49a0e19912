/*
 * Turns RGB bytes into a complete JPEG file in memory. Encode scales the quantisation tables,
 * builds the Huffman codes, writes the header segments and then walks the picture in 8 by 8
 * blocks, passing three colour planes per block to EncodeBlock. EncodeBlock transforms, quantises
 * and entropy-codes one plane, sending its bits through BitWriter. The same tables feed both the
 * headers and the coding, so a decoder rebuilds exactly the codes used here. The headers must come
 * first, and the bit writer must be flushed before the end marker.
 */
namespace Marlo.Content;

/// <summary>
/// A small baseline JPEG encoder (8-bit, YCbCr without subsampling, the standard quantisation and Huffman
/// tables) for the sample pictures, so the content carries no picture made by an outside program.
/// </summary>
public static class JpegWriter
{
    /// <summary>
    /// Maps a position in the zigzag scan to a row-by-row index in the block: position 2 holds 8,
    /// the first sample of the second row. The scan puts low frequencies first, which gathers the
    /// zeros at the end.
    /// </summary>
    private static readonly byte[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    /// <summary>
    /// Divisors in row-by-row order, not zigzag order. Encode reorders them when writing, and
    /// EncodeBlock indexes them directly.
    /// </summary>
    private static readonly byte[] LumaQuant =
    [
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51, 87, 80, 62,
        18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120, 101, 72, 92, 95, 98, 112, 100, 103, 99,
    ];

    private static readonly byte[] ChromaQuant =
    [
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99, 24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
    ];

    /// <summary>
    /// Entry n counts the codes that are n + 1 bits long. The counts of a table must add up to the
    /// length of its value list, since Codes and the decoder both consume the values in that order.
    /// </summary>
    private static readonly byte[] DcLumaBits = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    private static readonly byte[] DcChromaBits = [0, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0];
    private static readonly byte[] DcValues = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    private static readonly byte[] AcLumaBits = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d];
    private static readonly byte[] AcChromaBits = [0, 2, 1, 2, 4, 4, 3, 4, 7, 5, 4, 4, 0, 1, 2, 0x77];

    /// <summary>
    /// Each value packs a zero run in the high four bits and a coefficient size in the low four.
    /// 0x00 ends a block and 0xF0 stands for sixteen zeros.
    /// </summary>
    private static readonly byte[] AcLumaValues =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07, 0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08,
        0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0, 0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59,
        0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6,
        0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    ];

    private static readonly byte[] AcChromaValues =
    [
        0x00, 0x01, 0x02, 0x03, 0x11, 0x04, 0x05, 0x21, 0x31, 0x06, 0x12, 0x41, 0x51, 0x07, 0x61, 0x71, 0x13, 0x22, 0x32, 0x81, 0x08, 0x14, 0x42, 0x91,
        0xa1, 0xb1, 0xc1, 0x09, 0x23, 0x33, 0x52, 0xf0, 0x15, 0x62, 0x72, 0xd1, 0x0a, 0x16, 0x24, 0x34, 0xe1, 0x25, 0xf1, 0x17, 0x18, 0x19, 0x1a, 0x26,
        0x27, 0x28, 0x29, 0x2a, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49, 0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58,
        0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69, 0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x82, 0x83, 0x84, 0x85, 0x86, 0x87,
        0x88, 0x89, 0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7, 0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4,
        0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5, 0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda,
        0xe2, 0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8, 0xf9, 0xfa,
    ];

    private static readonly float[,] Cosines = MakeCosines();

    /// <summary>Encodes RGB pixels (row by row, 3 bytes each) at the given quality (1 to 100).</summary>
    public static byte[] Encode(byte[] rgb, int width, int height, int quality)
    {
        // One table pair serves brightness and the other serves both colour-difference planes.
        var luma = Scaled(LumaQuant, quality);
        var chroma = Scaled(ChromaQuant, quality);
        var dcLuma = Codes(DcLumaBits, DcValues);
        var acLuma = Codes(AcLumaBits, AcLumaValues);
        var dcChroma = Codes(DcChromaBits, DcValues);
        var acChroma = Codes(AcChromaBits, AcChromaValues);

        using var output = new MemoryStream();
        // Start-of-image marker, then the JFIF segment. Its length of 16 counts the two length
        // bytes but not the marker, as in the segments that follow.
        output.Write([0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        // One segment carries both tables: 2 length bytes plus twice 65 (an id byte and 64
        // divisors) makes 132.
        output.Write([0xFF, 0xDB, 0, 132, 0]);
        foreach (var i in ZigZag) output.WriteByte(luma[i]);
        output.WriteByte(1);
        foreach (var i in ZigZag) output.WriteByte(chroma[i]);
        // Baseline frame with 8-bit samples. Sides are stored in two bytes, so they must not
        // exceed 65535. The three components have sampling 0x11, meaning no subsampling, and use
        // quantisation tables 0, 1 and 1.
        output.Write([0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x11, 0, 2, 0x11, 1, 3, 0x11, 1]);
        // The high four bits of the id select DC (0) or AC (1), the low four the table number. The
        // scan header below refers to these numbers, so they must change together.
        WriteHuffman(output, 0x00, DcLumaBits, DcValues);
        WriteHuffman(output, 0x10, AcLumaBits, AcLumaValues);
        WriteHuffman(output, 0x01, DcChromaBits, DcValues);
        WriteHuffman(output, 0x11, AcChromaBits, AcChromaValues);
        output.Write([0xFF, 0xDA, 0, 12, 3, 1, 0x00, 2, 0x11, 3, 0x11, 0, 63, 0]);

        var bits = new BitWriter(output);
        // DC values are coded as differences from the preceding block of the same plane, so each
        // plane keeps its own predictor, starting at zero.
        var previous = new int[3];
        var block = new float[3][];
        for (var c = 0; c < 3; c++) block[c] = new float[64];
        for (var by = 0; by < height; by += 8)
        {
            for (var bx = 0; bx < width; bx += 8)
            {
                for (var y = 0; y < 8; y++)
                {
                    for (var x = 0; x < 8; x++)
                    {
                        // Edge blocks repeat the last row and column.
                        var p = 3 * ((Math.Min(by + y, height - 1) * width) + Math.Min(bx + x, width - 1));
                        float r = rgb[p], g = rgb[p + 1], b = rgb[p + 2];
                        // Brightness is moved from 0..255 to -128..127. The colour differences are
                        // already centred on zero, so the usual +128 and the level shift cancel
                        // out: white gives 127, 0, 0.
                        block[0][(y * 8) + x] = (0.299f * r) + (0.587f * g) + (0.114f * b) - 128f;
                        block[1][(y * 8) + x] = (-0.168736f * r) - (0.331264f * g) + (0.5f * b);
                        block[2][(y * 8) + x] = (0.5f * r) - (0.418688f * g) - (0.081312f * b);
                    }
                }
                // The plane order must match the component order in the scan header, because the
                // decoder reads the interleaved blocks in that order.
                EncodeBlock(bits, block[0], luma, dcLuma, acLuma, ref previous[0]);
                EncodeBlock(bits, block[1], chroma, dcChroma, acChroma, ref previous[1]);
                EncodeBlock(bits, block[2], chroma, dcChroma, acChroma, ref previous[2]);
            }
        }
        // Completes the last byte before the end marker, which goes straight to the stream and so
        // must start on a byte boundary and escape the zero stuffing.
        bits.Flush();
        output.Write([0xFF, 0xD9]);
        return output.ToArray();
    }

    /// <summary>
    /// Computes the cosine transform directly, then writes the DC difference and the
    /// run-length-coded AC values. The caller's previousDc is updated for the plane's next block.
    /// </summary>
    private static void EncodeBlock(BitWriter bits, float[] samples, byte[] quant, (int Code, int Length)[] dc, (int Code, int Length)[] ac, ref int previousDc)
    {
        Span<int> zz = stackalloc int[64];
        for (var v = 0; v < 8; v++)
        {
            for (var u = 0; u < 8; u++)
            {
                var sum = 0f;
                for (var y = 0; y < 8; y++)
                {
                    for (var x = 0; x < 8; x++)
                    {
                        sum += samples[(y * 8) + x] * Cosines[x, u] * Cosines[y, v];
                    }
                }
                // The zero frequency is weighted by the square root of one half. With the factor
                // 0.25 this makes a flat block of value s yield a DC coefficient of 8 * s.
                var cu = u == 0 ? MathF.Sqrt(0.5f) : 1f;
                var cv = v == 0 ? MathF.Sqrt(0.5f) : 1f;
                var natural = (v * 8) + u;
                var coefficient = 0.25f * cu * cv * sum;
                // IndexOf inverts the zigzag table, so the rounded result lands at its scan
                // position.
                zz[Array.IndexOf(ZigZag, (byte)natural)] = (int)MathF.Round(coefficient / quant[natural]);
            }
        }
        var diff = zz[0] - previousDc;
        previousDc = zz[0];
        var category = Category(diff);
        // The code announces how many raw bits follow. A difference of 5 has category 3 and bits
        // 101; -5 also has category 3, with bits 010. Zero has category 0 and adds no raw bits.
        bits.Write(dc[category]);
        bits.Write(Magnitude(diff, category), category);
        var run = 0;
        for (var k = 1; k < 64; k++)
        {
            if (zz[k] == 0)
            {
                run++;
                continue;
            }
            // A symbol has four bits for the run, so longer runs are split. Twenty zeros become
            // one 0xF0 and a run of 4. Doing this only once a non-zero value turns up keeps
            // trailing zeros out of it.
            while (run > 15)
            {
                bits.Write(ac[0xF0]);
                run -= 16;
            }
            var size = Category(zz[k]);
            bits.Write(ac[(run << 4) | size]);
            bits.Write(Magnitude(zz[k], size), size);
            run = 0;
        }
        // Trailing zeros collapse into one end-of-block code. If the last coefficient is non-zero
        // the block is already full and the code must be left out.
        if (run > 0)
        {
            bits.Write(ac[0x00]);
        }
    }

    /// <summary>
    /// Counts the bits of the absolute value: 0 gives 0, 1 gives 1, -5 gives 3 and 8 gives 4.
    /// </summary>
    private static int Category(int value)
    {
        var magnitude = Math.Abs(value);
        var bits = 0;
        while (magnitude > 0)
        {
            bits++;
            magnitude >>= 1;
        }
        return bits;
    }

    // Negative values are sent as their ones' complement in the category's bits.
    private static int Magnitude(int value, int category) => value >= 0 ? value : value + (1 << category) - 1;

    private static byte[] Scaled(byte[] table, int quality)
    {
        quality = Math.Clamp(quality, 1, 100);
        // Quality 50 gives 100 percent, leaving the table as it is; 25 doubles the divisors; 82
        // gives 36 percent, turning 16 into 6. At 100 the scale is 0, and the lower clamp of 1
        // prevents division by zero.
        var scale = quality < 50 ? 5000 / quality : 200 - (2 * quality);
        return table.Select(q => (byte)Math.Clamp(((q * scale) + 50) / 100, 1, 255)).ToArray();
    }

    /// <summary>
    /// Assigns canonical codes, indexed by symbol: consecutive numbers within a length, then a
    /// shift for the next length. For DC luma, symbol 0 gets 00, symbols 1 to 5 get 010 to 110, and
    /// symbol 6 gets 1110.
    /// </summary>
    private static (int Code, int Length)[] Codes(byte[] bits, byte[] values)
    {
        var codes = new (int, int)[256];
        var code = 0;
        var k = 0;
        for (var length = 1; length <= 16; length++)
        {
            for (var i = 0; i < bits[length - 1]; i++)
            {
                codes[values[k++]] = (code++, length);
            }
            code <<= 1;
        }
        return codes;
    }

    private static void WriteHuffman(Stream output, byte classAndId, byte[] bits, byte[] values)
    {
        var length = 2 + 1 + 16 + values.Length;
        output.Write([0xFF, 0xC4, (byte)(length >> 8), (byte)length, classAndId]);
        output.Write(bits);
        output.Write(values);
    }

    private static float[,] MakeCosines()
    {
        var table = new float[8, 8];
        for (var x = 0; x < 8; x++)
        {
            for (var u = 0; u < 8; u++)
            {
                // Indexed by sample first and frequency second, as EncodeBlock reads it.
                table[x, u] = MathF.Cos(((2 * x) + 1) * u * MathF.PI / 16f);
            }
        }
        return table;
    }

    /// <summary>
    /// Collects bits, most significant first, and passes on whole bytes. Up to seven bits stay
    /// pending between calls.
    /// </summary>
    private sealed class BitWriter(Stream output)
    {
        private int _buffer;
        private int _count;

        public void Write((int Code, int Length) code) => Write(code.Code, code.Length);

        public void Write(int value, int length)
        {
            for (var i = length - 1; i >= 0; i--)
            {
                _buffer = (_buffer << 1) | ((value >> i) & 1);
                if (++_count == 8)
                {
                    Emit();
                }
            }
        }

        public void Flush()
        {
            // Pads with ones until the byte is full; with nothing pending it writes nothing.
            while (_count != 0)
            {
                Write(1, 1);
            }
        }

        private void Emit()
        {
            output.WriteByte((byte)_buffer);
            // A 0xFF in the data would read as a marker.
            if (_buffer == 0xFF)
            {
                output.WriteByte(0);
            }
            _buffer = 0;
            _count = 0;
        }
    }
}
