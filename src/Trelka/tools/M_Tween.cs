using System.Numerics;
using Trelka.Engine;

namespace Trelka.Tools;

/// <summary>A key-framed position animation placed with the stage: from where the object starts to an end position.</summary>
public class M_Tween : Component, IUpdate
{
    public bool relativeOffset;
    public Vector3 endPos;
    public float duration;
    public FloatCurve interpolationCurve = FloatCurve.EaseInOut(0, 0, 1, 1);
    public WrapsStyles wrapStyle;
    public float t;
    public Vector3 differece;
    public Vector3 startPos;

    protected override void Start()
    {
        t = 0;
        startPos = transform.position;
        if (relativeOffset)
            endPos += startPos;
        duration = interpolationCurve.EndTime;
        switch (wrapStyle)
        {
            case WrapsStyles.PingPong:
                SetWrap(CurveWrap.PingPong);
                break;
            case WrapsStyles.Loop:
                SetWrap(CurveWrap.Loop);
                break;
            case WrapsStyles.Once:
            case WrapsStyles.Clamp:
            case WrapsStyles.ClampForever:
                SetWrap(CurveWrap.Clamp);
                break;
        }
        differece = endPos - startPos;
    }

    public void Update()
    {
        if (wrapStyle != WrapsStyles.Mirrored)
        {
            // The curve's keys are in seconds, so it is read at the clock's seconds; reading it at
            // seconds over the duration would play any curve not ending at 1 at the wrong speed.
            transform.position = startPos + differece * interpolationCurve.Evaluate(Time.time);
            return;
        }
        SetWrap(CurveWrap.Clamp);
        if (t < duration)
        {
            transform.position = startPos + differece * interpolationCurve.Evaluate(t);
            t += Time.deltaTime;
        }
        // In the frame t reaches the duration both halves run: the return starts without a pause.
        if (t >= duration)
        {
            transform.position = endPos - differece * interpolationCurve.Evaluate(t - duration);
            t += Time.deltaTime;
            if (t > 2 * duration)
                t = 0;
        }
    }

    /// <summary>Takes the object's current place as the end position (an authoring action).</summary>
    public void SampleEndPosition() => endPos = transform.position;

    private void SetWrap(CurveWrap wrap)
    {
        interpolationCurve.PreWrap = wrap;
        interpolationCurve.PostWrap = wrap;
    }
}
