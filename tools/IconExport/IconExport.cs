using System.Buffers.Binary;
using SirenCity.Desktop;
using SirenCity.Game.Content.Sprites;

namespace SirenCity.Tools;

/// <summary>
/// Paints the game's icon at every size the downloads need and writes them into one folder:
/// hicolor/NxN/apps/siren-city.png for Linux desktops, siren-city.ico for Windows and
/// siren-city.icns for the macOS bundle. Usage: IconExport OUTPUT_DIR
/// </summary>
public static class IconExport
{
    public const string Name = "siren-city";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: IconExport OUTPUT_DIR");
            return 64;
        }
        var output = Path.GetFullPath(args[0]);
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in AppIcon.ExportSizes)
        {
            var dir = Path.Combine(output, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, Name + ".png");
            if (!SpriteImages.ExportPng(AppIcon.Draw(size), path))
            {
                Console.Error.WriteLine($"IconExport: could not write {path}");
                return 1;
            }
            pngs[size] = File.ReadAllBytes(path);
        }
        File.WriteAllBytes(Path.Combine(output, Name + ".ico"), Ico(pngs, [16, 32, 48, 256]));
        File.WriteAllBytes(Path.Combine(output, Name + ".icns"), Icns(pngs));
        Console.WriteLine($"icons written to {output}");
        return 0;
    }

    /// <summary>A Windows icon file whose images are PNGs (read by Windows Vista and later).</summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs, int[] sizes)
    {
        using var file = new MemoryStream();
        var word = new byte[4];
        void U16(int v) { BinaryPrimitives.WriteUInt16LittleEndian(word, (ushort)v); file.Write(word, 0, 2); }
        void U32(int v) { BinaryPrimitives.WriteUInt32LittleEndian(word, (uint)v); file.Write(word, 0, 4); }
        U16(0); U16(1); U16(sizes.Length);
        int offset = 6 + 16 * sizes.Length;
        foreach (int size in sizes)
        {
            file.WriteByte((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            file.WriteByte((byte)(size >= 256 ? 0 : size));
            file.WriteByte(0); file.WriteByte(0);            // no palette, reserved
            U16(1); U16(32);                                  // planes, bits per pixel
            U32(pngs[size].Length); U32(offset);
            offset += pngs[size].Length;
        }
        foreach (int size in sizes) file.Write(pngs[size]);
        return file.ToArray();
    }

    /// <summary>A macOS icon file: PNG images under their size codes, big-endian lengths.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        (string Code, int Size)[] entries = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)];
        using var body = new MemoryStream();
        var word = new byte[4];
        foreach (var (code, size) in entries)
        {
            body.Write(System.Text.Encoding.ASCII.GetBytes(code));
            BinaryPrimitives.WriteUInt32BigEndian(word, (uint)(8 + pngs[size].Length));
            body.Write(word);
            body.Write(pngs[size]);
        }
        using var file = new MemoryStream();
        file.Write("icns"u8);
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)(8 + body.Length));
        file.Write(word);
        body.WriteTo(file);
        return file.ToArray();
    }
}
