using System.Reflection;
using Microsoft.Xna.Framework;

namespace Hingeblade.Desktop;

/// <summary>
/// The desktop framework creates its SDL window at a default 800 × 480 and resizes it only after it is on screen,
/// so the first picture went to the small window. Giving the window its real size before it is created avoids that.
/// The framework offers no way to do this, so the window's own size fields are set; a framework without them keeps
/// its old behaviour, with one line in the log.
/// </summary>
internal static class WindowPresize
{
    public static void Apply(GameWindow window, int width, int height, Log log)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic;
        var type = window.GetType();
        if (type.GetField("_width", flags) is not { FieldType: var wt } w || wt != typeof(int)
            || type.GetField("_height", flags) is not { FieldType: var ht } h || ht != typeof(int))
        {
            log.Info($"The window ({type.Name}) cannot be sized before it opens; it may flash at another size first.");
            return;
        }
        w.SetValue(window, width);
        h.SetValue(window, height);
    }
}
