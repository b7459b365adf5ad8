namespace Hingeblade.Levels;

/// <summary>
/// What a level file may hold at most (assets/levels/LEVELS.md lists the same numbers). Maps come from strangers
/// too, so every size is checked before anything of that size is made: memory and time stay bounded whatever the
/// file says.
/// </summary>
public static class LevelLimits
{
    /// <summary>Characters in a map or tileset file (16 MiB).</summary>
    public const int FileChars = 16 * 1024 * 1024;

    /// <summary>Tiles along either side of a map.</summary>
    public const int Side = 4096;

    /// <summary>Tiles of a map in all (1024 × 1024), so each tile layer holds at most this many.</summary>
    public const int Tiles = 1024 * 1024;

    /// <summary>Layers of a map, groups and the layers in them included.</summary>
    public const int Layers = 1000;

    /// <summary>Groups inside groups.</summary>
    public const int GroupDepth = 32;

    public const int Objects = 20_000;

    public const int PolygonPoints = 1000;

    /// <summary>How far, in tiles, an object or a layer offset may reach beyond the map's edges; also an object's largest width or height.</summary>
    public const int Reach = 4096;

    /// <summary>The objects' areas (their bounding boxes, in tiles) added up over the map.</summary>
    public const long ObjectArea = 4L * 1024 * 1024;

    /// <summary>Separate pieces of geometry a map builds into: merged boxes of tiles, each with its collider and its drawn grid.</summary>
    public const int Pieces = 131_072;

    /// <summary>Files a map may pull in besides itself: tilesets, templates and pictures.</summary>
    public const int Files = 256;

    /// <summary>Characters of all the text files of one map together, itself included (64 MiB).</summary>
    public const long TotalChars = 64L * 1024 * 1024;

    /// <summary>A tile's width or height in pixels, for the map's grid and a tileset's tiles alike.</summary>
    public const int TilePixels = 4096;

    /// <summary>Tiles of an infinite map's chunks, all layers together: what is read before the used area is known.</summary>
    public const int ChunkTiles = 4 * Tiles;

    /// <summary>Tiles of an infinite map's tile layers once cut to the used area, all layers together.</summary>
    public const long LayerTiles = 16L * Tiles;

    /// <summary>A tileset picture's width or height in pixels.</summary>
    public const int PictureSide = 8192;

    /// <summary>Pixels of all the pictures a map draws with (128 MiB of colour).</summary>
    public const long PicturePixels = 32L * 1024 * 1024;

    /// <summary>Elements of an XML file (a map, tileset or template).</summary>
    public const int XmlElements = 262_144;

    /// <summary>How deep an XML file nests: room for <see cref="GroupDepth"/> groups and what they hold.</summary>
    internal const int XmlDepth = GroupDepth + 16;

    /// <summary>How deep the JSON reader follows nesting; room for <see cref="GroupDepth"/> groups and what they hold.</summary>
    internal const int JsonDepth = 2 * GroupDepth + 32;
}
