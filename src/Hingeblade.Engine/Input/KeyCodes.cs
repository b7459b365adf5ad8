namespace Hingeblade.Engine;

/// <summary>Facts about <see cref="KeyCode"/> numbers that input code and the rebinding screen need.</summary>
public static class KeyCodes
{
    /// <summary>One past the highest code; every code fits below it.</summary>
    public const int Limit = 512;

    public const int FirstMouse = (int)KeyCode.Mouse0;
    public const int MouseButtonCount = 7;
    public const int FirstJoystickButton = (int)KeyCode.JoystickButton0;
    public const int ButtonsPerJoystick = 20;

    /// <summary>The code of every name of the enumeration in ascending order (309 and 310 three times each, as they have three names).</summary>
    public static readonly IReadOnlyList<KeyCode> All = BuildAll();

    public static KeyCode Mouse(int button) => (KeyCode)(FirstMouse + button);

    /// <summary>The code of pad <paramref name="pad"/> (1..8) button <paramref name="button"/> (0..19); pad 0 means any pad.</summary>
    public static KeyCode JoystickButton(int pad, int button)
    {
        if (button < 0 || button >= ButtonsPerJoystick) throw new ArgumentOutOfRangeException(nameof(button));
        if (pad < 0 || pad > 8) throw new ArgumentOutOfRangeException(nameof(pad));
        return (KeyCode)(pad == 0 ? FirstJoystickButton + button : 350 + ButtonsPerJoystick * (pad - 1) + button);
    }

    /// <summary>True for numbers that name a key of the enumeration.</summary>
    public static bool IsNamed(int code) => code >= 0 && code < Limit && s_named[code];

    private static readonly bool[] s_named = BuildNamed();

    private static KeyCode[] BuildAll()
    {
        var names = Enum.GetNames<KeyCode>();
        var codes = new KeyCode[names.Length];
        for (int i = 0; i < names.Length; i++) codes[i] = Enum.Parse<KeyCode>(names[i]);
        Array.Sort(codes);
        return codes;
    }

    private static bool[] BuildNamed()
    {
        var named = new bool[Limit];
        foreach (var code in Enum.GetValues<KeyCode>()) named[(int)code] = true;
        return named;
    }
}
