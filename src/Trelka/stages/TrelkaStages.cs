using Trelka.Engine;

namespace Trelka.Stages;

/// <summary>Registers the program's content and stages with the runtime and sets the frame order.</summary>
public static class TrelkaStages
{
    public static void Register()
    {
        Content.ContentLibrary.RegisterAll();
        FrameOrder.Apply(Runtime.Current.Order);
        StageManager.Register(StageIndex.Posing, "Posing", PosingStage.Build);
        StageManager.Register(StageIndex.Workshop, "Workshop", WorkshopStage.Build);
    }
}
