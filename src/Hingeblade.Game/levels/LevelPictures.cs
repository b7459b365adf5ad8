using Hingeblade.Engine.Rendering;
using StbImageSharp;

namespace Hingeblade.Levels;

/// <summary>
/// The tileset pictures a map draws with, read through the map's reader and decoded once per build, each checked
/// for its size before it is decoded. A picture that is missing or cannot be decoded leaves its tiles undrawn, with
/// one note; it never stops the load, since nothing the game plays depends on it.
/// </summary>
internal sealed class LevelPictures(string file, Func<string, byte[]?> readPicture)
{
    // Pictures unchanged between saves keep their texture, so a map reloaded on every save does not pile up copies.
    private static readonly Dictionary<string, (byte[] Bytes, Texture Texture)> s_kept = new(StringComparer.Ordinal);

    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, int, int, int, int), Sprite> _sprites = new();
    private long _pixels;

    /// <summary>Why a picture was not drawn, by path (for the build's notes).</summary>
    public Dictionary<string, string> Missing { get; } = new(StringComparer.Ordinal);

    /// <summary>The sprite of one tile, pivot at its centre (so a flip keeps it in place), or null when its picture is not there.</summary>
    public Sprite? Tile(TiledTileset tileset, int localId)
    {
        if (tileset.TileImages.TryGetValue(localId, out var own))
        {
            var texture = Texture(own.Image);
            if (texture is null) return null;
            return Sprite(own.Image, texture, 0, 0, Math.Min(own.Width, texture.Width), Math.Min(own.Height, texture.Height));
        }
        if (tileset.Image is null) return null;
        var sheet = Texture(tileset.Image);
        if (sheet is null) return null;
        int columns = tileset.Columns > 0 ? tileset.Columns
            : Math.Max(1, (sheet.Width - 2 * tileset.Margin + tileset.Spacing) / (tileset.TileWidth + tileset.Spacing));
        int x = tileset.Margin + localId % columns * (tileset.TileWidth + tileset.Spacing);
        int y = tileset.Margin + localId / columns * (tileset.TileHeight + tileset.Spacing);
        // A tile number past the picture draws nothing rather than whatever lies beyond it.
        if (localId < 0 || x + tileset.TileWidth > sheet.Width || y + tileset.TileHeight > sheet.Height) return null;
        return Sprite(tileset.Image, sheet, x, y, tileset.TileWidth, tileset.TileHeight);
    }

    private Sprite Sprite(string path, Texture texture, int x, int y, int w, int h)
    {
        var key = (path, x, y, w, h);
        if (!_sprites.TryGetValue(key, out var sprite))
        {
            sprite = new Sprite($"{path} {x},{y}", texture, new Rect(x, y, w, h), new Vector2(0.5f, 0.5f), pixelsPerUnit: 1f);
            _sprites[key] = sprite;
        }
        return sprite;
    }

    private Texture? Texture(string path)
    {
        if (_textures.TryGetValue(path, out var known)) return known;
        Texture? texture = null;
        try
        {
            texture = Decode(path);
        }
        catch (LevelLoadException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Missing[path] = $"it cannot be decoded ({e.Message})";
        }
        _textures[path] = texture;
        return texture;
    }

    private Texture? Decode(string path)
    {
        if (path.StartsWith(TiledTileset.Outside, StringComparison.Ordinal))
        {
            Missing[path] = "it lies outside the map's folder, where the game reads nothing; keep pictures next to the map, or in a folder inside its folder";
            return null;
        }
        var bytes = readPicture(path);
        if (bytes is null)
        {
            Missing[path] = "there is no such file next to the map";
            return null;
        }
        lock (s_kept)
        {
            if (s_kept.TryGetValue(path, out var kept) && kept.Bytes.AsSpan().SequenceEqual(bytes)) return Count(path, kept.Texture);
        }
        var info = ImageInfo.FromStream(new MemoryStream(bytes));
        if (info is null)
        {
            Missing[path] = "it is not a picture the game reads (PNG, JPEG, BMP, TGA or GIF)";
            return null;
        }
        var (w, h) = (info.Value.Width, info.Value.Height);
        if (w <= 0 || h <= 0 || w > LevelLimits.PictureSide || h > LevelLimits.PictureSide)
            throw new LevelLoadException(file, $"the picture '{path}' is {w}×{h} pixels; a tileset picture may be at most {LevelLimits.PictureSide} on a side.");
        _pixels += (long)w * h;
        if (_pixels > LevelLimits.PicturePixels)
            throw new LevelLoadException(file, $"the map's pictures come to more than {LevelLimits.PicturePixels:N0} pixels; '{path}' goes over.");
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        // Pixel art scaled to the unit stays crisp: nearest, never blurred.
        var texture = new Texture(path, image.Width, image.Height) { Smooth = false };
        image.Data.AsSpan(0, texture.Pixels.Length).CopyTo(texture.Pixels);
        lock (s_kept)
        {
            if (s_kept.Count >= LevelLimits.Files) s_kept.Clear();
            s_kept[path] = (bytes, texture);
        }
        return texture;
    }

    private Texture Count(string path, Texture texture)
    {
        _pixels += (long)texture.Width * texture.Height;
        if (_pixels > LevelLimits.PicturePixels)
            throw new LevelLoadException(file, $"the map's pictures come to more than {LevelLimits.PicturePixels:N0} pixels; '{path}' goes over.");
        return texture;
    }
}
