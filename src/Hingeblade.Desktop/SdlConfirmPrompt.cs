using System.Runtime.InteropServices;

namespace Hingeblade.Desktop;

/// <summary>A native two-button message box through SDL; with dialogs off (scripts, tests) every question is refused.</summary>
internal sealed class SdlConfirmPrompt(bool dialogs, Log log) : IConfirmPrompt
{
    private const uint Warning = 0x20;
    private const uint ReturnKeyDefault = 0x1, EscapeKeyDefault = 0x2;

    // On Linux SDL draws its message box with the X server's core fonts, which have Chinese glyphs only where a
    // package such as xfonts-base put them; Windows and macOS draw it with the system's own dialog and font.
    public bool DrawsChinese => !OperatingSystem.IsLinux();

    public bool Confirm(string title, string message, string confirm, string cancel)
    {
        if (!dialogs)
        {
            log.Info($"'{title}' was not asked: dialogs are off in this run.");
            return false;
        }
        var texts = new[] { Marshal.StringToCoTaskMemUTF8(title), Marshal.StringToCoTaskMemUTF8(message), Marshal.StringToCoTaskMemUTF8(confirm), Marshal.StringToCoTaskMemUTF8(cancel) };
        var buttons = Marshal.AllocHGlobal(Marshal.SizeOf<ButtonData>() * 2);
        try
        {
            // Cancel answers Return and Escape, so a stray key never deletes anything.
            Marshal.StructureToPtr(new ButtonData { Flags = ReturnKeyDefault | EscapeKeyDefault, ButtonId = 0, Text = texts[3] }, buttons, false);
            Marshal.StructureToPtr(new ButtonData { Flags = 0, ButtonId = 1, Text = texts[2] }, buttons + Marshal.SizeOf<ButtonData>(), false);
            var data = new MessageBoxData { Flags = Warning, Window = IntPtr.Zero, Title = texts[0], Message = texts[1], NumButtons = 2, Buttons = buttons, ColorScheme = IntPtr.Zero };
            SdlLibrary.Register();
            if (ShowMessageBox(ref data, out int pressed) != 0)
            {
                log.Warning($"'{title}' could not be asked (no message box here); nothing was changed.");
                return false;
            }
            return pressed == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"'{title}' could not be asked ({e.Message}); nothing was changed.");
            return false;
        }
        finally
        {
            Marshal.FreeHGlobal(buttons);
            foreach (var t in texts) Marshal.FreeCoTaskMem(t);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ButtonData
    {
        public uint Flags;
        public int ButtonId;
        public IntPtr Text;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MessageBoxData
    {
        public uint Flags;
        public IntPtr Window;
        public IntPtr Title;
        public IntPtr Message;
        public int NumButtons;
        public IntPtr Buttons;
        public IntPtr ColorScheme;
    }

    [DllImport("SDL2", EntryPoint = "SDL_ShowMessageBox", CallingConvention = CallingConvention.Cdecl)]
    private static extern int ShowMessageBox(ref MessageBoxData data, out int buttonId);
}
