using System.Globalization;
using System.Text;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;

namespace Hingeblade.Screens;

/// <summary>
/// A line of text the player types into, stored in a setting: a click, Enter or A on it starts editing, typed
/// characters go in (as the keyboard layout and input method give them), Backspace takes the last one away, Enter
/// or a click elsewhere keeps the text, Escape puts the old one back; a pad steps through letters with the d-pad
/// (up and down change the last one, right adds one, left or B takes one away, A keeps the text). While a field is being edited it holds the
/// keys: the menu's navigation and the pause key leave them alone, in that frame and the one it ends in.
/// </summary>
public sealed class TextFieldUI : Behaviour
{
    public UIButton? _button;
    public UILabel? _label;
    public string _settingKey = "";
    public int _maxLength = 40;
    /// <summary>Shown, muted, while the field is empty; a string table reference.</summary>
    public string _placeholder = "";
    public Func<char, bool> _accepts = c => !char.IsControl(c);
    /// <summary>The characters a pad steps through, one position at a time, as arcade machines take initials.</summary>
    public string _padAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";
    public Color _textColor;
    public Color _placeholderColor;
    public Color _editingColor;

    /// <summary>Called with the new text when the player keeps it.</summary>
    public event Action<string>? Committed;

    private static TextFieldUI? s_editing;
    private static long s_lastEditFrame = -1;

    private readonly StringBuilder _text = new();
    private string _before = "";
    private long _startFrame;

    /// <summary>A field has the keys this frame (being edited, or its editing ended in this frame).</summary>
    public static bool HoldsKeys(GameWorld world) =>
        s_editing is { } f && f.World == world || s_lastEditFrame == world.Time.FrameCount;

    public bool IsEditing => ReferenceEquals(s_editing, this);

    protected override void OnCreate()
    {
        if (_button is not null) _button.Click += Begin;
    }

    protected override void OnEnable()
    {
        _text.Clear().Append(World.Settings.GetString(_settingKey, ""));
        Show();
        Texts.Changed += Show;
    }

    protected override void OnDisable()
    {
        Texts.Changed -= Show;
        if (IsEditing) End(keep: true);
    }

    protected override void OnUpdate()
    {
        if (!IsEditing) return;
        s_lastEditFrame = World.Time.FrameCount;
        // The press that started the editing is not typing.
        if (World.Time.FrameCount == _startFrame)
        {
            World.Display.TakeTyped();
            return;
        }
        foreach (char c in World.Display.TakeTyped())
        {
            if (_text.Length < _maxLength && !char.IsControl(c) && _accepts(c)) _text.Append(c);
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && _text.Length > 0) _text.Length--;
        if (PadEdit()) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            _text.Clear().Append(_before);
            End(keep: false);
            return;
        }
        // A click anywhere (the field itself included) keeps the text, as leaving a field does.
        bool clickedAway = Input.GetMouseButtonDown(0);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || clickedAway)
        {
            End(keep: true);
            return;
        }
        Show();
    }

    // A pad has no letters: up and down on the d-pad step the last character through the alphabet, right adds a
    // character, left or B takes the last one away, A keeps the text. True when the editing ended.
    private bool PadEdit()
    {
        int step = Input.GetKeyDown(KeyCode.JoystickButton11) ? 1 : Input.GetKeyDown(KeyCode.JoystickButton12) ? -1 : 0;
        if (step != 0 && _padAlphabet.Length > 0)
        {
            if (_text.Length == 0) _text.Append(_padAlphabet[0]);
            else
            {
                int at = _padAlphabet.IndexOf(_text[^1], StringComparison.Ordinal);
                int next = ((at < 0 ? 0 : at + step) % _padAlphabet.Length + _padAlphabet.Length) % _padAlphabet.Length;
                _text[^1] = _padAlphabet[next];
            }
        }
        if (Input.GetKeyDown(KeyCode.JoystickButton14) && _text.Length < _maxLength && _padAlphabet.Length > 0) _text.Append(_padAlphabet[0]);
        if ((Input.GetKeyDown(KeyCode.JoystickButton13) || Input.GetKeyDown(KeyCode.JoystickButton1)) && _text.Length > 0) _text.Length--;
        if (!Input.GetKeyDown(KeyCode.JoystickButton0)) return false;
        End(keep: true);
        return true;
    }

    private void Begin()
    {
        if (IsEditing) return;
        if (s_editing is { } other) other.End(keep: true);
        s_editing = this;
        _before = _text.ToString();
        _startFrame = World.Time.FrameCount;
        s_lastEditFrame = _startFrame;
        Show();
    }

    private void End(bool keep)
    {
        if (ReferenceEquals(s_editing, this)) s_editing = null;
        s_lastEditFrame = World.Time.FrameCount;
        string text = _text.ToString().Trim();
        _text.Clear().Append(text);
        if (keep && text != _before)
        {
            if (text.Length == 0) World.Settings.DeleteKey(_settingKey);
            else World.Settings.SetString(_settingKey, text);
            World.Settings.Save();
            Committed?.Invoke(text);
        }
        Show();
    }

    private void Show()
    {
        if (_label is null) return;
        if (IsEditing)
        {
            _label.Text = _text + "_";
            _label.Color = _editingColor;
        }
        else if (_text.Length == 0)
        {
            _label.Text = Texts.Resolve(_placeholder);
            _label.Color = _placeholderColor;
        }
        else
        {
            _label.Text = _text.ToString();
            _label.Color = _textColor;
        }
    }

    /// <summary>The characters a leaderboard name may hold: letters and digits of any script, their marks, '_' and '-'.</summary>
    public static bool NameCharacter(char c) =>
        char.IsLetterOrDigit(c) || c is '_' or '-' || char.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;

    /// <summary>The characters of a web address: printable ASCII without spaces.</summary>
    public static bool AddressCharacter(char c) => c is > ' ' and < (char)127;
}
