// Writes the application icons (assets/icons/) from the game's own sprites. Run it from the repository's root after
// changing the player's art; a test fails while the committed icons are out of date.
using Hingeblade.Presentation.Art;

string dir = args.Length > 0 ? args[0] : Path.Combine("assets", "icons");
Directory.CreateDirectory(dir);
foreach (int size in AppIcon.Sizes) File.WriteAllBytes(Path.Combine(dir, $"hingeblade-{size}.png"), AppIcon.Png(size));
File.WriteAllBytes(Path.Combine(dir, "hingeblade.ico"), AppIcon.Ico());
File.WriteAllBytes(Path.Combine(dir, "hingeblade.icns"), AppIcon.Icns());
Console.WriteLine($"wrote {AppIcon.Sizes.Length} PNGs, hingeblade.ico and hingeblade.icns into {dir}");
