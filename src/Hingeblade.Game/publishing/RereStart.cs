namespace Hingeblade.Publishing;

/// <summary>The entry screen: opens the privacy scene after 2 s; agreeing there opens the home screen (build index 2).</summary>
public sealed class RereStart : Behaviour
{
    public const string POLICY_SCENE = "Policy";
    public const int HOME_BUILD_INDEX = 2;

    public int m_index;

    protected override void OnStart()
    {
        base.OnStart();
        if (m_index == 0) CallAfter(2f, OpenPolicy);
    }

    public void OpenPolicy() => PublisherScenes.Load(World, POLICY_SCENE);

    public void Agree()
    {
        World.Log.Info("Privacy policy agreed.");
        PublisherScenes.Load(World, HOME_BUILD_INDEX);
    }

    public void Refuse()
    {
    }
}
