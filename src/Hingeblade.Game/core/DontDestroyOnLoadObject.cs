namespace Hingeblade.Core;

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroyOnLoadObject : Behaviour
{
    protected override void OnCreate() => World.Scenes.KeepAcrossLoads(GameObject);
}
