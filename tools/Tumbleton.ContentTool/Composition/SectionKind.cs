namespace Tumbleton.ContentTool.Composition;

/// <summary>Parts of a song's form; repeated sections of one kind share their chart and melody.</summary>
internal enum SectionKind
{
    Intro,
    Verse,
    Chorus,
    Bridge,
    Outro,
}
