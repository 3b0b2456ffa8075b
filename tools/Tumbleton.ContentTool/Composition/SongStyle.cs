namespace Tumbleton.ContentTool.Composition;

/// <summary>The groove family of a song: drum, bass and accompaniment patterns.</summary>
internal enum SongStyle
{
    Gentle,
    Pop,
    Chill,
    Drive,
    Dance,
}
