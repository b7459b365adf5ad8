using Hingeblade.Core;
using Hingeblade.Engine.Physics;

namespace Hingeblade.Presentation;

/// <summary>Throws floating texts out of a point: always upward, spread sideways at random.</summary>
public sealed class TextDooberManager : Behaviour
{
    public Prefab? _dooberTemplate;
    public Vector3 _throwForce = new(0f, 10f, 0f);

    private static readonly Singleton<TextDooberManager> s_one = new();
    public static TextDooberManager? Instance => s_one.Current;

    protected override void OnCreate()
    {
        if (!s_one.Claim(this)) return;
    }

    /// <summary>Shows <paramref name="txt"/> in colour <paramref name="c"/> thrown from <paramref name="pos"/>, staying <paramref name="stayTime"/> seconds once frozen.</summary>
    public TextDoober? ThrowDoober(string txt, Vector3 pos, Color c, float _randomFactor, float stayTime)
    {
        if (_dooberTemplate is null) return null;
        if (EntityPool.Spawn(World, _dooberTemplate, pos, Quaternion.Identity, Transform) is not TextDoober doober)
        {
            World.Log.Warning($"{_dooberTemplate} does not make a floating text.");
            return null;
        }
        doober.Display(txt, c, stayTime);
        var impulse = ThrowImpulse(World.Random.InsideUnitCircle(), _randomFactor, _throwForce);
        doober._rigidBody?.AddForce(impulse, ForceMode2D.Impulse);
        return doober;
    }

    /// <summary>The throw for a random point <paramref name="r"/> in the unit circle: never downward.</summary>
    internal static Vector2 ThrowImpulse(Vector2 r, float randomFactor, Vector3 throwForce) =>
        new(r.X * randomFactor + throwForce.X, MathF.Abs(r.Y * randomFactor) + throwForce.Y);
}
