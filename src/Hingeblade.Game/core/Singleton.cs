namespace Hingeblade.Core;

/// <summary>
/// The one live instance of a one-of-a-kind component. The rule: a second one destroys its own object and the first
/// stays. A destroyed instance is forgotten by itself (the engine marks it destroyed right after its destroy hook), so
/// the next scene's copy can take its place and nobody has to release it by hand.
/// </summary>
public sealed class Singleton<T> where T : Component
{
    private T? _current;

    public T? Current => _current.Exists() ? _current : null;

    /// <summary>True when <paramref name="self"/> is now the instance; otherwise its object is destroyed.</summary>
    public bool Claim(T self)
    {
        if (_current.Exists() && _current != self)
        {
            self.GameObject.Destroy();
            return false;
        }
        _current = self;
        return true;
    }
}
