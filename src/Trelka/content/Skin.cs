using System.Numerics;
using Trelka.Engine;

namespace Trelka.Content;

/// <summary>Small helpers for bone weights and grain placement shared by the piece shapes.</summary>
internal static class Skin
{
    public static BoneWeight Single(int bone) => BoneWeight.Single(bone);

    /// <summary>Bone a with bone b taking the share t (clamped): one bone at either end, so rest weights stay exact.</summary>
    public static BoneWeight Blend(int a, int b, float t)
    {
        if (t <= 0f)
            return BoneWeight.Single(a);
        if (t >= 1f)
            return BoneWeight.Single(b);
        return BoneWeight.Two(a, 1f - t, b, t);
    }

    /// <summary>Distance of p along a bone from its joint.</summary>
    public static float Along(Vector3 p, BonePose bone) => Vector3.Dot(p - bone.position, bone.y);

    /// <summary>
    /// A fixed, different shift of the grain for each tube of each piece, so neighbouring pieces
    /// never show the same stretch of wood.
    /// </summary>
    public static Vector2 Grain(string key, int tube)
    {
        uint h = 2166136261u;
        foreach (var ch in key)
            h = (h ^ ch) * 16777619u;
        h = (h ^ (uint)tube) * 16777619u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return new Vector2((h & 0xFFFF) / 65536f, (h >> 16) / 65536f);
    }
}
