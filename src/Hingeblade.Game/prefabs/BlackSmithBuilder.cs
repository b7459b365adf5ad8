using Hingeblade.Audio;
using Hingeblade.Engine.Rendering;
using Hingeblade.Presentation;
using Hingeblade.Presentation.Art;
using Hingeblade.World;

namespace Hingeblade.Prefabs;

/// <summary>The blacksmith by the start: idle and flavour animations, his talking range, speech bubble and lines.</summary>
public static class BlackSmithBuilder
{
    /// <summary>The area around him in which he talks to the player.</summary>
    public static readonly Vector2 TalkArea = new(3f, 2.5f);

    public static BlackSmith BuildBlackSmith(SceneBuildContext ctx, Transform parent, Vector3 position)
    {
        var root = ctx.CreateObject("Blacksmith", parent);
        root.Transform.Position = position;
        PlayerTriggers.AddBox(root, TalkArea, new Vector2(0f, TalkArea.Y / 2f));

        var model = ctx.CreateObject("Model", root.Transform);
        var view = model.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Sprite("smith_idle_0"); r.SortingOrder = 4; });
        var idle = GameArt.Animation("SmithIdle");
        var hammer = GameArt.Animation("SmithHammer");
        var wipe = GameArt.Animation("SmithWipe");
        var look = GameArt.Animation("SmithLook");
        var wave = GameArt.Animation("SmithInteract");
        var animator = model.AddComponent<SpriteAnimator>(a =>
        {
            a._renderer = view;
            a._animations = [idle, hammer, wipe, look, wave];
            a._defaultAnim = idle._name;
            a._handleMovement = false;
        });

        var bubble = SpeechBubble.Build(ctx, root.Transform, new Vector3(0.3f, 1.5f, 0f));
        var blip = SoundBank.Clip("smith_blip");
        return root.AddComponent<BlackSmith>(b =>
        {
            b._model = model;
            b._sprite = view;
            b._animator = animator;
            // The idle loop is one of the picks, so he goes back to breathing between his bits of business.
            b._flavorAnims = [idle, hammer, idle, wipe, look];
            b._minFlavorAnimTime = 3f;
            b._maxFlavorAnimTime = 6f;
            b._interactAnims = [wave];
            b._dialogUI = bubble;
            b._dialogData = new DialogData
            {
                _dialogScheme = DialogScheme.StageIndex,
                _dialog = [.. DialogLines.BlackSmithChat],
                _dialogSfx = blip is null ? [] : [blip],
            };
        });
    }
}
