using System.Globalization;
using Hingeblade.Core;
using Hingeblade.Engine.UI;

namespace Hingeblade.Screens;

/// <summary>The button of the stage a practice run started from: coloured, and marked, since colour alone is missed.</summary>
public partial class PauseScreenUI
{
    private void MarkPracticeStage()
    {
        int stage = StageManager.s_resetStage;
        if (stage <= 0 || stage >= _stageSelectButtons.Count) return;
        var button = _stageSelectButtons[stage];
        if (button.GetComponent<UIImage>() is { } image) image.Color = RunnerPalette.ColourSafe(World) ? RunnerPalette.PracticeStage(World) : _activeResetStageColor;
        if (button.GameObject.GetComponentInChildren<UILabel>(includeInactive: true) is { } label)
            label.Text = string.Format(CultureInfo.InvariantCulture, Presentation.Texts.Get("pause.practice_started"), stage + 1);
    }
}
