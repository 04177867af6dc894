using Velmora.Generation.Sprites;
using Velmora.IconPng;

// velmora-icon FILE: the window's icon as a PNG, for the desktop entry of the installable build.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("velmora: usage: Velmora.IconPng FILE.png");
    return 2;
}
try
{
    PngFile.Write(GameIcon.Sprite, args[0]);
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"velmora: cannot write the icon to {args[0]}: {e.Message}");
    return 1;
}
