using System.Numerics;
using System.Text.Json.Serialization;

namespace Trelka.Engine.Tests.Storage;

// A small record family in the shape the system's records take: public fields, a base class,
// initialisers, every kind of member PlainJson treats specially. Field names are deliberately out of
// alphabetical order so the declaration order is visible in the output.

internal enum Shade
{
    Light = 0,
    Dark = 2,
}

// Stands in for the engine colour: a struct with public float fields r, g, b, a, constructors that
// a reader must not pick, and a computed property that must stay out of the file.
internal struct Rgba
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Rgba(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    public Rgba(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public readonly float Grey => (r + g + b) / 3;
}

internal class PartRecord
{
    public string id = "";
    public float weight;
}

internal class BaseRecord
{
    public string zName = "base";
    public int count;

    public int CountTwice => count * 2;
}

internal class PoseRecord : BaseRecord
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public Rgba tint;
    public Shade shade;
    public byte[] bytes = [];
    public List<string> tags = [];
    public List<PartRecord> parts = [];
    public List<int>? unset;
    public string note = "initial";
    public string? nothing;
    public float value;

    [JsonIgnore]
    public float runtimeOnly;

    public static int Shared = 5;

    public string Label { get; set; } = "property";
}

internal class FloatRecord
{
    public float f;
    public Vector2 uv;
    public Vector4 v4;
    public Rgba c;
}
