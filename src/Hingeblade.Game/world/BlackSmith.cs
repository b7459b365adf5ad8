using Hingeblade.Actors;
using Hingeblade.Core;

namespace Hingeblade.World;

/// <summary>The blacksmith by the start: idles, talks when the player comes near and remarks on every new sword.</summary>
public sealed class BlackSmith : BaseNpcActor
{
    private static readonly Singleton<BlackSmith> s_one = new();
    public static BlackSmith? Instance => s_one.Current;

    protected override void OnCreate()
    {
        if (!s_one.Claim(this)) return;
        base.OnCreate();
    }
}
