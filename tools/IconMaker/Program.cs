using AnvilRider.Tools.IconMaker;

// Draws the game icon into a folder for packaging: IconMaker <folder>
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: IconMaker <folder>   (writes the icon PNGs, the .ico and the .icns there)");
    return 2;
}
IconFiles.WriteAll(args[0]);
Console.WriteLine($"icons written to {Path.GetFullPath(args[0])}");
return 0;
