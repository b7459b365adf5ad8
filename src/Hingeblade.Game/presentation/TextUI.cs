using System.Collections;
using System.Globalization;
using Hingeblade.Engine.UI;

namespace Hingeblade.Presentation;

/// <summary>
/// Drives one rich-text label whose authored text is a format template ("{0}/{1}"): callers pass only the values.
/// Also fades, recolours and flickers the label. A template from the string tables (a <see cref="LocalizedText"/> on the
/// same object) is taken again when the language changes, and the last values are put back into it.
/// </summary>
public sealed class TextUI : Behaviour
{
    public UILabel? _text;
    public bool _visibleOnAwake = true;
    private bool _initialized;
    private string _formatting = "";
    private object?[]? _lastArgs;
    private string? _override;

    protected override void OnCreate()
    {
        _text ??= GetComponent<UILabel>();
        GameObject.SetActive(_visibleOnAwake);
        SetAlpha(_visibleOnAwake ? 1f : 0f);
        Init();
    }

    /// <summary>Captures the label's authored text as the template, once.</summary>
    public void Init()
    {
        if (_initialized) return;
        _initialized = true;
        _text ??= GetComponent<UILabel>();
        _formatting = GetComponent<LocalizedText>()?.Current ?? _text?.Text ?? "";
    }

    /// <summary>
    /// After a language change: takes the template again and shows it with the last values (or the last override
    /// again, a table reference in the new language). False when the label was never given anything, so it shows the template.
    /// </summary>
    public bool Refresh()
    {
        if (!_initialized) return false;
        if (GetComponent<LocalizedText>() is { } localized) _formatting = localized.Current;
        if (_override is not null)
        {
            if (_text is not null) _text.Text = Texts.Resolve(_override);
            return true;
        }
        if (_lastArgs is null) return false;
        SetText(_lastArgs);
        return true;
    }

    public string Template => _formatting;

    public void SetText(params object?[] args)
    {
        Init();
        _lastArgs = args;
        _override = null;
        if (_text is null) return;
        try
        {
            _text.Text = string.Format(CultureInfo.InvariantCulture, _formatting, args);
        }
        catch (FormatException e)
        {
            // A template that does not fit its values shows as authored rather than vanishing.
            World.Log.Warning($"Text '{Name}': template \"{_formatting}\" cannot take {args.Length} value(s): {e.Message}");
            _text.Text = _formatting;
        }
    }

    /// <summary>
    /// Fills the template's <c>{0}</c> with <paramref name="value"/> without making a string: for a text that changes
    /// every frame. A template with other placeholders is formatted as <see cref="SetText(object?[])"/> does.
    /// </summary>
    public void SetTextChars(ReadOnlySpan<char> value)
    {
        Init();
        if (_text is null) return;
        Span<char> buffer = stackalloc char[FILL_CAPACITY];
        if (TryFill(_formatting, value, buffer, out int length)) _text.SetText(buffer[..length]);
        else SetText(new object?[] { value.ToString() });
    }

    private const int FILL_CAPACITY = 512;

    // Only "{0}" (any number of times) and the escapes "{{" and "}}"; false for anything else or too long a text.
    private static bool TryFill(string template, ReadOnlySpan<char> value, Span<char> destination, out int length)
    {
        length = 0;
        for (int i = 0; i < template.Length; i++)
        {
            char c = template[i];
            ReadOnlySpan<char> piece;
            if (c == '{' && template.AsSpan(i).StartsWith("{0}"))
            {
                piece = value;
                i += 2;
            }
            else if ((c == '{' || c == '}') && i + 1 < template.Length && template[i + 1] == c)
            {
                piece = template.AsSpan(i, 1);
                i++;
            }
            else if (c is '{' or '}') return false;
            else piece = template.AsSpan(i, 1);
            if (length + piece.Length > destination.Length) return false;
            piece.CopyTo(destination[length..]);
            length += piece.Length;
        }
        return true;
    }

    /// <summary>
    /// Shows <paramref name="txt"/> as it is (or the table's text for a reference, "@win.new_best"); the template
    /// stays for later <see cref="SetText"/> calls.
    /// </summary>
    public void SetTextOverride(string txt)
    {
        _override = txt;
        _lastArgs = null;
        if (_text is not null) _text.Text = Texts.Resolve(txt);
    }

    public void SetTextColor(Color c, bool replaceAlpha)
    {
        if (_text is null) return;
        _text.Color = replaceAlpha ? c : c with { A = _text.Color.A };
    }

    public void SetAlpha(float t)
    {
        if (_text is not null) _text.Color = _text.Color with { A = t };
    }

    private AlphaFade? _fade;
    private AlphaFade Fade => _fade ??= new AlphaFade(this, SetAlpha);

    public void FadeIn(float time, float delay, Action? onComplete) => Fade.In(time, delay, onComplete);

    public void FadeOut(float time, float delay, Action? onComplete) => Fade.Out(time, delay, onComplete);

    public void Flicker(float duration, Action? onComplete) => StartRoutine(FlickerRoutine(duration, onComplete));

    private IEnumerator FlickerRoutine(float duration, Action? onComplete)
    {
        float t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            SetAlpha(World.Random.Value > 0.5f ? 1f : 0f);
            yield return Wait.EndOfFrame;
        }
        SetAlpha(1f);
        onComplete?.Invoke();
    }
}
