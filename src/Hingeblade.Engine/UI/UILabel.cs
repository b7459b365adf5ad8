namespace Hingeblade.Engine.UI;

/// <summary>
/// A rich-text label (see <see cref="RichText"/> for the tags). Its text is parsed when it changes and laid out
/// when something that affects the layout changes, never per frame. A text that changes every frame (a timer) is
/// handed over as characters with <see cref="SetText(ReadOnlySpan{char})"/>: no string is made for it.
/// </summary>
public sealed class UILabel : UIGraphic
{
    // The text is either a string or the first _charCount characters of _chars (then _text is null until read).
    private string? _text = "";
    private char[] _chars = [];
    private int _charCount;
    // Reused: a timer label gets a new text every frame, and its spans and runs are rebuilt in place.
    private readonly List<RichTextSpan> _spans = new();
    private bool _spansParsed;
    private readonly List<TextRun> _runs = new();
    private readonly TextRunBuffer _runChars = new();
    private (int Version, float Size, float Scale, float Width, float Height, bool Wrap, HorizontalAlignment H, VerticalAlignment V, bool Tags, ITextMeasurer? M) _layoutKey;
    private int _version;

    /// <summary>Labels let the pointer through by default, so text on a button never hides the button.</summary>
    public UILabel()
    {
        RaycastTarget = false;
    }

    /// <summary>The text with its tags. Reading it after <see cref="SetText(ReadOnlySpan{char})"/> makes a string once.</summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || (_text is null ? value.AsSpan().SequenceEqual(Chars) : value == _text)) return;
            _text = value;
            _spansParsed = false;
            _version++;
        }
    }

    /// <summary>Sets the text from characters the caller built (in a stack buffer, say), copied into the label's own.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(_text is null ? Chars : _text.AsSpan())) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, 2 * _chars.Length)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _text = null;
        _spansParsed = false;
        _version++;
    }

    private ReadOnlySpan<char> Chars => _chars.AsSpan(0, _charCount);

    /// <summary>The text, without making a string of characters set with <see cref="SetText(ReadOnlySpan{char})"/>.</summary>
    public ReadOnlySpan<char> TextChars => _text is null ? Chars : _text.AsSpan();

    /// <summary>Takes <paramref name="source"/>'s text (a shadow following its label) without making a string of it.</summary>
    public void CopyTextFrom(UILabel source)
    {
        if (source._text is { } text) Text = text;
        else SetText(source.Chars);
    }

    /// <summary>Font size in canvas units (the height of a line is a little more).</summary>
    public float FontSize { get; set; } = 36f;

    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Center;
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    /// <summary>Wrap words at the label's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>
    /// Colours of the text's colour tags are drawn (true), or the whole text takes the label's colour (false: a
    /// shadow of a label with coloured words).
    /// </summary>
    public bool TagColors { get; set; } = true;

    /// <summary>The parsed text; the list is reused, so read it before the text changes again.</summary>
    public IReadOnlyList<RichTextSpan> Spans
    {
        get
        {
            if (!_spansParsed)
            {
                if (_text is null) RichText.Parse(_chars.AsMemory(0, _charCount), _spans);
                else RichText.Parse(_text, _spans);
                _spansParsed = true;
            }
            return _spans;
        }
    }

    /// <summary>What the player reads: the text without its tags.</summary>
    public string PlainText => RichText.ToPlainText(Spans);

    /// <summary>The runs to draw, laid out in the label's rectangle with <paramref name="measurer"/>; cached.</summary>
    public IReadOnlyList<TextRun> GetRuns(ITextMeasurer measurer)
    {
        var size = _layout.Size;
        float scale = GameObject is null ? 1f : World.UI.TextScale;
        var key = (_version, FontSize, scale, size.X, size.Y, WordWrap, HorizontalAlignment, VerticalAlignment, TagColors, (ITextMeasurer?)measurer);
        if (key != _layoutKey)
        {
            float fontSize = FittedFontSize(Spans, FontSize, scale, size.X, size.Y, WordWrap, HorizontalAlignment, VerticalAlignment, measurer, _runs, _runChars);
            TextLayout.Layout(Spans, fontSize, size.X, size.Y, WordWrap, HorizontalAlignment, VerticalAlignment, measurer, _runs, _runChars);
            if (!TagColors)
            {
                for (int i = 0; i < _runs.Count; i++) _runs[i] = _runs[i] with { Color = null };
            }
            _layoutKey = key;
        }
        return _runs;
    }

    /// <summary>Steps from the largest font size down to the label's own, each this much smaller.</summary>
    private const float FitStep = 0.95f;

    /// <summary>
    /// The font size a label draws at under the player's text <paramref name="scale"/>: <paramref name="fontSize"/> ×
    /// scale when the text fits its box at that size, else the largest size in steps of 5 % down that fits, and at
    /// worst <paramref name="fontSize"/> itself. So a larger text size never pushes a text out of its box; where a box
    /// is tight its text grows less. <paramref name="runs"/> and <paramref name="chars"/> are scratch.
    /// </summary>
    public static float FittedFontSize(IReadOnlyList<RichTextSpan> spans, float fontSize, float scale, float width, float height, bool wrap,
        HorizontalAlignment horizontal, VerticalAlignment vertical, ITextMeasurer measurer, List<TextRun> runs, TextRunBuffer? chars = null)
    {
        const float slack = 0.5f;
        for (float size = fontSize * scale; size > fontSize * 1.001f; size = MathF.Max(fontSize, size * FitStep))
        {
            var needs = TextLayout.Layout(spans, size, width, height, wrap, horizontal, vertical, measurer, runs, chars);
            bool fitsWidth = width <= 0f || needs.X <= width + slack;
            bool fitsHeight = height <= 0f || needs.Y <= height + slack;
            if (fitsWidth && fitsHeight) return size;
        }
        return fontSize;
    }
}
