/*
 * Turns a PNG into its size and top-down RGB bytes, three per pixel, with alpha dropped. Read
 * walks the chunks, taking the format from IHDR and gathering IDAT data, then inflates that data,
 * undoes each row's filter and copies out the colours. Formats it can't decode end in a failed
 * assertion or NotSupportedException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kessi.Server.Tests;

/// <summary>Just enough of PNG to read a browser's screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
public static class Png
{
    public static (int Width, int Height, byte[] Rgb) Read(byte[] file)
    {
        Assert.True(file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG");
        int width = 0, height = 0, channels = 0;
        // IDAT chunks are pieces of one zlib stream, so they are joined before inflating.
        var idat = new MemoryStream();
        for (int at = 8; at < file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException("colour type " + data[9]) };
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT") idat.Write(data);
            // 12 covers the length, type and checksum fields: a 13-byte IHDR at 8 leads to the
            // next chunk at 33.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * channels;
        var pixels = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // A filter byte precedes each row. With width 2 and RGB, stride is 6, so row 1 has its
            // filter at 7 and data from 8.
            int filter = bytes[y * (stride + 1)];
            var src = bytes.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            // Filters refer to already decoded bytes, so rows go top to bottom; the first sees
            // zeros above.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? row[i - channels] : 0, b = up[i], c = i >= channels ? up[i - channels] : 0;
                // Paeth picks the neighbour nearest a + b - c: 10, 20 and 15 give p = 15, so c
                // wins. Ties prefer a, then b.
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int pred = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                    _ => throw new NotSupportedException("filter " + filter),
                };
                // The cast keeps the sum modulo 256, as PNG filters require: 250 + 10 gives 4.
                row[i] = (byte)(src[i] + pred);
            }
        }
        var rgb = new byte[width * height * 3];
        for (int i = 0; i < width * height; i++)
        {
            rgb[i * 3] = pixels[i * channels];
            rgb[i * 3 + 1] = pixels[i * channels + 1];
            rgb[i * 3 + 2] = pixels[i * channels + 2];
        }
        return (width, height, rgb);
    }
}
