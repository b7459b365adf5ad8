namespace Hingeblade.Actors;

/// <summary>Something a cutting ability can cut.</summary>
public interface ICuttable
{
    void Cut(int cutLevel);
}
