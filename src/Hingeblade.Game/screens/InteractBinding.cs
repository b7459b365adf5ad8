using Hingeblade.Player;

namespace Hingeblade.Screens;

/// <summary>
/// The interaction key as the rebinding page sees it: stored under "Interact" (E by default) beside the six action
/// keys. The player controller reads it back with the others.
/// </summary>
public static class InteractBinding
{
    public const string INTERACT_KEY = PlayerController.INTERACT_KEY;
    public const KeyCode DEFAULT_INTERACT = PlayerController.DEFAULT_INTERACT;

    public static KeyCode Get(GameWorld world) => (KeyCode)world.Settings.GetInt(INTERACT_KEY, (int)DEFAULT_INTERACT);

    /// <summary>Stores the key and has the controller read its bindings again, so it works at once.</summary>
    public static void Set(GameWorld world, KeyCode key)
    {
        world.Settings.SetInt(INTERACT_KEY, (int)key);
        world.Settings.Save();
        PlayerController.Instance?.RestoreKeyMapping();
    }
}
