/*
 * Forwards interface hooks to the ADSS component, fetched anew on each call, while GoHome replaces
 * the scene through PublisherScenes.
 */
namespace Hingeblade.Publishing;

/// <summary>Interface hooks of a publisher screen to the host bridge: advertisements, delete-data and the way home.</summary>
public sealed class ShowAD : Behaviour
{
    public bool isEnableShow;
    public bool isAddTodesk;
    public GameObject? playGo;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (isEnableShow) ADSS.Ins(World).ShowAD_Panel();
    }

    public void ShowYS() => ADSS.Ins(World).ShowCustomAd();

    public void ShowCustomAd() => ADSS.Ins(World).ShowCustomAd();

    public void Show_JL()
    {
        var bridge = ADSS.Ins(World);
        // Overwrites a callback left by another button, such as JL2SpeedUp's, so this reward does
        // not hide that button's object.
        bridge.rewardCallback = static () => { };
        bridge.ShowAD_JL();
    }

    public void CleanPackageData() => ADSS.Ins(World).CleanPackageData();

    public void ShowAD_Test() => ADSS.Ins(World).ShowAD_Test();

    public void AddToDesk()
    {
    }

    /// <summary>
    /// Without "Home" in the build list, an error is logged and the scene stays.
    /// </summary>
    public void GoHome() => PublisherScenes.Load(World, "Home");
}
