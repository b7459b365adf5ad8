namespace Hingeblade.Core;

/// <summary>The rule every one-of-a-kind component follows: a second one destroys its own object and the first stays.</summary>
public static class Singleton
{
    /// <summary>True when <paramref name="self"/> may become the instance; otherwise its object is destroyed.</summary>
    public static bool Claim<T>(T self, T? current) where T : Component
    {
        if (current.Exists() && current != self)
        {
            self.GameObject.Destroy();
            return false;
        }
        return true;
    }
}
