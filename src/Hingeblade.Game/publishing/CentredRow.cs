using Hingeblade.Engine.UI;

namespace Hingeblade.Publishing;

/// <summary>Keeps the shown children of a row side by side in its middle, so items the host hides leave no gap.</summary>
internal sealed class CentredRow : Behaviour
{
    public float _width;
    public float _gap = 15f;

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        var children = Transform.Children;
        float total = -_gap;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveSelf && children[i].GameObject.GetComponent<UIRect>() is { } r) total += r.SizeDelta.X + _gap;
        }
        float x = (_width - total) / 2f;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<UIRect>() is not { } rect) continue;
            var p = child.LocalPosition;
            if (p.X != x) child.LocalPosition = new Vector3(x, p.Y, p.Z);
            x += rect.SizeDelta.X + _gap;
        }
    }
}
