/*
 * Selects the test by which ResumeFrame decides whether a waiting sequence is due.
 */
namespace Trelka.Engine;

internal enum SequenceWait
{
    None,
    NextFrame,
    Seconds,
    EndOfFrame,
    OtherSequence,
}
