namespace Hingeblade.Publishing;

/// <summary>
/// The bridge to the host's advertising and account functions: each operation is one call of a host method by name.
/// Without a host every call does nothing; a failing host is ignored and the game goes on.
/// </summary>
public sealed class ADSS : Behaviour, IHostMessageReceiver
{
    private static readonly string[] s_messages = ["RVCallBack"];

    /// <summary>What to run when the host reports a granted reward; replaced by each reward request and kept afterwards.</summary>
    public Action? rewardCallback;

    /// <summary>The bridge of <paramref name="world"/>, found or created on first use.</summary>
    public static ADSS Ins(GameWorld world) => MyHelper.Create<ADSS>(world);

    public IReadOnlyCollection<string> HostMessageNames => s_messages;

    public void ReceiveHostMessage(string method, string payload)
    {
        if (method == "RVCallBack") RVCallBack();
    }

    public void ShowCustomAd() => ShowAD("ShowAD_YS");

    public void ShowAD_JL() => ShowAD("ShowAD_JL");

    public void ShowRewardVideoAd() => ShowAD_JL();

    public void ShowAD_Panel() => ShowAD("ShowAD_Panel");

    public void ShowAD_Test() => ShowAD("ShowAD_Test");

    public void CleanPackageData() => ShowAD("CleanPackageData");

    public void GameExit() => ShowAD("GameExit");

    public void StartGame() => ShowAD("StartGame");

    public void RVCallBack() => rewardCallback?.Invoke();

    private void ShowAD(string ADName) => HostCalls.Call(World, ADName);
}
