namespace Corvane.Content;

/// <summary>Marker for note generators.</summary>
public interface INoteGenerator
{
}
