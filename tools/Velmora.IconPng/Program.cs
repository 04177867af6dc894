using Velmora.Generation.Sprites;
using Velmora.IconPng;

// Velmora.IconPng FILE: the window's icon for the installable builds, as the file's ending asks:
// .png (the Linux desktop entry), .ico (the Windows executable), .icns (the macOS app).
if (args.Length != 1 || args[0].StartsWith('-') || Path.GetExtension(args[0]).ToLowerInvariant() is not (".png" or ".ico" or ".icns"))
{
    Console.Error.WriteLine("velmora: usage: Velmora.IconPng FILE.png|FILE.ico|FILE.icns");
    return 2;
}
try
{
    string path = args[0];
    byte[] bytes = Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".ico" => IconFiles.Ico(),
        ".icns" => IconFiles.Icns(),
        _ => PngFile.Encode(GameIcon.Sprite),
    };
    // Written beside the target first, then renamed into place: a build never sees half a file.
    var temp = path + ".tmp";
    File.WriteAllBytes(temp, bytes);
    File.Move(temp, path, overwrite: true);
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"velmora: cannot write the icon to {args[0]}: {e.Message}");
    return 1;
}
