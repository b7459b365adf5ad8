using Hingeblade.Engine.Rendering;

namespace Hingeblade.Presentation.Art;

/// <summary>
/// Every sprite and animation of the game, made once per process from the sprite text and the drawing code. The
/// headless runner builds the same textures, so sizes and pivots never depend on a GPU.
/// </summary>
public static class GameArt
{
    private static readonly Lazy<ArtLibrary> s_library = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    public static ArtLibrary Library => s_library.Value;

    public static Palette Palette => Library.Palette;

    public static Sprite Sprite(string name) => Library.Sprite(name);

    /// <summary>A fresh animation each call: animators keep per-animation state.</summary>
    public static SpriteAnimData Animation(string name) => Library.Animation(name);

    /// <summary>Starts building on a worker thread, so the first frame does not wait for all of it.</summary>
    public static void Preload() => ThreadPool.QueueUserWorkItem(_ => _ = s_library.Value);

    private static ArtLibrary Load()
    {
        var palette = Palette.Parse(GameAssets.ReadText("sprites/palette.txt"), "palette.txt");
        var images = new Dictionary<string, PixelImage>(StringComparer.Ordinal);
        var animations = new List<AnimationDefinition>();
        foreach (var name in GameAssets.List("sprites/"))
        {
            if (name == "sprites/palette.txt") continue;
            SpriteText.Parse(GameAssets.ReadText(name), name, palette, images, animations);
        }
        DrawnArt.AddTo(images, animations);
        return new ArtLibrary(palette, images, animations);
    }
}
