using Hingeblade.Audio;
using Hingeblade.Engine.UI;

namespace Hingeblade.Screens;

/// <summary>
/// Keyboard and pad focus for one screen or dialog: arrows, the d-pad or the left stick move a gold frame between its
/// widgets in the order they sit on screen, Enter, Space or A activates, and Backspace, B or Escape goes back (a
/// dialog closes). Several layers may be up at once; only the top one (highest canvas, then the last opened) takes
/// the keys, and one that comes back on top gets back the widget it had. The frame shows while the keyboard or a pad
/// is in use; the first key after the mouse only shows where the focus is.
/// </summary>
public sealed class FocusLayer : Behaviour
{
    /// <summary>Where the focus goes first; the top-left widget when unset or not usable.</summary>
    public UIElement? _firstFocus;

    /// <summary>What back does; nothing when null.</summary>
    public Action? _onBack;

    /// <summary>Escape also goes back; off where Escape has a job of its own (the pause toggle).</summary>
    public bool _escapeGoesBack = true;

    /// <summary>The frame drawn around the focused widget; it is moved under that widget.</summary>
    public GameObject? _frame;

    /// <summary>Makes the frame under the layer's object the first time it is needed, when <see cref="_frame"/> is unset.</summary>
    public Func<GameWorld, Transform, GameObject>? _makeFrame;

    /// <summary>The part whose widgets take the focus now (a page of a panel); the layer's own object when null.</summary>
    public Func<Transform?>? _scope;

    /// <summary>Whether the layer takes keys at all beyond being active (the pause screen only while paused).</summary>
    public Func<bool>? _isOpen;

    private static readonly List<FocusLayer> s_layers = new();
    private static long s_handledFrame = -1;
    private static GameWorld? s_handledWorld;
    private static int s_nextOrder;

    private readonly List<UIElement> _candidates = new();
    private readonly NavigationInput _keys = new();
    private UIElement? _remembered;
    private int _order;

    /// <summary>The layer that takes the keys this frame, or null.</summary>
    public static FocusLayer? Top(GameWorld world)
    {
        FocusLayer? best = null;
        int bestSort = int.MinValue;
        for (int i = 0; i < s_layers.Count; i++)
        {
            var layer = s_layers[i];
            if (layer.World != world || !layer.IsOpen) continue;
            int sort = layer.CanvasOrder;
            if (best is null || sort > bestSort || (sort == bestSort && layer._order > best._order))
            {
                best = layer;
                bestSort = sort;
            }
        }
        return best;
    }

    /// <summary>The frame shows: the last device was the keyboard or a pad.</summary>
    public bool ShowsFrame => Input.LastDevice != InputDevice.Mouse;

    private int CanvasOrder => GetComponentInParent<Canvas>()?.SortOrder ?? 0;

    private bool IsOpen => IsLive && GameObject.ActiveInHierarchy && (_isOpen?.Invoke() ?? true);

    private Transform? Scope => _scope is null ? Transform : _scope();

    protected override void OnEnable()
    {
        _order = ++s_nextOrder;
        if (!s_layers.Contains(this)) s_layers.Add(this);
    }

    protected override void OnDisable()
    {
        s_layers.Remove(this);
        if (_frame is { IsDestroyed: false, ActiveSelf: true }) _frame.SetActive(false);
    }

    /// <summary>Puts the focus on <paramref name="widget"/> (a page's opener after Back, say).</summary>
    public void Focus(UIElement? widget)
    {
        _remembered = widget;
        if (widget is not null) World.UI.Selected = widget;
    }

    /// <summary>The widgets the focus can be on now, in layout order.</summary>
    public IReadOnlyList<UIElement> Candidates
    {
        get
        {
            World.UI.CollectSelectables(Scope, _candidates);
            return _candidates;
        }
    }

    protected override void OnUpdate()
    {
        bool wasShown = _shown;
        var step = _keys.Read(Input, _escapeGoesBack);
        // A text field being edited takes every key, arrows and Enter included.
        if (TextFieldUI.HoldsKeys(World)) return;
        if (Top(World) != this || (s_handledWorld == World && s_handledFrame == World.Time.FrameCount)) return;

        var candidates = Candidates;
        var current = World.UI.Selected;
        if (current is null || !Contains(candidates, current))
        {
            // Back on top after a dialog, or newly open: the widget it had, else its first one.
            current = _remembered is not null && Contains(candidates, _remembered) ? _remembered : First(candidates);
            World.UI.Selected = current;
        }
        _remembered = current;
        if (step.IsEmpty) return;
        // One layer per frame: a dialog opened by this press must not take the same press.
        s_handledWorld = World;
        s_handledFrame = World.Time.FrameCount;

        if (step.Back)
        {
            _onBack?.Invoke();
            return;
        }
        if (current is null || !wasShown) return; // the first key after the mouse only shows where the focus is
        if (step.Submit)
        {
            ((ISelectable)current).Submit();
            return;
        }
        if (step.X != 0 && step.Y == 0 && current is ISelectable selectable && selectable.Adjust(step.X)) return;
        var next = FocusLinks.Next(current, step.X, step.Y) ?? UINavigation.FindNext(candidates, current, new Vector2(step.X, step.Y));
        if (next is null || !Contains(candidates, next)) return;
        World.UI.Selected = next;
        _remembered = next;
        // A softer tick than a press: moving is not choosing.
        if (AudioManager.Instance is { } audio) audio.PlayOneShot(audio._uiClickSfx, audio._clickVolume * 0.5f);
    }

    // The frame was on screen at the end of the last frame.
    private bool _shown;

    private static bool Contains(IReadOnlyList<UIElement> list, UIElement e)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], e)) return true;
        }
        return false;
    }

    private UIElement? First(IReadOnlyList<UIElement> candidates) =>
        _firstFocus is not null && Contains(candidates, _firstFocus) ? _firstFocus : UINavigation.TopLeft(candidates);

    protected override void OnLateUpdate()
    {
        if (_frame is null && _makeFrame is not null && Top(World) == this) _frame = _makeFrame(World, Transform);
        if (_frame is null || _frame.IsDestroyed)
        {
            _shown = ShowsFrame;
            return;
        }
        var selected = World.UI.Selected;
        var root = Scope;
        bool show = ShowsFrame && selected is not null && root is not null && selected.Transform.IsChildOf(root) && Top(World) == this;
        _shown = show;
        if (!show)
        {
            if (_frame.ActiveSelf) _frame.SetActive(false);
            return;
        }
        var frame = _frame.Transform;
        if (frame.Parent != selected!.Transform) frame.SetParent(selected.Transform, keepWorld: false);
        frame.LocalPosition = Vector3.Zero;
        frame.LocalScale = Vector3.One;
        if (!_frame.ActiveSelf) _frame.SetActive(true);
    }
}
