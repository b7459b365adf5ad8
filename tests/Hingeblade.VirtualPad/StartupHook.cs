using System.Globalization;
using System.Runtime.InteropServices;

/// <summary>
/// A virtual game pad inside the real game, for the real-window tests. Loaded as a .NET startup hook
/// (DOTNET_STARTUP_HOOKS), it waits until the game has started SDL's game-controller subsystem, attaches an SDL
/// virtual joystick of the game-controller type to that same SDL, and then follows the commands the test appends to
/// the file named by HINGEBLADE_PAD_COMMANDS, one a line:
/// <code>
/// down BUTTON | up BUTTON | tap BUTTON | axis AXIS VALUE | detach | attach | wait SECONDS
/// </code>
/// Buttons are SDL game-controller numbers or names (a b x y back guide start ls rs lb rb up down left right);
/// axes 0..5 (left x, left y, right x, right y, left trigger, right trigger) from -32768 to 32767. What it did goes
/// to the file named by HINGEBLADE_PAD_LOG, so a test can wait until a command has been played.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        var commands = Environment.GetEnvironmentVariable("HINGEBLADE_PAD_COMMANDS");
        if (string.IsNullOrEmpty(commands)) return;
        var log = Environment.GetEnvironmentVariable("HINGEBLADE_PAD_LOG");
        var thread = new Thread(() => new VirtualPad(commands, log).Run()) { IsBackground = true, Name = "virtual pad" };
        thread.Start();
    }
}

internal sealed class VirtualPad(string commandFile, string? logFile)
{
    private const uint InitGameController = 0x2000;
    private const int JoystickTypeGameController = 1;
    private const int Axes = 6, Buttons = 15;

    private static readonly string[] s_buttons = ["a", "b", "x", "y", "back", "guide", "start", "ls", "rs", "lb", "rb", "up", "down", "left", "right"];

    private IntPtr _joystick;
    private int _device = -1;

    public void Run()
    {
        try
        {
            Sdl.Load();
            // The game initialises SDL on its own thread; attaching before that would be lost.
            while (Sdl.WasInit(InitGameController) == 0) Thread.Sleep(50);
            Thread.Sleep(300);
            Attach();
            Follow();
        }
        catch (Exception e)
        {
            Log("error " + e.Message);
        }
    }

    // A pad maker's ids make SDL report that maker's layout (HINGEBLADE_PAD_IDS=054c:09cc is a PlayStation 4 pad).
    private static (ushort Vendor, ushort Product)? Ids()
    {
        var ids = Environment.GetEnvironmentVariable("HINGEBLADE_PAD_IDS");
        if (string.IsNullOrEmpty(ids) || ids.Split(':') is not [var v, var p]) return null;
        return (ushort.Parse(v, NumberStyles.HexNumber, CultureInfo.InvariantCulture), ushort.Parse(p, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
    }

    private static readonly Sdl.RumbleFn s_rumble = OnRumble; // kept alive for as long as SDL holds it
    private static VirtualPad? s_current;

    private static int OnRumble(IntPtr userdata, ushort low, ushort high)
    {
        s_current?.Log($"rumble {low} {high}");
        return 0;
    }

    private void Attach()
    {
        s_current = this;
        _device = Sdl.AttachVirtualEx(JoystickTypeGameController, Axes, Buttons, Ids(), s_rumble);
        if (_device < 0) throw new InvalidOperationException("SDL_JoystickAttachVirtual failed: " + Sdl.Error());
        _joystick = Sdl.JoystickOpen(_device);
        Log($"attached {_device}");
    }

    private void Detach()
    {
        if (_joystick != IntPtr.Zero) Sdl.JoystickClose(_joystick);
        if (_device >= 0) Sdl.JoystickDetachVirtual(_device);
        _joystick = IntPtr.Zero;
        _device = -1;
        Log("detached");
    }

    private void Follow()
    {
        long read = 0;
        while (true)
        {
            string[] lines;
            try
            {
                using var stream = new FileStream(commandFile, FileMode.OpenOrCreate, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                stream.Seek(read, SeekOrigin.Begin);
                using var reader = new StreamReader(stream);
                string text = reader.ReadToEnd();
                int end = text.LastIndexOf('\n');
                if (end < 0)
                {
                    Thread.Sleep(20);
                    continue;
                }
                read += System.Text.Encoding.UTF8.GetByteCount(text.AsSpan(0, end + 1));
                lines = text[..end].Split('\n');
            }
            catch (IOException)
            {
                Thread.Sleep(20);
                continue;
            }
            foreach (var line in lines) Play(line.Trim());
        }
    }

    private void Play(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return;
        switch (parts[0])
        {
            case "down": Button(parts[1], 1); break;
            case "up": Button(parts[1], 0); break;
            case "tap":
                Button(parts[1], 1);
                Thread.Sleep(120);
                Button(parts[1], 0);
                break;
            case "axis":
                Sdl.JoystickSetVirtualAxis(_joystick, int.Parse(parts[1], CultureInfo.InvariantCulture), short.Parse(parts[2], CultureInfo.InvariantCulture));
                break;
            case "wait": Thread.Sleep(TimeSpan.FromSeconds(double.Parse(parts[1], CultureInfo.InvariantCulture))); break;
            case "detach": Detach(); break;
            case "attach": Attach(); break;
            default: Log("unknown " + line); return;
        }
        Log("done " + line);
    }

    private void Button(string name, byte value)
    {
        int button = Array.IndexOf(s_buttons, name);
        if (button < 0) button = int.Parse(name, CultureInfo.InvariantCulture);
        Sdl.JoystickSetVirtualButton(_joystick, button, value);
    }

    public void Log(string what)
    {
        if (logFile is null) return;
        File.AppendAllText(logFile, what + "\n");
    }
}

/// <summary>The few SDL calls, bound to the libSDL2 the game itself loaded (the one beside it).</summary>
internal static class Sdl
{
    private static IntPtr s_lib;

    public static void Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"] : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib"] : ["libSDL2-2.0.so.0"];
        foreach (var name in names)
        {
            var local = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", name);
            if (NativeLibrary.TryLoad(local, out s_lib) || NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, name), out s_lib)
                || NativeLibrary.TryLoad(name, out s_lib)) return;
        }
        throw new DllNotFoundException("libSDL2 not found beside the game");
    }

    private static T Fn<T>(string name) where T : Delegate => Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(s_lib, name));

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate uint WasInitFn(uint flags);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int AttachFn(int type, int axes, int buttons, int hats);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int DetachFn(int device);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr OpenFn(int device);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void CloseFn(IntPtr joystick);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int SetButtonFn(IntPtr joystick, int button, byte value);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int SetAxisFn(IntPtr joystick, int axis, short value);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr ErrorFn();

    public static uint WasInit(uint flags) => Fn<WasInitFn>("SDL_WasInit")(flags);
    public static int JoystickAttachVirtual(int type, int axes, int buttons, int hats) => Fn<AttachFn>("SDL_JoystickAttachVirtual")(type, axes, buttons, hats);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate int RumbleFn(IntPtr userdata, ushort low, ushort high);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int AttachExFn(IntPtr desc);

    /// <summary>
    /// SDL_JoystickAttachVirtualEx with an SDL_VirtualJoystickDesc (version 1): the ids and a rumble callback. Falls back
    /// to the plain attach (no ids, no rumble) on an SDL without it.
    /// </summary>
    public static int AttachVirtualEx(int type, int axes, int buttons, (ushort Vendor, ushort Product)? ids, RumbleFn rumble)
    {
        if (!NativeLibrary.TryGetExport(s_lib, "SDL_JoystickAttachVirtualEx", out var ex)) return JoystickAttachVirtual(type, axes, buttons, 0);
        const int size = 88;
        var desc = Marshal.AllocHGlobal(size);
        var name = Marshal.StringToCoTaskMemUTF8("Hingeblade test pad");
        try
        {
            for (int i = 0; i < size; i++) Marshal.WriteByte(desc, i, 0);
            Marshal.WriteInt16(desc, 0, 1); // version
            Marshal.WriteInt16(desc, 2, (short)type);
            Marshal.WriteInt16(desc, 4, (short)axes);
            Marshal.WriteInt16(desc, 6, (short)buttons);
            Marshal.WriteInt16(desc, 10, unchecked((short)(ids?.Vendor ?? 0)));
            Marshal.WriteInt16(desc, 12, unchecked((short)(ids?.Product ?? 0)));
            Marshal.WriteIntPtr(desc, 24, name);
            Marshal.WriteIntPtr(desc, 56, Marshal.GetFunctionPointerForDelegate(rumble));
            return Marshal.GetDelegateForFunctionPointer<AttachExFn>(ex)(desc);
        }
        finally
        {
            // SDL copies the description and the name.
            Marshal.FreeHGlobal(desc);
            Marshal.FreeCoTaskMem(name);
        }
    }

    public static int JoystickDetachVirtual(int device) => Fn<DetachFn>("SDL_JoystickDetachVirtual")(device);
    public static IntPtr JoystickOpen(int device) => Fn<OpenFn>("SDL_JoystickOpen")(device);
    public static void JoystickClose(IntPtr joystick) => Fn<CloseFn>("SDL_JoystickClose")(joystick);
    public static int JoystickSetVirtualButton(IntPtr joystick, int button, byte value) => Fn<SetButtonFn>("SDL_JoystickSetVirtualButton")(joystick, button, value);
    public static int JoystickSetVirtualAxis(IntPtr joystick, int axis, short value) => Fn<SetAxisFn>("SDL_JoystickSetVirtualAxis")(joystick, axis, value);
    public static string Error() => Marshal.PtrToStringUTF8(Fn<ErrorFn>("SDL_GetError")()) ?? "";
}
