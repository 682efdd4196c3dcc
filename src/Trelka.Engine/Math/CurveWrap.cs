namespace Trelka.Engine;

/// <summary>How a <see cref="FloatCurve"/> answers for times before its first or after its last key.</summary>
public enum CurveWrap
{
    /// <summary>Holds the value of the nearest end key.</summary>
    Clamp,

    /// <summary>Repeats the keyed span from its start.</summary>
    Loop,

    /// <summary>Runs the keyed span forward, then backward, and so on.</summary>
    PingPong,
}
