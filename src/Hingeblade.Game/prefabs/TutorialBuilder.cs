using Hingeblade.Engine.UI;
using Hingeblade.Levels;
using Hingeblade.Presentation.Art;
using Hingeblade.Presentation;
using Hingeblade.World;

namespace Hingeblade.Prefabs;

/// <summary>
/// Hint, completion and achievement areas for the level: a hint is a line of text held over its place in the world
/// that fades in and out; every area is on the player-only layer.
/// </summary>
public static class TutorialBuilder
{
    /// <summary>
    /// A hint reading <paramref name="text"/> over <paramref name="position"/>, shown when the player enters
    /// <paramref name="area"/> (or at the start of the run) and completed when the player leaves it, as set.
    /// </summary>
    public static TutorialTrigger BuildHint(SceneBuildContext ctx, Transform parent, Vector3 position, string text, Vector2 area,
        bool showOnGameStart = false, float showDelay = 0f, bool showOnEntry = true, bool completeOnExit = true)
    {
        var root = ctx.CreateObject("Tutorial Hint", parent);
        root.Transform.Position = position;
        PlayerTriggers.AddBox(root, area);

        var anchor = ctx.CreateObject("Label Anchor", root.Transform);
        anchor.Transform.LocalPosition = new Vector3(0f, area.Y / 2f + 0.4f, 0f);
        var canvas = ctx.CreateObject("Canvas", anchor.Transform).AddComponent<Canvas>(c =>
        {
            c.SortOrder = -6;
            c.ReferenceSize = new Vector2(1920f, 1080f);
            c.MatchWidthOrHeight = 1f;
            c.FitAspect = CameraViewportAdjuster.ViewAspect;
        });
        // The label and its shadow move together under one placed object, so the shadow never trails a frame.
        var placed = ctx.CreateObject("Hint", canvas.Transform);
        placed.AddComponent<UIRect>(r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 80f)));
        var shadowGo = ctx.CreateObject("Shadow", placed.Transform);
        shadowGo.AddComponent<UIRect>(r => r.Stretch());
        var shadow = shadowGo.AddComponent<UILabel>(l => { l.Text = ""; l.FontSize = 40f; l.WordWrap = false; l.TagColors = false; });
        var labelGo = ctx.CreateObject("Label", placed.Transform);
        labelGo.AddComponent<UIRect>(r => r.Stretch());
        var label = labelGo.AddComponent<UILabel>(l =>
        {
            l.FontSize = 40f;
            l.WordWrap = false;
            l.Color = GameArt.Palette['Y'];
        });
        // The hint names the keys bound when it is built, in the current language.
        LocalizedText.Set(label, text, HintText.Resolve);
        var hint = labelGo.AddComponent<TextUI>(t => { t._text = label; t._visibleOnAwake = false; });
        placed.AddComponent<LabelShadow>(sh => { sh._source = label; sh._shadow = shadow; sh._offset = new Vector3(3f, -3f, 0f); sh._color = GameArt.Palette['k'] with { A = 0.8f }; });
        anchor.AddComponent<WorldAnchoredUI>(a => { a._canvas = canvas; a._target = placed.Transform; });

        return root.AddComponent<TutorialTrigger>(t =>
        {
            t._text = hint;
            t._showOnGameState = showOnGameStart;
            t._showDelay = showDelay;
            t._showOnEntry = showOnEntry;
            t._completeOnExit = completeOnExit;
        });
    }

    /// <summary>An area that completes <paramref name="target"/> when the player reaches it.</summary>
    public static TutorialCompleteTrigger BuildCompleteArea(SceneBuildContext ctx, Transform parent, Vector3 position, Vector2 size, TutorialTrigger target)
    {
        var go = ctx.CreateObject("Tutorial Complete Area", parent);
        go.Transform.Position = position;
        PlayerTriggers.AddBox(go, size);
        return go.AddComponent<TutorialCompleteTrigger>(t => t._target = target);
    }

    /// <summary>An area that reports <paramref name="id"/> on every entry, on stage <paramref name="stage"/> or (negative) on any.</summary>
    public static AchievementTrigger BuildAchievementArea(SceneBuildContext ctx, Transform parent, Vector3 position, Vector2 size, AchievementId id, int stage = -1)
    {
        var go = ctx.CreateObject($"Achievement {id}", parent);
        go.Transform.Position = position;
        PlayerTriggers.AddBox(go, size);
        return go.AddComponent<AchievementTrigger>(a => { a._id = id; a._requiredSwordLength = stage; });
    }
}
