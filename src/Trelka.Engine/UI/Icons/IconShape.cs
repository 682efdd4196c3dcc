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
}
