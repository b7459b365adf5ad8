using Hingeblade.Engine.UI;

namespace Hingeblade.Screens;

/// <summary>The text size buttons of the display page.</summary>
public partial class PauseScreenUI
{
    /// <summary>The labels of the text size buttons, in the order of <see cref="TextSizeOptions.Sizes"/>.</summary>
    public List<UILabel> _textSizeLabels = new();

    public void SetTextSize(int percent)
    {
        DoClickFeedback();
        TextSizeOptions.Save(World, percent);
        UpdateTextSizeButtons();
    }

    private void UpdateTextSizeButtons()
    {
        int chosen = TextSizeOptions.Percent(World);
        for (int i = 0; i < _textSizeLabels.Count && i < TextSizeOptions.Sizes.Length; i++)
            _textSizeLabels[i].Color = TextSizeOptions.Sizes[i] == chosen ? _chosenLanguageColor : _defaultKeyColor;
    }
}
