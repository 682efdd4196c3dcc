namespace Trelka.Tools;

/// <summary>How a position tween runs past its curve's last key.</summary>
public enum WrapsStyles
{
    PingPong = 0,
    Loop = 1,
    Once = 2,
    Clamp = 3,
    ClampForever = 4,
    Mirrored = 5,
}
