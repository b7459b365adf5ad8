namespace Hingeblade.Presentation;

/// <summary>Something that can be shown and hidden, at once or with its transition.</summary>
public interface IShowHide
{
    void Show(bool instant);
    void Hide(bool instant);
}
