/*
 * Renders and PNG-encodes one picture per entry of AppIcon.Sizes, then saves the first alone and
 * packs them all through IcoFile.Write.
 */
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Assets;
using PatrolDrive.IconTool;

// PatrolDrive.IconTool OUTDIR: writes OUTDIR/patroldrive.png (256 px) and OUTDIR/patroldrive.ico (256 to 16 px).
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PatrolDrive.IconTool OUTDIR");
    return 2;
}
var dir = Directory.CreateDirectory(args[0]).FullName;
// ToList runs the rendering once, here; the list is then read by both writes below.
var images = AppIcon.Sizes.Select(size =>
{
    var p = AppIcon.Picture(size);
    return (size, png: ImageCodec.EncodePng(p.Width, p.Height, p.Pixels));
}).ToList();
// Takes the first entry, so AppIcon.Sizes must start with 256 for this file to be the 256 px one.
File.WriteAllBytes(Path.Combine(dir, "patroldrive.png"), images[0].png);
File.WriteAllBytes(Path.Combine(dir, "patroldrive.ico"), IcoFile.Write(images));
Console.WriteLine($"icon written to {dir} ({string.Join(", ", AppIcon.Sizes)} px)");
return 0;
