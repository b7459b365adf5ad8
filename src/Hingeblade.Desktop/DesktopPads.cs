using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Input;

namespace Hingeblade.Desktop;

/// <summary>
/// The real pads for the game: their layout as SDL reports it, rumble for a set time, and the stick's deadzone the
/// player chose (applied here, so the recorded input is what the game was given).
/// </summary>
public sealed class DesktopPads : IPadHost
{
    private const int MaxPads = 4;

    private readonly GameWorld _world;
    private readonly Log _log;
    private readonly double[] _rumbleUntil = new double[MaxPads];
    private bool _noSdlTypes;

    public DesktopPads(GameWorld world, Log log)
    {
        _world = world;
        _log = log;
        SdlLibrary.Register();
    }

    public float Deadzone => Hingeblade.Presentation.PadOptions.Deadzone(_world);

    public PadLayout LayoutOf(int pad)
    {
        int type = ControllerType(Math.Max(0, pad - 1));
        // SDL's controller types: 3 PS3, 4 PS4, 7 PS5; 5 Switch Pro, 11-13 Joy-Cons; everything else reads as Xbox.
        return type switch
        {
            3 or 4 or 7 => PadLayout.PlayStation,
            5 or 11 or 12 or 13 => PadLayout.Nintendo,
            _ => PadLayout.Xbox,
        };
    }

    public void Rumble(int pad, float low, float high, float seconds)
    {
        double until = _world.Time.UnscaledTime + seconds;
        for (int i = 0; i < MaxPads; i++)
        {
            if (pad != 0 && i != pad - 1) continue;
            if (!GamePad.GetCapabilities(i).IsConnected) continue;
            if (GamePad.SetVibration(i, low, high)) _rumbleUntil[i] = until;
        }
    }

    /// <summary>Stops each rumble when its time is up; once a frame.</summary>
    public void Tick()
    {
        double now = _world.Time.UnscaledTime;
        for (int i = 0; i < MaxPads; i++)
        {
            if (_rumbleUntil[i] <= 0 || now < _rumbleUntil[i]) continue;
            _rumbleUntil[i] = 0;
            GamePad.SetVibration(i, 0f, 0f);
        }
    }

    /// <summary>The stick with the deadzone taken out and the rest stretched back to the full range.</summary>
    public static System.Numerics.Vector2 ApplyDeadzone(System.Numerics.Vector2 stick, float deadzone)
    {
        float length = stick.Length();
        if (length <= deadzone || length <= 0f) return System.Numerics.Vector2.Zero;
        float scaled = Math.Min(1f, (length - deadzone) / (1f - deadzone));
        return stick / length * scaled;
    }

    // The n-th game controller among SDL's joysticks, in the order MonoGame numbers its pads.
    private int ControllerType(int n)
    {
        if (_noSdlTypes) return 0;
        try
        {
            int count = SDL_NumJoysticks();
            for (int i = 0, seen = 0; i < count; i++)
            {
                if (SDL_IsGameController(i) == 0) continue;
                if (seen++ == n) return SDL_GameControllerTypeForIndex(i);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noSdlTypes = true;
            _log.Warning($"The pad's layout cannot be read ({e.Message}); prompts show the Xbox style unless another is chosen.");
        }
        return 0;
    }

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_NumJoysticks();

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_IsGameController(int joystickIndex);

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_GameControllerTypeForIndex(int joystickIndex);
}
