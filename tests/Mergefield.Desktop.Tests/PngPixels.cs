/*
 * Walks the chunks of a PNG, joins the IDAT data, inflates it and drops the filter byte in front
 * of each row, which leaves tightly packed pixels. The asserts reject other formats instead of
 * decoding them wrongly.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Mergefield.Desktop.Tests;

/// <summary>Reads back the PNGs the program writes itself (8-bit RGBA, unfiltered rows): their size and pixels.</summary>
internal static class PngPixels
{
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        int width = 0, height = 0;
        var idat = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            else if (type == "IDAT") idat.Write(data);
            // Twelve bytes surround the data: length, type and a checksum that is not verified. A
            // 13-byte IHDR at 8 therefore puts the next chunk at 33.
            at += 12 + length;
        }
        idat.Position = 0;
        var rows = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(rows);
        var raw = rows.ToArray();
        // A picture 2 wide and 3 high must inflate to 3 * (1 + 8) = 27 bytes.
        Assert.Equal(height * (1 + width * 4), raw.Length);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            Assert.Equal(0, raw[y * (1 + width * 4)]);
            Array.Copy(raw, y * (1 + width * 4) + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }
}
