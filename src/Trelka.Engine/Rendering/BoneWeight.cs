namespace Trelka.Engine;

/// <summary>Up to four bones moving one vertex, by index into the renderer's bones, weights summing to 1.</summary>
public struct BoneWeight
{
    public int boneIndex0;
    public int boneIndex1;
    public int boneIndex2;
    public int boneIndex3;
    public float weight0;
    public float weight1;
    public float weight2;
    public float weight3;

    public static BoneWeight Single(int bone) => new() { boneIndex0 = bone, weight0 = 1f };

    public static BoneWeight Two(int a, float wa, int b, float wb) => new() { boneIndex0 = a, weight0 = wa, boneIndex1 = b, weight1 = wb };
}
