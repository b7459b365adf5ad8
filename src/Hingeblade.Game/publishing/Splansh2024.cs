namespace Hingeblade.Publishing;

/// <summary>
/// The privacy splash: the first time in a process it stays 3 s, then shows its child "policy"; every later start of
/// a scene carrying it removes it at once. A new launch shows it again.
/// </summary>
public sealed class Splansh2024 : Behaviour
{
    public static bool isNoFirst;

    protected override void OnStart()
    {
        base.OnStart();
        if (isNoFirst)
        {
            GameObject.SetActive(false);
            return;
        }
        isNoFirst = true;
        World.Log.Info("!isNoFirst");
        CallAfter(3f, policyShow);
    }

    public void policyShow()
    {
        World.Log.Info("policyShow");
        Transform.Find("policy")?.GameObject.SetActive(true);
    }
}
