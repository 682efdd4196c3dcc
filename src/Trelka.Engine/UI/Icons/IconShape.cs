namespace Trelka.Engine;

/// <summary>The icons <see cref="ProceduralIcons"/> can draw.</summary>
public enum IconShape
{
    Pin,
    Lock,
    Unlock,
    Eye,
    Camera,
    Undo,
    Redo,
    Trash,
    Plus,
    Minus,
    Gear,
    Folder,
    Save,
    MirrorArrows,
    LightBulb,
    Grid,
    Magnet,
    Check,
    Close,
    ChevronLeft,
    ChevronRight,
    ChevronUp,
    ChevronDown,
    Play,

    /// <summary>A standing figure.</summary>
    Person,

    /// <summary>A figure with one arm raised and its legs apart.</summary>
    Pose,

    /// <summary>An open hand.</summary>
    Hand,

    /// <summary>A cube seen from above.</summary>
    Cube,

    /// <summary>A framed landscape picture.</summary>
    Picture,

    /// <summary>A small square growing into a large one along a diagonal arrow.</summary>
    Scale,

    /// <summary>Three dots in a row.</summary>
    More,

    /// <summary>A shaded ball: a disc with a highlight cut out of it.</summary>
    Material,

    /// <summary>A filled disc (a backing behind other icons).</summary>
    Disc,

    /// <summary>Four arrows pointing out from the middle: moving the view.</summary>
    Move,

    /// <summary>Two arrows, one over the other, pointing opposite ways: swapping one thing for another.</summary>
    Swap,

    /// <summary>Three portrait frames side by side, the middle one raised: a strip of stored poses.</summary>
    PoseSlots,
}
