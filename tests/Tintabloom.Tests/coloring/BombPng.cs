using System.Buffers.Binary;
using System.IO.Compression;
using Tintabloom.Engine.Graphics;

namespace Tintabloom.Tests.Coloring;

/// <summary>
/// A real PNG that claims a huge size: a valid header and a complete stream of zero rows, about 1 MB for
/// 16384 x 16384 (1 GB of pixels once decoded).
/// </summary>
public static class BombPng
{
    public const int SIDE = 16384;

    private static readonly Lazy<byte[]> bomb = new(() => Make(SIDE, SIDE));

    /// <summary>The 16384 x 16384 bomb (made once per test run).</summary>
    public static byte[] Bytes => bomb.Value;

    public static byte[] Make(int width, int height)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(output, "IHDR", ihdr);
        using (var idat = new MemoryStream())
        {
            using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true))
            {
                var row = new byte[width * 4 + 1];
                for (int y = 0; y < height; y++) z.Write(row);
            }
            Chunk(output, "IDAT", idat.ToArray());
        }
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, head.AsSpan(4)), data) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }
}
