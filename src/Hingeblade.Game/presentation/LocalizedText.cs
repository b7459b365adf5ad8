using System.Globalization;
using Hingeblade.Engine.UI;

namespace Hingeblade.Presentation;

/// <summary>
/// Keeps a label in the current language: it shows the table entry <see cref="_key"/> and shows it again when the
/// language changes. A <see cref="TextUI"/> on the same object that has been given values is refreshed instead, so
/// a template keeps its values.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    public UILabel? _label;
    public string _key = "";

    /// <summary>Turns the table's text into what the label shows (hints put in the bound key names); none by default.</summary>
    public Func<string, string>? _format;

    private int _version = -1;

    /// <summary>
    /// Gives <paramref name="label"/> the text <paramref name="text"/>: a reference ("@pause.title") shows the table's
    /// entry and follows language changes; any other text is set as it is.
    /// </summary>
    public static UILabel Set(UILabel label, string text, Func<string, string>? format = null)
    {
        var localized = label.GameObject.GetComponent<LocalizedText>();
        if (!Texts.IsReference(text))
        {
            // A text given as it is (a host's answer) must not be put back to the table's entry by a language change.
            if (localized is not null) localized.Enabled = false;
            label.Text = format is null ? text : format(text);
            return label;
        }
        localized ??= label.GameObject.AddComponent<LocalizedText>();
        localized.Enabled = true;
        localized._label = label;
        localized._key = text[1..];
        localized._format = format;
        localized.Apply();
        return label;
    }

    /// <summary>
    /// Shows the entry <paramref name="reference"/> ("@publisher.day", holding "{0}") filled with <paramref name="values"/>,
    /// and fills it again in the new language when the language changes.
    /// </summary>
    public static UILabel SetFormatted(UILabel label, string reference, params object?[] values) =>
        Set(label, reference, t => string.Format(CultureInfo.InvariantCulture, t, values));

    /// <summary>
    /// The text in the current language, formatted, as the label shows it; with a pad in use, the entry's pad variant
    /// if it has one, and pad glyphs for the button names (see <see cref="ControlPrompts"/>).
    /// </summary>
    public string Current
    {
        get
        {
            var text = ControlPrompts.Text(_key);
            return _format is null ? text : _format(text);
        }
    }

    private int _promptVersion = -1;

    protected override void OnEnable()
    {
        Texts.Changed += Apply;
        ControlPrompts.Changed += Apply;
        if (_version != Texts.Version || _promptVersion != ControlPrompts.Version) Apply();
    }

    protected override void OnDisable()
    {
        Texts.Changed -= Apply;
        ControlPrompts.Changed -= Apply;
    }

    public void Apply()
    {
        _version = Texts.Version;
        _promptVersion = ControlPrompts.Version;
        _label ??= GetComponent<UILabel>();
        if (GetComponent<TextUI>() is { } text && text.Refresh()) return;
        if (_label is not null) _label.Text = Current;
    }
}
