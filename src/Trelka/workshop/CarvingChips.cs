using System.Numerics;
using Trelka.Engine;
using Trelka.Export;

namespace Trelka.Workshop;

/// <summary>The wood-chip effect a newly placed piece gives off: pale shavings that spring off its surface, fall, hop on the floor and fade.</summary>
public static class CarvingChips
{
    public const string TemplateName = "CarvingChipsFX";

    /// <summary>Chips per metre of a piece's summed box size (width + height + depth).</summary>
    public const float ChipsPerUnit = 80f;

    /// <summary>How long the effect object stays on the stage.</summary>
    public const float Seconds = 3f;

    public static SceneObject Template()
    {
        var fx = SceneObject.CreateTemplate(TemplateName);
        fx.AddComponent<ParticleSystem>(p =>
        {
            // Every chip is gone before the effect object is.
            p.startLifetime = new Vector2(1.4f, 2.6f);
            p.startSpeed = new Vector2(0.5f, 1.4f);
            p.spread = 0.6f;
            p.startSize = new Vector2(0.02f, 0.045f);
            p.startAngularSpeed = new Vector2(4f, 14f);
            p.aspect = 0.55f;
            p.startColorMin = new Color(0.93f, 0.80f, 0.58f);
            p.startColorMax = new Color(0.74f, 0.55f, 0.33f);
            p.drag = 1.2f;
            p.collideWithFloor = true;
            p.floorHeight = 0f;
            p.bounce = 0.3f;
            p.floorFriction = 0.5f;
            p.fadeOut = 0.35f;
            p.maxParticles = 4000;
        });
        fx.AddComponent<ExcludeFromMeshExport>();
        return fx;
    }
}
