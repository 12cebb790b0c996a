#:package StbImageSharp
// Passes when the PNG named on the command line exists and shows more than one colour.
using StbImageSharp;

if (args.Length != 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine($"screenshot missing: {string.Join(' ', args)}");
    return 1;
}
var image = ImageResult.FromMemory(File.ReadAllBytes(args[0]), ColorComponents.RedGreenBlue);
var colours = new HashSet<int>();
for (int i = 0; i < image.Data.Length; i += 3)
    colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
Console.WriteLine($"screenshot {image.Width}x{image.Height}: {colours.Count} colours");
return colours.Count > 1 ? 0 : 1;
