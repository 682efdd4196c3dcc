namespace Trelka.Mannequin;

/// <summary>The look of a mannequin's pieces.</summary>
public enum MaterilaType
{
    DefaultWood = 0,
    Clay = 1,
    Metal = 2,
}
