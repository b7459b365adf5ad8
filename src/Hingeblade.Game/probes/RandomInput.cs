using Hingeblade.Core;
using Hingeblade.Engine.UI;
using Hingeblade.Screens;

namespace Hingeblade.Probes;

/// <summary>
/// Input a restless player might give: keys held for a while and let go, taps, clicks on whatever button is on
/// screen, pointer moves and pad sticks, with pauses, rebinding, restarts, checkpoint returns and the development
/// keys now and then. Seeded, so a run can be played again frame for frame.
/// </summary>
internal sealed class RandomInput(GameWorld world, ulong seed) : IInputSource
{
    // What a player holds: walking, the sword, the pad's shoulders.
    private static readonly KeyCode[] HeldKeys =
    [
        KeyCode.A, KeyCode.D, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Mouse0, KeyCode.Mouse1,
        KeyCode.JoystickButton4, KeyCode.JoystickButton5,
    ];

    // What a player taps, with how often (per second) in play and in a menu.
    private static readonly (KeyCode Key, float InPlay, float InMenu)[] Taps =
    [
        (KeyCode.Escape, 0.08f, 0.25f),
        (KeyCode.R, 0.05f, 0.05f),
        (KeyCode.E, 0.2f, 0.05f),
        (KeyCode.Alpha0, 0.012f, 0.01f),
        (KeyCode.H, 0.02f, 0.02f),
        (KeyCode.Space, 0.1f, 0.1f),
        (KeyCode.Q, 0.05f, 0f),
        (KeyCode.Return, 0.05f, 1.5f),
        (KeyCode.UpArrow, 0.05f, 1.5f),
        (KeyCode.DownArrow, 0.05f, 1.5f),
        (KeyCode.Backspace, 0.02f, 0.4f),
        (KeyCode.JoystickButton0, 0.02f, 0.4f),
        (KeyCode.JoystickButton1, 0.02f, 0.3f),
        (KeyCode.JoystickButton3, 0.05f, 0.05f),
        (KeyCode.JoystickButton7, 0.02f, 0.1f),
        (KeyCode.Alpha9, 0.008f, 0f),
        (KeyCode.Minus, 0.02f, 0f),
        (KeyCode.Equals, 0.03f, 0f),
        (KeyCode.LeftBracket, 0.01f, 0f),
        (KeyCode.RightBracket, 0.015f, 0f),
        (KeyCode.F, 0.01f, 0.05f),
    ];

    private readonly GameRandom _random = new(seed ^ 0x5EED_50A4_0000_0001UL);
    private readonly int[] _holdFrames = new int[HeldKeys.Length];
    private readonly float[] _axes = new float[6];
    private readonly List<UIButton> _buttons = new();
    private Vector2 _pointer = new(640f, 360f);
    private KeyCode? _clickNext;
    private int _secondEscapeIn;

    /// <summary>Lets go of everything (between scenes).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_holdFrames);
        Array.Clear(_axes);
    }

    public void Poll(InputFrame frame)
    {
        float dt = 1f / world.Time.FramesPerSecond;
        bool inMenu = PauseButtonUI.Instance is { _isPaused: true } || Main.Instance is { _state: Main.GameState.Title or Main.GameState.Complete };

        for (int i = 0; i < HeldKeys.Length; i++)
        {
            if (_holdFrames[i] > 0) _holdFrames[i]--;
            else if (_random.Value < (inMenu ? 0.1f : 0.8f) * dt) _holdFrames[i] = _random.Range(6, 200);
            frame.SetHeld(HeldKeys[i], _holdFrames[i] > 0);
        }

        foreach (var (key, inPlay, menu) in Taps)
        {
            if (_random.Value < (inMenu ? menu : inPlay) * dt) frame.AddPress(key);
        }
        // A double tap of Escape, the two within a few frames.
        if (_secondEscapeIn > 0 && --_secondEscapeIn == 0) frame.AddPress(KeyCode.Escape);
        else if (_secondEscapeIn == 0 && _random.Value < 0.03f * dt)
        {
            frame.AddPress(KeyCode.Escape);
            _secondEscapeIn = _random.Range(2, 18);
        }

        // The window: resized (to a sliver now and then) and losing the focus, as a desktop player's does.
        if (_random.Value < 0.02f * dt)
        {
            bool sliver = _random.Value < 0.2f;
            world.Screen.Resize(sliver ? _random.Range(1, 40) : _random.Range(320, 3840), sliver ? _random.Range(1, 40) : _random.Range(200, 2160));
        }
        if (_random.Value < 0.02f * dt) world.Display.ReportFocus(!world.Display.HasFocus);
        else if (!world.Display.HasFocus && _random.Value < 0.5f * dt) world.Display.ReportFocus(true);

        // A pointer that wanders, and now and then a click on a button that is on screen (pages, rebinding, stages).
        if (_clickNext is { } click)
        {
            frame.AddPress(click);
            _clickNext = null;
        }
        else if (_random.Value < (inMenu ? 1.2f : 0.1f) * dt && PickButton() is { } target)
        {
            _pointer = target;
            _clickNext = _random.Value < 0.9f ? KeyCode.Mouse0 : KeyCode.Mouse1;
        }
        else if (_random.Value < 0.5f * dt)
        {
            _pointer = new Vector2(_random.Range(-20f, world.Screen.Width + 20f), _random.Range(-20f, world.Screen.Height + 20f));
        }
        frame.PointerPosition = _pointer;
        frame.HasPointer = _random.Value > 0.001f;

        for (int a = 0; a < _axes.Length; a++)
        {
            if (_random.Value < 0.3f * dt) _axes[a] = _random.Value < 0.4f ? 0f : _random.Range(-1.2f, 1.2f);
            frame.SetAxis((PadAxis)a, _axes[a]);
        }
    }

    private Vector2? PickButton()
    {
        _buttons.Clear();
        foreach (var scene in world.Scenes.LoadedScenes) Collect(scene);
        Collect(world.Scenes.KeptScene);
        if (_buttons.Count == 0) return null;
        var b = _buttons[_random.Range(0, _buttons.Count)].Layout.ScreenBounds;
        return new Vector2(b.X + b.Width * _random.Range(0.1f, 0.9f), b.Y + b.Height * _random.Range(0.1f, 0.9f));
    }

    private void Collect(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            if (!root.ActiveInHierarchy) continue;
            _scratch.Clear();
            root.GetComponentsInChildren(_scratch);
            foreach (var button in _scratch)
            {
                if (button.Interactable && button.GameObject.ActiveInHierarchy) _buttons.Add(button);
            }
        }
    }

    private readonly List<UIButton> _scratch = new();
}
