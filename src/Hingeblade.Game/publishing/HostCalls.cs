namespace Hingeblade.Publishing;

/// <summary>Calls into the host application; a call that fails is swallowed without a log line.</summary>
public static class HostCalls
{
    public static void Call(GameWorld world, string method)
    {
        try
        {
            world.HostBridge.Call(method);
        }
        catch (Exception)
        {
            // The host's failures are its own; the game goes on.
        }
    }

    public static void Call(GameWorld world, string method, string arg1, string arg2, string arg3)
    {
        try
        {
            world.HostBridge.Call(method, arg1, arg2, arg3);
        }
        catch (Exception)
        {
            // The host's failures are its own; the game goes on.
        }
    }
}
