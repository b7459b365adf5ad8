/*
 * Register installs a resolver for this assembly, which the runtime consults when a DllImport here
 * names a library, so it has to run before the first SDL call.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Hingeblade.Desktop;

/// <summary>Points our few direct SDL calls at the SDL library MonoGame ships, whatever it is called here.</summary>
internal static class SdlLibrary
{
    private static int s_registered;

    public static void Register()
    {
        // Only the first caller gets through, on whatever thread, because SetDllImportResolver
        // throws when an assembly is given a second resolver.
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        NativeLibrary.SetDllImportResolver(typeof(SdlLibrary).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        // Zero hands the name back to the runtime's default search.
        if (name != "SDL2") return IntPtr.Zero;
        string[] candidates = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (var candidate in candidates)
        {
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle)) return handle;
            var local = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", candidate);
            if (NativeLibrary.TryLoad(local, out handle)) return handle;
        }
        return IntPtr.Zero;
    }
}
