using Hingeblade.Engine.UI;

namespace Hingeblade.Presentation;

/// <summary>A drop shadow for a label: the same text in a dark colour, following the label's text and fade.</summary>
public sealed class LabelShadow : Behaviour
{
    public UILabel? _source;
    public UILabel? _shadow;
    public Color _color = new(0.08f, 0.06f, 0.12f, 0.85f);

    /// <summary>Where the shadow sits from the label, in canvas units.</summary>
    public Vector3 _offset = new(4f, -4f, 0f);

    protected override void OnLateUpdate()
    {
        if (_source is null || _shadow is null) return;
        _shadow.CopyTextFrom(_source);
        _shadow.FontSize = _source.FontSize;
        _shadow.Color = _color with { A = _color.A * _source.Color.A };
        _shadow.Transform.LocalPosition = _source.Transform.LocalPosition + _offset;
        _shadow.GameObject.SetActive(_source.GameObject.ActiveSelf);
    }
}
