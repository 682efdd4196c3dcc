namespace Trelka.Tools;

/// <summary>Which axis of an aim constraint's up object gives its up hint.</summary>
public enum UpAxis
{
    x = 0,
    y = 1,
    z = 2,
}
