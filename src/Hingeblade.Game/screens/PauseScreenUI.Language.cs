using Hingeblade.Engine.UI;
using Hingeblade.Presentation;

namespace Hingeblade.Screens;

/// <summary>The language buttons of the display page, and what the screen redraws itself when the language changes.</summary>
public partial class PauseScreenUI
{
    /// <summary>The labels of the language buttons, by <see cref="Language"/> value.</summary>
    public List<UILabel> _languageLabels = new();

    /// <summary>The label colour of the language in use.</summary>
    public Color _chosenLanguageColor = new(1f, 0.9f, 0.3f, 1f);

    /// <summary>Switches the game's language at once and keeps the choice for later runs.</summary>
    public void SetLanguage(Language language)
    {
        DoClickFeedback();
        Texts.SaveLanguage(World, language);
        UpdateLanguageButtons();
    }

    public void UpdateLanguageButtons()
    {
        for (int i = 0; i < _languageLabels.Count; i++)
            _languageLabels[i].Color = (int)Texts.Language == i ? _chosenLanguageColor : _defaultKeyColor;
    }

    // Followed only while the screen is enabled: a screen destroyed before it ever woke (a restart with the pause
    // screen never opened) gets no destroy call, and a subscription from it would hold the whole old scene.
    protected override void OnEnable()
    {
        base.OnEnable();
        Texts.Changed += OnLanguageChanged;
        // A pad button bound to an action is drawn in the style of the pad in use.
        ControlPrompts.Changed += OnLanguageChanged;
        OnLanguageChanged();
    }

    protected override void OnDisable()
    {
        Texts.Changed -= OnLanguageChanged;
        ControlPrompts.Changed -= OnLanguageChanged;
        base.OnDisable();
    }

    // Key names are words in some languages; a label waiting for a key keeps its colour.
    private void OnLanguageChanged()
    {
        UpdateKeyBindText();
        UpdateLanguageButtons();
    }
}
