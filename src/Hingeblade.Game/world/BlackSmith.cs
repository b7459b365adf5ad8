using Hingeblade.Actors;
using Hingeblade.Core;

namespace Hingeblade.World;

/// <summary>The blacksmith by the start: idles, talks when the player comes near and remarks on every new sword.</summary>
public sealed class BlackSmith : BaseNpcActor
{
    public static BlackSmith? Instance { get; private set; }

    protected override void OnCreate()
    {
        if (!Singleton.Claim(this, Instance)) return;
        Instance = this;
        base.OnCreate();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }
}
