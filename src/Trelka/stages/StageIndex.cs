namespace Trelka.Stages;

/// <summary>The program's two stages, by the index they load under.</summary>
public static class StageIndex
{
    public const int Posing = 0;
    public const int Workshop = 1;
}
