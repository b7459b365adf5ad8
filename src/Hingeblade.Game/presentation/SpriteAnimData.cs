using Hingeblade.Engine.Rendering;

namespace Hingeblade.Presentation;

/// <summary>A named frame animation: sprites, a time per frame with overrides, looping, blocking and an exit animation.</summary>
public sealed class SpriteAnimData
{
    private string _nameValue = "";
    public float _timePerFrame = 0.2f;
    public bool _loops;
    public bool _blocks;
    public List<Sprite> _frames = new();
    public SpriteAnimData? _exitData;
    public List<SpriteFrameData> _frameData = new();
    private bool _initalized;
    private readonly Dictionary<int, SpriteFrameData> _frameDataMap = new();

    /// <summary>The animation's name; setting it recomputes <see cref="_id"/>, as editing the asset did.</summary>
    public string _name
    {
        get => _nameValue;
        set
        {
            _nameValue = value ?? "";
            _id = AnimationIds.Hash(_nameValue);
        }
    }

    public int _id { get; private set; } = AnimationIds.Hash("");

    public void Init()
    {
        if (_initalized) return;
        foreach (var data in _frameData) _frameDataMap[data._frameIndex] = data;
        _initalized = true;
    }

    public float GetFrameTime(int frameIndex) =>
        _frameDataMap.TryGetValue(frameIndex, out var data) && data._timeOverride > 0f ? data._timeOverride : _timePerFrame;

    public float GetTotalAnimTime()
    {
        float total = _timePerFrame * _frames.Count;
        foreach (var data in _frameData)
        {
            if (data._timeOverride > 0f) total += data._timeOverride - _timePerFrame;
        }
        return total;
    }

    public override string ToString() => $"Animation '{_name}'";
}
