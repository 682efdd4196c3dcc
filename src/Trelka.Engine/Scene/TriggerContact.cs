using System.Numerics;

namespace Trelka.Engine;

/// <summary>A trigger contact as a component sees it: the other collider and a point of contact in world space.</summary>
public readonly record struct TriggerContact(Component Other, Vector3 Point);
