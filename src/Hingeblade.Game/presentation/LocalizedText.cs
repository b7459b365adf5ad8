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
        if (!Texts.IsReference(text))
        {
            label.Text = format is null ? text : format(text);
            return label;
        }
        var localized = label.GameObject.GetComponent<LocalizedText>() ?? label.GameObject.AddComponent<LocalizedText>();
        localized._label = label;
        localized._key = text[1..];
        localized._format = format;
        localized.Apply();
        return label;
    }

    /// <summary>The text in the current language, formatted, as the label shows it.</summary>
    public string Current => _format is null ? Texts.Get(_key) : _format(Texts.Get(_key));

    protected override void OnEnable()
    {
        Texts.Changed += Apply;
        if (_version != Texts.Version) Apply();
    }

    protected override void OnDisable() => Texts.Changed -= Apply;

    public void Apply()
    {
        _version = Texts.Version;
        _label ??= GetComponent<UILabel>();
        if (GetComponent<TextUI>() is { } text && text.Refresh()) return;
        if (_label is not null) _label.Text = Current;
    }
}
