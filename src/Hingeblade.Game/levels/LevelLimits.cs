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

    /// <summary>How deep the JSON reader follows nesting; room for <see cref="GroupDepth"/> groups and what they hold.</summary>
    internal const int JsonDepth = 2 * GroupDepth + 32;
}
