/*
 * Turns pixel images into sprites and serves them, with animations, by exact, case-sensitive name.
 * The constructor does the checking: a repeated animation name, an unknown frame or an unknown
 * exit throws FormatException, so a finished library has no dangling references. Lookups then read
 * the two dictionaries, and Animation assembles new playback data from a stored definition,
 * following its exits.
 */
using Hingeblade.Engine.Rendering;

namespace Hingeblade.Presentation.Art;

/// <summary>Sprites made from pixel images, and animation definitions checked against them.</summary>
public sealed class ArtLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationDefinition> _animations = new(StringComparer.Ordinal);

    public ArtLibrary(Palette palette, IReadOnlyDictionary<string, PixelImage> images, IEnumerable<AnimationDefinition> animations)
    {
        Palette = palette;
        foreach (var (name, image) in images) _sprites[name] = image.ToSprite(palette);
        foreach (var anim in animations)
        {
            if (!_animations.TryAdd(anim.Name, anim)) throw new FormatException($"{anim.Where}: animation '{anim.Name}' is defined twice.");
            foreach (var (frame, _) in anim.Frames)
            {
                if (!_sprites.ContainsKey(frame)) throw new FormatException($"{anim.Where}: animation '{anim.Name}' names unknown sprite '{frame}'.");
            }
        }
        // Exits need a second pass because a definition may exit to one that comes later in the
        // input.
        foreach (var anim in _animations.Values)
        {
            if (anim.Exit is { } exit && !_animations.ContainsKey(exit)) throw new FormatException($"{anim.Where}: animation '{anim.Name}' exits to unknown '{exit}'.");
        }
        SpriteNames = _sprites.Keys.Order(StringComparer.Ordinal).ToArray();
        AnimationNames = _animations.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    public Palette Palette { get; }
    public IReadOnlyList<string> SpriteNames { get; }
    public IReadOnlyList<string> AnimationNames { get; }

    public bool HasSprite(string name) => _sprites.ContainsKey(name);

    public Sprite Sprite(string name) =>
        _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"No sprite '{name}'.");

    public AnimationDefinition Definition(string name) =>
        _animations.TryGetValue(name, out var a) ? a : throw new KeyNotFoundException($"No animation '{name}'.");

    /// <summary>
    /// The map lasts for one call, so two calls share sprites but never a SpriteAnimData.
    /// </summary>
    public SpriteAnimData Animation(string name) => Build(name, new Dictionary<string, SpriteAnimData>(StringComparer.Ordinal));

    // Exits may loop back (A exits to B, B to A); the map ties each name to one instance.
    private SpriteAnimData Build(string name, Dictionary<string, SpriteAnimData> made)
    {
        if (made.TryGetValue(name, out var done)) return done;
        var def = Definition(name);
        var data = new SpriteAnimData { _name = def.Name, _timePerFrame = def.SecondsPerFrame, _loops = def.Loops, _blocks = def.Blocks };
        // Must be stored before the exit is followed: with A to B to A, the inner Build of A
        // returns this instance, where otherwise the recursion would never end.
        made[name] = data;
        for (int i = 0; i < def.Frames.Count; i++)
        {
            var (frame, seconds) = def.Frames[i];
            data._frames.Add(Sprite(frame));
            // Only positive times get an entry, tied to its frame by index: times 0, 0.2, 0 give
            // one entry, for frame 1.
            if (seconds > 0f) data._frameData.Add(new SpriteFrameData(i, seconds));
        }
        if (def.Exit is { } exit) data._exitData = Build(exit, made);
        return data;
    }
}
