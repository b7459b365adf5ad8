namespace Hingeblade.Presentation;

/// <summary>Tells the prompts about the device in use once a frame; every scene with prompts carries one.</summary>
public sealed class ControlPromptWatcher : Behaviour
{
    protected override void OnEnable() => ControlPrompts.Update(World);

    protected override void OnUpdate() => ControlPrompts.Update(World);
}
