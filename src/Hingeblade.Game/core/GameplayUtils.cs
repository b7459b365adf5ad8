using Hingeblade.Actors;
using Hingeblade.Audio;
using Hingeblade.Engine.Physics;

namespace Hingeblade.Core;

/// <summary>Small stateless operations several parts of the game share.</summary>
public static partial class GameplayUtils
{
    /// <summary>The maker's page, opened from the title screen's link.</summary>
    public const string MAKER_URL = "https://hingeblade.itch.io";

    // RestartGame sits beside the game loop, in GameplayUtils.Restart.cs.

    /// <summary>
    /// A uniformly chosen element, or the type's default for a missing or empty array. The caller passes its seeded
    /// source so replays pick the same elements.
    /// </summary>
    public static T? GetRandom<T>(GameRandom random, T[]? array)
    {
        if (array is null || array.Length == 0) return default;
        return array[random.Range(0, array.Length)];
    }

    /// <summary>A uniformly chosen element, or the type's default for a missing or empty list.</summary>
    public static T? GetRandom<T>(GameRandom random, List<T>? list)
    {
        if (list is null || list.Count == 0) return default;
        return list[random.Range(0, list.Count)];
    }

    /// <summary>
    /// One instant impulse on the target's body: <paramref name="dir"/> normalised times <paramref name="force"/>
    /// (its vertical part dropped first when <paramref name="flatten"/>), plus <paramref name="upForce"/> straight up.
    /// The z of <paramref name="dir"/> counts toward its length but never pushes.
    /// </summary>
    public static void Push(BaseActor? target, Vector3 dir, float force, float upForce, bool flatten, bool cancelVel)
    {
        var body = target?._rigidBody;
        if (body is null) return;
        if (cancelVel) body.Velocity = Vector2.Zero;

        var v = Vector2.Zero;
        if (force != 0f)
        {
            if (flatten) dir.Y = 0f;
            float length = dir.Length();
            var n = length > 0.00001f ? dir / length : Vector3.Zero;
            v += new Vector2(n.X, n.Y) * force;
        }
        if (upForce != 0f) v += new Vector2(0f, upForce);
        body.AddForce(v, ForceMode2D.Impulse);
    }

    /// <summary>Clicks, then opens the maker's page in the browser (the platform refuses anything but http and https).</summary>
    public static void OpenWebsite(GameWorld world)
    {
        AudioManager.Instance?.PlayUIClick();
        world.App.OpenUrl(MAKER_URL);
    }
}
