using Trelka.Engine;
using Trelka.Mannequin;

namespace Trelka.Content;

/// <summary>
/// The read-only resources of the mannequin system, made in code on first use and registered with
/// <see cref="Resources"/>:
/// <list type="bullet">
/// <item>"BaseArmature": the bare skeleton template (also <see cref="BaseArmature"/>);</item>
/// <item>"ArchetypesParts/&lt;Archetype&gt;_&lt;bodyPart&gt;": the sixteen piece templates of each archetype,
/// and the two clavicle pieces, under the base armature's archetype, which is what records name
/// for the clavicles of every figure;</item>
/// <item>"Textures/&lt;Archetype&gt;_normal": each archetype's grain normal map;</item>
/// <item>"PlayableMannequins/NativeMannequins/&lt;Archetype&gt;": each built-in record as JSON text;</item>
/// <item>"ArchetypesPreviews/&lt;Archetype&gt;": a preview sprite per archetype.</item>
/// </list>
/// Everything is deterministic: the same figures, pixels and records on every run.
/// </summary>
public static class ContentLibrary
{
    public const string BaseArmaturePath = "BaseArmature";
    public const string TexturesFolder = "Textures";
    public const string PreviewsFolder = "ArchetypesPreviews";

    private static readonly Lazy<SceneObject> baseArmature = new(BaseArmatureFactory.Build);

    private static readonly Dictionary<string, Lazy<ArchetypeKit>> kits =
        ArchetypeProportions.All.ToDictionary(a => a.name, a => new Lazy<ArchetypeKit>(() => ArchetypeKit.Make(a)), StringComparer.Ordinal);

    private static readonly Dictionary<string, string?> records =
        ArchetypeProportions.All.ToDictionary(a => a.name, a => NativeMannequins.Committed(a.name), StringComparer.Ordinal);

    private static readonly Dictionary<string, Lazy<Sprite>> previews =
        ArchetypeProportions.All.ToDictionary(a => a.name, a => new Lazy<Sprite>(() => ArchetypePreviews.Make(kits[a.name].Value)), StringComparer.Ordinal);

    /// <summary>The base armature template the mannequin archive instantiates.</summary>
    public static SceneObject BaseArmature => baseArmature.Value;

    public static IReadOnlyList<ArchetypeProportions> Archetypes => ArchetypeProportions.All;

    /// <summary>
    /// Starts making the base armature, the built-in poses' pictures and the kit (wood, material,
    /// pieces) of the archetype the posing stage starts with on worker threads, then the props
    /// catalogue and every archetype's preview (each made from its kit), so the first mannequin's
    /// content does not share the machine with the rest (the program calls it before its window opens).
    /// Whoever asks for one still being made waits for it; a failure surfaces there, as it would have
    /// without this. Templates belong to no stage, so making them touches no running stage.
    /// </summary>
    public static void Prepare()
    {
        _ = Task.Run(() => baseArmature.Value);
        BuiltInPoses.Prepare();
        var first = kits[Scenes.PosingSceneManager.ArchetypeAtStart];
        // The first frame shows the props panel's catalogue (in the first kit's wood) and the
        // mannequin panel's preview of every archetype: those come next, side by side.
        _ = Task.Run(() => first.Value).ContinueWith(_ =>
        {
            _ = Task.Run(() => PropCatalogue.Templates);
            foreach (var preview in previews.Values)
                _ = Task.Run(() => preview.Value);
        }, TaskScheduler.Default);
    }

    /// <summary>Registers every resource; calling it again registers the same objects again.</summary>
    public static void RegisterAll()
    {
        Resources.Register(BaseArmaturePath, () => BaseArmature);
        foreach (var archetype in ArchetypeProportions.All)
        {
            var name = archetype.name;
            var kit = kits[name];
            foreach (var part in NativeMannequins.PieceParts)
                Resources.Register(PiecePath(name, part), () => Piece(kit.Value, part));
            Resources.Register(TexturesFolder + "/" + name + "_normal", () => kit.Value.normal);
            var record = records[name];
            if (record is not null)
                Resources.Register(Duvirer_MannequinsArchive.NativeMannequinsFolder + name, record);
            var preview = previews[name];
            Resources.Register(PreviewsFolder + "/" + name, () => preview.Value);
        }
        var baseKit = kits[BaseArmatureFactory.BaseMannequinName];
        Resources.Register(PiecePath(BaseArmatureFactory.BaseMannequinName, DuvirerPart.BodyPart.clavicleL), () => baseKit.Value.clavicles[0]);
        Resources.Register(PiecePath(BaseArmatureFactory.BaseMannequinName, DuvirerPart.BodyPart.clavicleR), () => baseKit.Value.clavicles[1]);
        BuiltInPoses.RegisterAll();
    }

    public static string PiecePath(string archetype, DuvirerPart.BodyPart bodyPart) =>
        Duvirer_MannequinsArchive.ArchetypesFolder + "/" + archetype + "_" + bodyPart;

    /// <summary>The piece template of an archetype for a body part with a piece.</summary>
    public static SceneObject PieceTemplate(string archetype, DuvirerPart.BodyPart bodyPart) => Piece(Kit(archetype), bodyPart);

    /// <summary>The material every piece of the archetype is drawn with (renderers copy it on first change).</summary>
    public static Material WoodMaterial(string archetype) => Kit(archetype).material;

    /// <summary>The archetype's grain picture, the material's "_BaseMap".</summary>
    public static Texture2D GrainTexture(string archetype) => Kit(archetype).albedo;

    /// <summary>The archetype's grain normal map, the material's "_BumpMap".</summary>
    public static Texture2D NormalTexture(string archetype) => Kit(archetype).normal;

    private static ArchetypeKit Kit(string archetype) =>
        kits.TryGetValue(archetype, out var kit)
            ? kit.Value
            : throw new ArgumentException($"There is no built-in archetype {archetype}.", nameof(archetype));

    private static SceneObject Piece(ArchetypeKit kit, DuvirerPart.BodyPart bodyPart)
    {
        foreach (var (part, template) in kit.pieces)
            if (part == bodyPart)
                return template;
        if (bodyPart is DuvirerPart.BodyPart.clavicleL or DuvirerPart.BodyPart.clavicleR)
            return kit.clavicles[bodyPart == DuvirerPart.BodyPart.clavicleL ? 0 : 1];
        throw new ArgumentException($"{kit.proportions.name} has no {bodyPart} piece: the neck lives in the chest.", nameof(bodyPart));
    }
}
