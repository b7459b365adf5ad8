using System.Text;

namespace Hingeblade.Presentation;

/// <summary>
/// The one name-to-id hash behind every animation id (FNV-1a over the name's UTF-8 bytes). Ids are stored with
/// animation data, so the function must never change.
/// </summary>
public static class AnimationIds
{
    public static int Hash(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (byte b in Encoding.UTF8.GetBytes(name ?? ""))
            {
                hash ^= b;
                hash *= 16777619;
            }
            return (int)hash;
        }
    }
}
