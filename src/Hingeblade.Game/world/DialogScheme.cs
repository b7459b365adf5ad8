namespace Hingeblade.World;

/// <summary>How a dialog asset picks its next line. Stored in data; the numbers stay.</summary>
public enum DialogScheme
{
    Random = 0,
    SequenceRepeat = 1,
    SequenceOnce = 2,
    StageIndex = 3,
}
