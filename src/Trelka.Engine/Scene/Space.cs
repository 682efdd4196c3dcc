namespace Trelka.Engine;

/// <summary>The frame a turn or a move is expressed in.</summary>
public enum Space
{
    World,
    Self,
}
