using App.Content.Ui;
using Engine;

// Writes DIR/NxN/apps/tidytufts.png for each size, the layout of the hicolor icon theme.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: IconExport OUTPUT_DIR");
    return 64;
}

int[] sizes = [16, 24, 32, 48, 64, 128, 256, 512];
foreach (var size in sizes)
{
    var folder = Path.Combine(args[0], $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    var png = PngWriter.Encode(AppIcon.Texels(size), size, size, hasAlpha: true);
    File.WriteAllBytes(Path.Combine(folder, "tidytufts.png"), png);
}
Console.WriteLine($"icons: {sizes.Length} sizes written under {args[0]}");
return 0;
