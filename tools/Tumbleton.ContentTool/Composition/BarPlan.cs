namespace Tumbleton.ContentTool.Composition;

/// <summary>One bar of the arrangement: where it sits in the form, its chord, its chart beats and melody.</summary>
/// <param name="Root">Scale degree of the bar's chord root.</param>
/// <param name="Easy">The Easy chart's beats in the bar, in quarter notes from the bar's start.</param>
internal sealed record BarPlan(int Index, SectionKind Kind, int InSection, int SectionLength, int Root, double[] Easy, MelodyNote[] Melody)
{
    internal bool LastOfSection => InSection == SectionLength - 1;

    internal bool FirstOfSection => InSection == 0;
}
