using System.Numerics;

namespace Hingeblade.Engine.UI;

/// <summary>Keeps the world's UI canvases and turns the pointer into button clicks, pointer-downs and pointer-ups.</summary>
public sealed class UISystem
{
    private readonly GameWorld _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UIGraphic> _graphics = new();
    private readonly List<UIElement> _hitTargets = new();
    private readonly List<UIElement> _selectables = new();
    private long _sequence;
    private IPointerHandler? _pressed;
    private Vector2 _lastPointer;

    internal UISystem(GameWorld world)
    {
        _world = world;
    }

    internal GameWorld World => _world;

    /// <summary>Live canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The largest text scale a player may choose.</summary>
    public const float MaxTextScale = 2f;

    private float _textScale = 1f;

    /// <summary>
    /// The player's text size, 1 or more: every label's font grows by it as far as its box has room (see
    /// <see cref="UILabel.FittedFontSize"/>), never past it and never below the label's own size.
    /// </summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 1f, MaxTextScale);
    }

    /// <summary>Every visible graphic of every canvas in draw order (later ones on top), from the last layout pass.</summary>
    public IReadOnlyList<UIGraphic> Graphics => _graphics;

    /// <summary>The pointer is over a UI element that takes it; game code ignores such taps.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>A press went to a widget (button, slider, toggle) and is still held: that click is the widget's.</summary>
    public bool IsPressingWidget => _pressed is not null;

    /// <summary>
    /// The widget keyboard and pad navigation are on, or null. A press on a selectable widget selects it; a widget
    /// that is destroyed or hidden reads as nothing selected.
    /// </summary>
    public UIElement? Selected
    {
        get => _selected is { IsLive: true } s && s.GameObject.ActiveInHierarchy ? s : null;
        set => _selected = value;
    }

    private UIElement? _selected;

    /// <summary>
    /// The selectable, interactable widgets laid out in the last pass that sit under <paramref name="root"/> (or
    /// anywhere when null), in layout order.
    /// </summary>
    public void CollectSelectables(Transform? root, List<UIElement> into)
    {
        into.Clear();
        foreach (var e in _selectables)
        {
            if (!e.IsLive || e is not ISelectable { Interactable: true }) continue;
            if (root is null || IsUnder(e.Transform, root)) into.Add(e);
        }
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root) return true;
        }
        return false;
    }

    /// <summary>Lays out every canvas and collects the draw order. The input phase and the render phase each run it.</summary>
    public void PrepareFrame()
    {
        _graphics.Clear();
        _hitTargets.Clear();
        _selectables.Clear();
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            if (IsNested(canvas)) continue;
            var size = canvas.Size;
            var pivot = new Vector2(0.5f, 0.5f);
            LayoutChildrenOf(canvas.GameObject, canvas.CanvasToScreen, size, pivot, canvas);
        }
    }

    /// <summary>The topmost element under a screen point that takes the pointer, or null.</summary>
    public UIElement? Raycast(Vector2 screen)
    {
        for (int i = _hitTargets.Count - 1; i >= 0; i--)
        {
            var e = _hitTargets[i];
            if (e.IsLive && e._layout.ContainsScreenPoint(screen)) return e;
        }
        return null;
    }

    /// <summary>Hit-tests the pointer against the live canvases and raises widget events (Input phase, after polling).</summary>
    internal void ProcessPointer()
    {
        PrepareFrame();
        var input = _world.Input;
        var pos = input.PointerPosition;
        bool has = input.HasPointer;
        var hit = has ? Raycast(pos) : null;
        IsPointerOverUI = hit is not null;
        var e = new PointerEvent(pos, 0);

        if (input.GetMouseButtonDown(0))
        {
            var handler = HandlerOf(hit);
            _pressed = handler is { Interactable: true } ? handler : null;
            if (_pressed is ISelectable and UIElement picked) _selected = picked;
            _pressed?.OnPointerDown(e);
            _lastPointer = pos;
        }
        else if (_pressed is not null && input.GetMouseButton(0) && pos != _lastPointer)
        {
            _lastPointer = pos;
            _pressed.OnPointerDrag(e);
        }

        if (input.GetMouseButtonUp(0) && _pressed is { } pressed)
        {
            _pressed = null;
            pressed.OnPointerUp(e);
            // The up handler may have hidden or moved things; hit-test the release against what is there now.
            if (ReferenceEquals(HandlerOf(has ? Raycast(pos) : null), pressed) && pressed.Interactable) pressed.OnPointerClick(e);
        }
    }

    internal void ForgetPress(IPointerHandler handler)
    {
        if (ReferenceEquals(_pressed, handler)) _pressed = null;
    }

    internal void AddCanvas(Canvas c)
    {
        c.Sequence = ++_sequence;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    private IPointerHandler? HandlerOf(UIElement? hit)
    {
        if (hit is null) return null;
        var stop = hit.Canvas?.GameObject;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerHandler h && components[i].IsLive) return h;
            }
            if (t.GameObject == stop) break;
        }
        return null;
    }

    private void LayoutChildrenOf(GameObject parent, in Matrix3x2 parentToScreen, Vector2 parentSize, Vector2 parentPivot, Canvas canvas)
    {
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveInHierarchy) continue;
            LayoutNode(go, parentToScreen, parentSize, parentPivot, canvas);
        }
    }

    private void LayoutNode(GameObject go, in Matrix3x2 parentToScreen, Vector2 parentSize, Vector2 parentPivot, Canvas canvas)
    {
        var rect = go.GetComponent<UIRect>();
        Vector2 anchorMin = rect?.AnchorMin ?? Vector2.Zero;
        Vector2 anchorMax = rect?.AnchorMax ?? Vector2.One;
        Vector2 pivot = rect?.Pivot ?? new Vector2(0.5f, 0.5f);
        Vector2 size = rect?.SizeIn(parentSize) ?? parentSize;

        var parentMin = -parentPivot * parentSize;
        var anchorRef = parentMin + parentSize * (anchorMin + (anchorMax - anchorMin) * pivot);
        var t = go.Transform;
        var local3 = t.LocalPosition;
        // Scale and any rotation (a turn about y mirrors) seen head-on, as the world's sprites are.
        var rs = PortableGeometry.ScaleRotateTranslate(t.LocalScale, t.LocalRotation, Vector3.Zero);
        var local = new Matrix3x2(rs.M11, rs.M12, rs.M21, rs.M22, anchorRef.X + local3.X, anchorRef.Y + local3.Y);
        var toScreen = local * parentToScreen;

        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UIElement e || !e.IsLive) continue;
            e._layout = new UILayout { ToScreen = toScreen, Size = size, Pivot = pivot };
            e.Canvas = canvas;
            if (e is ISelectable) _selectables.Add(e);
            if (e is UIGraphic g)
            {
                _graphics.Add(g);
                if (g.RaycastTarget) _hitTargets.Add(e);
            }
            else if (e is IPointerHandler)
            {
                _hitTargets.Add(e);
            }
        }
        LayoutChildrenOf(go, toScreen, size, pivot, canvas);
    }

    private static bool IsNested(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            var outer = t.GameObject.GetComponent<Canvas>();
            if (outer is not null && outer.IsLive) return true;
        }
        return false;
    }

    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            int j = i - 1;
            while (j >= 0 && (_canvases[j].SortOrder > item.SortOrder || (_canvases[j].SortOrder == item.SortOrder && _canvases[j].Sequence > item.Sequence)))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = item;
        }
    }
}
