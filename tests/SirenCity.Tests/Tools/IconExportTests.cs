/*
 * Checks the byte layout of the two icon containers by parsing them back from the bytes IconExport
 * returns. Fake images will do, because the writers copy them without looking inside. The Ico test
 * follows the offsets stored in the directory, while the Icns test steps from chunk to chunk by
 * their lengths.
 */
using System.Buffers.Binary;
using System.Text;
using SirenCity.Tools;
using Xunit;

namespace SirenCity.Tests.Tools;

public class IconExportTests
{
    // Stand-ins for PNG files: distinct lengths and contents, so a wrong offset or length shows.
    private static readonly Dictionary<int, byte[]> Pngs =
        new[] { 16, 32, 48, 64, 128, 256, 512 }.ToDictionary(s => s, s => Enumerable.Range(0, 10 + s / 8).Select(i => (byte)(s + i)).ToArray());

    [Fact]
    public void Ico_directory_points_at_each_image_with_its_size()
    {
        int[] sizes = [16, 32, 48, 256];
        var ico = IconExport.Ico(Pngs, sizes);

        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(0)));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(sizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // Starts where the directory ends, at 6 + 16 * 4 = 70. The images take 12, 14, 16 and 42
        // bytes, so the last one ends at 154.
        int end = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // A byte cannot hold 256, so that size is stored as 0.
            Assert.Equal(sizes[i] == 256 ? 0 : sizes[i], entry[0]);
            Assert.Equal(sizes[i] == 256 ? 0 : sizes[i], entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(Pngs[sizes[i]], ico.AsSpan(offset, length).ToArray());
            end = Math.Max(end, offset + length);
        }
        // Fails if bytes trail the last image.
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void Icns_holds_every_size_under_its_code_with_big_endian_lengths()
    {
        var icns = IconExport.Icns(Pngs);

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var found = new Dictionary<string, byte[]>();
        // A chunk's length counts its own 8-byte header: the 12-byte image for 16 has length 20,
        // so the next chunk starts at 28.
        for (int at = 8; at < icns.Length;)
        {
            string code = Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            found[code] = icns.AsSpan(at + 8, length - 8).ToArray();
            at += length;
        }
        var expected = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512 };
        // Sorted, as chunk order does not matter here; a missing or extra code fails.
        Assert.Equal(expected.Keys.Order(), found.Keys.Order());
        foreach (var (code, size) in expected) Assert.Equal(Pngs[size], found[code]);
    }
}
