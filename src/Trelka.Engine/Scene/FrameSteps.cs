namespace Trelka.Engine;

// A component asks for a per-frame call by implementing one of these; the engine calls nothing per
// frame on a component that implements none. The call comes while the component is enabled on an
// active object, after its Start, in the order the stage's table gives for its type.

/// <summary>A step in the frame's update phase, after trigger contacts.</summary>
public interface IUpdate
{
    void Update();
}

/// <summary>A step in the frame's late phase, after every update step.</summary>
public interface ILateUpdate
{
    void LateUpdate();
}

/// <summary>A step after drawing, before end-of-frame sequences resume.</summary>
public interface IEndOfFrame
{
    void EndOfFrame();
}
