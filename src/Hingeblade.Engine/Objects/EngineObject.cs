using System.Diagnostics.CodeAnalysis;

namespace Hingeblade.Engine;

/// <summary>
/// Anything the world owns and can destroy: game objects and their components.
/// A destroyed object stays reachable through old references, so always ask <see cref="EngineObjectExtensions.Exists"/>
/// rather than comparing with null.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the world has destroyed this object (at the end of the frame in which it was asked to).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to destroy until the end of the frame, when the object is really gone.</summary>
    public bool IsDestroyPending { get; internal set; }
}

public static class EngineObjectExtensions
{
    /// <summary>The one test for "is this reference still a live engine object": false for null and for destroyed objects.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
