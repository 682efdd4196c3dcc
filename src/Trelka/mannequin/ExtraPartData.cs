using System.Numerics;

namespace Trelka.Mannequin;

/// <summary>One extra part of a mannequin as stored: its name, its parent's name and its local Euler angles.</summary>
public class ExtraPartData
{
    public string name = "";
    public string parentName = "";
    public Vector3 localEuler;

    public ExtraPartData()
    {
    }

    public ExtraPartData(string name, string parentName, Vector3 localEuler)
    {
        this.name = name;
        this.parentName = parentName;
        this.localEuler = localEuler;
    }
}
