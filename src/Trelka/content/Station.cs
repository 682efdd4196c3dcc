namespace Trelka.Content;

/// <summary>
/// A key cross-section of a profile, at distance t along the tube's axis from its start: half-widths
/// across (rx) and square to it (rz), and a shift of the centre along those two directions.
/// </summary>
internal readonly record struct Station(float t, float rx, float rz, float offX = 0f, float offZ = 0f)
{
    public Station Scaled(float along, float across) => new(t * along, rx * across, rz * across, offX * across, offZ * across);
}
