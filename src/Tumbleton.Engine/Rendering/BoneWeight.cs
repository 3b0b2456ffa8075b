namespace Tumbleton.Engine;

/// <summary>Up to four bones that move one vertex, with weights that add up to 1.</summary>
public record struct BoneWeight(int Index0, float Weight0, int Index1 = 0, float Weight1 = 0, int Index2 = 0, float Weight2 = 0, int Index3 = 0, float Weight3 = 0);
