// Writes the picture of the level tileset (assets/levels/cave.png) from the game's own sprites. Run it from the
// repository's root after changing the tile art; a test fails while the committed picture is out of date.
string path = args.Length > 0 ? args[0] : Path.Combine("assets", "levels", "cave.png");
File.WriteAllBytes(path, Hingeblade.Levels.TilesetImage.Png());
Console.WriteLine($"wrote {path}");
