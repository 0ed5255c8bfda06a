// IconGen SVG OUTDIR: the game's icon for each system, rendered from one SVG.
//   OUTDIR/hicolor/<N>x<N>/apps/mosswood.png   Linux icon theme sizes
//   OUTDIR/mosswood.ico                         Windows: PNG entries 16 to 256
//   OUTDIR/mosswood.icns                        macOS: PNG entries 16 to 1024
using Mosswood.Platform;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: IconGen ICON.svg OUTDIR");
    return 2;
}
var (svg, outDir) = (args[0], args[1]);
var png = new Dictionary<int, byte[]>();
foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512, 1024 })
{
    using var bitmap = IconRaster.Render(svg, size);
    if (bitmap == null)
    {
        Console.Error.WriteLine($"IconGen: {svg} is not a readable SVG");
        return 1;
    }
    png[size] = IconRaster.Png(bitmap);
}

foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
{
    var dir = Path.Combine(outDir, "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(dir);
    File.WriteAllBytes(Path.Combine(dir, "mosswood.png"), png[size]);
}

// ICO: a directory of entries, each a whole PNG file (Windows Vista on); 256 is written as 0.
var icoSizes = new[] { 16, 24, 32, 48, 64, 128, 256 };
using (var ico = new BinaryWriter(File.Create(Path.Combine(outDir, "mosswood.ico"))))
{
    ico.Write((ushort)0);
    ico.Write((ushort)1);
    ico.Write((ushort)icoSizes.Length);
    var offset = 6 + 16 * icoSizes.Length;
    foreach (var s in icoSizes)
    {
        ico.Write((byte)(s >= 256 ? 0 : s));
        ico.Write((byte)(s >= 256 ? 0 : s));
        ico.Write((byte)0);
        ico.Write((byte)0);
        ico.Write((ushort)1);
        ico.Write((ushort)32);
        ico.Write((uint)png[s].Length);
        ico.Write((uint)offset);
        offset += png[s].Length;
    }
    foreach (var s in icoSizes) ico.Write(png[s]);
}

// ICNS: big-endian; each entry a four-letter type, its length with the header, and a PNG.
var icnsTypes = new (string Type, int Size)[] { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024) };
using (var icns = new BinaryWriter(File.Create(Path.Combine(outDir, "mosswood.icns"))))
{
    void BigEndian(uint v) => icns.Write(new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v });
    icns.Write("icns"u8);
    BigEndian((uint)(8 + icnsTypes.Sum(t => 8 + png[t.Size].Length)));
    foreach (var (type, size) in icnsTypes)
    {
        icns.Write(System.Text.Encoding.ASCII.GetBytes(type));
        BigEndian((uint)(8 + png[size].Length));
        icns.Write(png[size]);
    }
}
Console.WriteLine($"IconGen: icons in {outDir}");
return 0;
