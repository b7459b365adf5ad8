using System.Globalization;

namespace Hingeblade.Publishing;

/// <summary>The start button of the home screen: opens the scene of the stored level, "1" on a fresh install.</summary>
public sealed class homeSrc : Behaviour
{
    public const string LEVEL_KEY = "Level";

    public void StartLevel()
    {
        int level = World.Settings.GetInt(LEVEL_KEY, 0);
        PublisherScenes.Load(World, (level + 1).ToString(CultureInfo.InvariantCulture));
    }
}
