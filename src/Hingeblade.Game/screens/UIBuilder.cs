using Hingeblade.Engine.UI;
using Hingeblade.Presentation;

namespace Hingeblade.Screens;

/// <summary>Small helpers the scene builders share for laying out UI objects.</summary>
internal static class UIBuilder
{
    /// <summary>
    /// A canvas over the letterboxed view of the world, 1244 × 700 units at any window shape: a layout made for 16:9
    /// never meets a narrower or wider one, so nothing overlaps or leaves the screen at 4:3 or 21:9.
    /// </summary>
    public static GameObject Canvas(SceneBuildContext ctx, string name, int sortOrder, Transform? parent = null)
    {
        var go = ctx.CreateObject(name, parent);
        go.AddComponent<Canvas>(c =>
        {
            c.ReferenceSize = new Vector2(1244f, 700f);
            c.MatchWidthOrHeight = 1f;
            c.FitAspect = CameraViewportAdjuster.ViewAspect;
            c.SortOrder = sortOrder;
        });
        return go;
    }

    /// <summary>A child filling its parent.</summary>
    public static GameObject Stretched(SceneBuildContext ctx, string name, Transform parent)
    {
        var go = ctx.CreateObject(name, parent);
        go.AddComponent<UIRect>(r => r.Stretch());
        return go;
    }

    /// <summary>A child of a given size at an anchor of its parent, offset by <paramref name="offset"/> canvas units.</summary>
    public static GameObject Placed(SceneBuildContext ctx, string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var go = ctx.CreateObject(name, parent);
        go.AddComponent<UIRect>(r => r.Place(anchor, size));
        go.Transform.LocalPosition = new Vector3(offset, 0f);
        return go;
    }

    /// <summary>A label; a text such as "@pause.title" is the string tables' entry, kept in the current language.</summary>
    public static UILabel Label(GameObject go, string text, float size, Color color)
    {
        var label = go.AddComponent<UILabel>(l =>
        {
            l.FontSize = size;
            l.Color = color;
        });
        return LocalizedText.Set(label, text);
    }
}
