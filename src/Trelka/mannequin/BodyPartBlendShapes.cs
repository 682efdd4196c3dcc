namespace Trelka.Mannequin;

/// <summary>The blend-shape weights (0..100) of one piece's mesh, in blend-shape index order.</summary>
public class BodyPartBlendShapes
{
    public List<float> blendShapesValues = new();

    public BodyPartBlendShapes()
    {
    }

    public BodyPartBlendShapes(List<float> blendShapesValues)
    {
        this.blendShapesValues = blendShapesValues;
    }
}
