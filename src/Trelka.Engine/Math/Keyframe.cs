namespace Trelka.Engine;

/// <summary>
/// One key of a <see cref="FloatCurve"/>. Tangents are slopes (value per unit time) on the arriving
/// and leaving side of the key; an infinite tangent holds the value as a step.
/// </summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() =>
        FormattableString.Invariant($"({time}, {value}, in {inTangent}, out {outTangent})");
}
