using System.Buffers.Binary;

namespace Valence.IconTool;

/// <summary>The Windows and macOS icon containers, both of which can hold PNG images as they are.</summary>
public static class IconFiles
{
    /// <summary>An ICO file: a directory of (width, height, bit depth, size, offset) entries, then each PNG.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s); // little-endian, as ICO is
        w.Write((ushort)0);                // reserved
        w.Write((ushort)1);                // 1: icon
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);      // no palette
            w.Write((byte)0);      // reserved
            w.Write((ushort)1);    // colour planes
            w.Write((ushort)32);   // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return s.ToArray();
    }

    /// <summary>The ICNS element types that hold a PNG of each pixel size (the @2x types reuse the larger images).</summary>
    public static readonly (string Type, int Pixels)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>An ICNS file: "icns" and the file's length, then elements of a four-letter type, a length and a PNG (big-endian).</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngBySize)
    {
        var elements = IcnsTypes.Where(t => pngBySize.ContainsKey(t.Pixels)).Select(t => (t.Type, Png: pngBySize[t.Pixels])).ToList();
        int length = 8 + elements.Sum(e => 8 + e.Png.Length);
        var file = new byte[length];
        WriteHeader(file, 0, "icns", length);
        int at = 8;
        foreach (var (type, png) in elements)
        {
            WriteHeader(file, at, type, 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }

    private static void WriteHeader(byte[] file, int at, string type, int length)
    {
        for (int i = 0; i < 4; i++) file[at + i] = (byte)type[i];
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), length);
    }
}
